-- Panels the lobby opens in its place: each is built once from its template, and its Back button hides it and
-- shows the lobby again.
local Lobby = require 'Lobby'

local Panel = {}

-- Adds the lobby entry `name` (its button text `label`) that opens `module` from the template named
-- `template`. module.Build(root) runs once, when the template has loaded, and sets module.root;
-- module.Close() is given here: it hides the panel and shows the lobby.
function Panel.Add(name, label, template, module)
    local loading = false
    function module.Close()
        if module.root ~= nil and module.root.IsAlive then module.root:SetActive(false) end
        if Lobby.root ~= nil and Lobby.root.IsAlive then Lobby.root:SetActive(true) end
    end
    Lobby.AddEntry({ name = name, label = label, open = function()
        if Lobby.root ~= nil then Lobby.root:SetActive(false) end
        if module.root ~= nil and module.root.IsAlive then
            module.root:SetActive(true)
            return
        end
        -- A second press while the template loads builds no second panel.
        if loading then return end
        loading = true
        local path = "Assets/Res/templates/" .. template .. ".template"
        VantorLib.ABX.AssetBundleXManager.Instance:Load(path, function(ab)
            loading = false
            if ab == nil then
                Platform.Debug.LogError("panel template missing: " .. path)
                return
            end
            module.Build(ab:Instantiate())
        end)
    end })
end

return Panel
