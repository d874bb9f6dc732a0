-- The server panel in the lobby's header: the player's name and gold as the game server's Player view has
-- them, and a button that claims gold. Told when the session is up, it follows the view's changes.
local ServerPanel = {}
ServerPanel.__index = ServerPanel

ServerPanel.claimAmount = 10
ServerPanel.viewName = "Player"

local find, text = require('Find').For("the server panel")

-- onValue, when given, is called with ("name" or "gold", value) for every value the panel shows.
function ServerPanel.Open(parent, onValue)
    local self = setmetatable({ up = false, onValue = onValue }, ServerPanel)
    local path = "Assets/Res/templates/ServerPanel.template"
    VantorLib.ABX.AssetBundleXManager.Instance:Load(path, function(ab)
        if ab == nil then
            Platform.Debug.LogError("server panel template missing: " .. path)
            return
        end
        self:Build(ab:Instantiate(), parent)
    end)
    return self
end

function ServerPanel:Build(go, parent)
    go.transform:SetParent(parent, false)
    self.go = go
    self.nameText = text(go, "Name")
    self.goldText = text(go, "Gold")
    text(go, "ClaimButton/Label").text = "Claim " .. ServerPanel.claimAmount .. " gold"
    find(go, "ClaimButton"):GetComponent(Platform.UI.Button).onClick:AddListener(function() self:Claim() end)
    if self.up then self:Listen() end
end

-- Called by Net.lua once the session has logged in.
function ServerPanel:SessionUp()
    self.up = true
    self.view = nil
    if self.go ~= nil then self:Listen() end
end

function ServerPanel:Listen()
    local ok, view = pcall(function() return Quellar.Views.Player.getInstance() end)
    if not ok or view == nil then
        Platform.Debug.LogWarning("server panel: no player view: " .. tostring(view))
        return
    end
    self.view = view
    view:registerListener(function(e) self:OnChanged(e) end)
    view:visitName(function(name) self:Show("name", name) end)
    view:visitGold(function(gold) self:Show("gold", gold) end)
end

-- A listener's error would close the session, so it stays here.
function ServerPanel:OnChanged(e)
    local ok, err = pcall(function()
        if e.type == morvel.endpoint.ViewChangedType.DELETE then
            ServerPanel.Log(e.fieldname, "(deleted)")
            self:Display(e.fieldname, "-")
        else
            self:Show(e.fieldname, e.value)
        end
    end)
    if not ok then Platform.Debug.LogError("server panel listener failed: " .. tostring(err)) end
end

-- Every value shown is logged, the ones found when the panel starts listening as well as the changes.
function ServerPanel.Log(field, value)
    Platform.Debug.Log("view " .. ServerPanel.viewName .. "." .. field .. " = " .. tostring(value))
end

function ServerPanel:Show(field, value)
    ServerPanel.Log(field, value)
    if self.onValue ~= nil then self.onValue(field, value) end
    self:Display(field, tostring(value))
end

function ServerPanel:Display(field, shown)
    if field == "name" then
        self.nameText.text = "Name: " .. shown
    elseif field == "gold" then
        self.goldText.text = "Gold: " .. shown
    end
end

function ServerPanel:Claim()
    if self.view == nil then
        Platform.Debug.LogWarning("server panel: claim before the session is up")
        return
    end
    local ok, err = pcall(function() self.view:Claim(ServerPanel.claimAmount) end)
    if not ok then Platform.Debug.LogWarning("server panel: claim failed: " .. tostring(err)) end
end

return ServerPanel
