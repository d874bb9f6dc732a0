-- A screen's parts by path below its root; a missing part is an error that names the screen.
local Parts = {}

-- The finders of one screen: find(root, path) gives the transform, text(root, path) its Text.
function Parts.Of(screen)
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

return Parts
