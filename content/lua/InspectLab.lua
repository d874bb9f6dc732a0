-- The "Inspect" row: the title's Start label reached by name through a reflection member cache.
local Title = require 'Title'

local InspectLab = { name = "Inspect", button = "Inspect" }

function InspectLab.Run(status)
    local label = Title.root.transform:Find("StartButton/Label"):GetComponent(Platform.UI.Text)
    local members = morvel.util.ReflectionCache(function(o) return tostring(o) end)
    local before = members:GetValue(label, "fontSize")
    -- A text, cast to the property's int.
    members:SetValue(label, "fontSize", "40")
    local after = members:GetValue(label, "fontSize")
    local button = label.transform.parent
    members:GetValue(button, "SetAsLastSibling"):Invoke()
    status(string.format("fontSize %d -> %d; Start is child %d of %d",
        before, after, button:GetSiblingIndex() + 1, button.parent.childCount))
end

return InspectLab
