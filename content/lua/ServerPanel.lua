-- The server panel in the lobby's header: the player's name and gold as the game server's Player view has
-- them, and a button that claims gold; below them the lobby's dynamic view (players online, the arena and its
-- round, the cheers) and a button that cheers. Told when the session is up, it follows the views' changes.
local ServerPanel = {}
ServerPanel.__index = ServerPanel

ServerPanel.claimAmount = 10
ServerPanel.viewName = "Player"
ServerPanel.lobbyProvider = 300
ServerPanel.lobbyView = "lobby.Status"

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
    self.onlineText = text(go, "Online")
    self.arenaText = text(go, "Arena")
    self.cheersText = text(go, "Cheers")
    find(go, "CheerButton"):GetComponent(Platform.UI.Button).onClick:AddListener(function() self:Cheer() end)
    if self.up then
        self:Listen()
        self:ListenLobby()
    end
end

-- Called by Net.lua once the session has logged in.
function ServerPanel:SessionUp()
    self.up = true
    self.view = nil
    self.lobby = nil
    if self.go ~= nil then
        self:Listen()
        self:ListenLobby()
    end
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

-- The lobby's view is declared by the server in the login reply and found by its name.
function ServerPanel:ListenLobby()
    local ok, view = pcall(function()
        local manager = morvel.endpoint.variant.VariantManager.getInstance(
            morvel.endpoint.Endpoint.getDefaultEndpointManager(), ServerPanel.lobbyProvider)
        if manager == nil then return nil end
        return manager:getSessionOrGlobalView(ServerPanel.lobbyView)
    end)
    if not ok or view == nil then
        Platform.Debug.LogWarning("server panel: no lobby view: " .. tostring(view))
        return
    end
    self.lobby = view
    view:registerListener(function(e) self:OnLobbyChanged(e) end)
    for _, field in ipairs({ "online", "arena", "cheers" }) do
        view:visitField(field, function(value) self:ShowLobby(field, value) end)
    end
end

-- A listener's error would close the session, so it stays here.
function ServerPanel:OnLobbyChanged(e)
    local ok, err = pcall(function()
        if e.type == morvel.endpoint.ViewChangedType.DELETE then
            ServerPanel.LogLobby(e.fieldname, "(deleted)")
            self:ShowLobby(e.fieldname, nil)
        else
            self:ShowLobby(e.fieldname, e.value)
        end
    end)
    if not ok then Platform.Debug.LogError("server panel lobby listener failed: " .. tostring(err)) end
end

function ServerPanel.LogLobby(field, value)
    Platform.Debug.Log("view " .. ServerPanel.lobbyView .. "." .. field .. " = " .. tostring(value))
end

-- A field with no value yet visits as an empty map; it shows as "-". Every value shown is logged.
function ServerPanel:ShowLobby(field, value)
    local unset = value == nil or value:makeDeclaration():getType() == morvel.endpoint.variant.VariantType.Map
    if not unset then ServerPanel.LogLobby(field, value) end
    if field == "online" then
        self.onlineText.text = "Online: " .. (unset and "-" or tostring(value:getInt32Value()))
    elseif field == "arena" then
        self.arenaText.text = "Arena: " .. (unset and "-" or (value:getString("name") .. ", round " .. value:getInt32("round")))
    elseif field == "cheers" then
        self.cheersText.text = "Cheers: " .. (unset and "-" or tostring(value:getInt32Value()))
    end
end

function ServerPanel:Cheer()
    if self.lobby == nil then
        Platform.Debug.LogWarning("server panel: cheer before the lobby is up")
        return
    end
    local ok, err = pcall(function()
        local arg = morvel.endpoint.variant.Variant.createStruct()
        arg:setValue("times", 1)
        self.lobby:sendControl("cheer", arg)
    end)
    if not ok then Platform.Debug.LogWarning("server panel: cheer failed: " .. tostring(err)) end
end

return ServerPanel
