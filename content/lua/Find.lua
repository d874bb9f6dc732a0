-- Finds the parts of a screen built from a template by their path below its root; a missing part is an
-- error naming the screen, so a changed template shows at once.
local Find = {}

-- Gives the two finders of one screen: find (a transform) and text (its text component).
function Find.For(screen)
    local function find(root, path)
        local t = root.transform:Find(path)
        if t == nil then error(screen .. " has no " .. path) end
        return t
    end
    local function text(root, path)
        return find(root, path):GetComponent(Platform.UI.Text)
    end
    return find, text
end

-- Makes an empty interface object below `parent`, anchored at one point with the given size and position.
function Find.Child(parent, name, anchor, size, position)
    local go = Platform.GameObject(name)
    go:AddComponent(Platform.RectTransform)
    go.transform:SetParent(parent, false)
    local rect = go:GetComponent(Platform.RectTransform)
    rect.anchorMin = anchor
    rect.anchorMax = anchor
    rect.sizeDelta = size
    rect.anchoredPosition = position
    return go
end

return Find
