-- The server panel: the player's name and gold as the game server's Player view has them, and a button that
-- claims gold; below them the lobby's dynamic view (players online, the arena and its round, the cheers) and a
-- button that cheers. Net.lua tells it when the session is up; from then on it follows the views' changes.
local ServerPanel = {}
ServerPanel.__index = ServerPanel

ServerPanel.claimAmount = 10
ServerPanel.viewName = "Player"
ServerPanel.lobbyProvider = 300
ServerPanel.lobbyView = "lobby.Status"

local function find(root, path)
    local t = root.transform:Find(path)
    if t == nil then error("the server panel has no " .. path) end
    return t
end

local function text(root, path)
    return find(root, path):GetComponent(Platform.UI.Text)
end

function ServerPanel.Open(parent)
    local self = setmetatable({ up = false }, ServerPanel)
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
        Platform.Debug.Log("view " .. ServerPanel.viewName .. "." .. e.fieldname .. " = " .. tostring(e.value))
        if e.type == morvel.endpoint.ViewChangedType.DELETE then
            self:Show(e.fieldname, "-")
        else
            self:Show(e.fieldname, e.value)
        end
    end)
    if not ok then Platform.Debug.LogError("server panel listener failed: " .. tostring(err)) end
end

function ServerPanel:Show(field, value)
    if field == "name" then
        self.nameText.text = "Name: " .. tostring(value)
    elseif field == "gold" then
        self.goldText.text = "Gold: " .. tostring(value)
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
        Platform.Debug.Log("view " .. ServerPanel.lobbyView .. "." .. e.fieldname .. " = " .. tostring(e.value))
        if e.type == morvel.endpoint.ViewChangedType.DELETE then
            self:ShowLobby(e.fieldname, nil)
        else
            self:ShowLobby(e.fieldname, e.value)
        end
    end)
    if not ok then Platform.Debug.LogError("server panel lobby listener failed: " .. tostring(err)) end
end

-- A field with no value yet visits as an empty map; it shows as "-".
function ServerPanel:ShowLobby(field, value)
    local unset = value == nil or value:makeDeclaration():getType() == morvel.endpoint.variant.VariantType.Map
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
