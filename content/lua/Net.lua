-- The title screen's line to the game server: logs in, sends a greeting and shows the reply, kicks and ends.
-- The table itself is the connector's adapter, so its functions keep the connector's names (ondisconect too).
local Lang = require 'Lang'

local Net = {}
Net.__index = Net

Net.greeting = "hello from Quellar"
Net.scriptProvider = 100

function Net.New(statusText)
    local self = setmetatable({ statusText = statusText, loggedIn = false }, Net)
    local address = VantorLib.Net.GameServerAddress
    if address.server == nil then
        self:Show(Lang.Get("server_off"))
        return self
    end
    local go = Platform.GameObject("Network")
    Platform.EngineObject.DontDestroyOnLoad(go)
    self.engine = go:AddComponent(VantorLib.Net.MorvelEngine)
    -- The engine must be open before a connector is made.
    self.engine:open()
    local login = {
        server = address.server, port = address.port,
        username = "guest", token = "", platflag = "pc", pvid = Net.scriptProvider,
    }
    self.name = login.username
    self.connector = VantorLib.Net.MorvelEngine.connect(login, self)
    self:Show(Lang.Get("server_connecting", address.text))
    self.connector:open()
    return self
end

function Net:Show(text)
    self.statusText.text = text
    Platform.Debug.Log("server line: " .. text)
end

function Net:onsender()
end

function Net:onconnected()
    self.loggedIn = true
    self.connector:send(Net.greeting)
    if self.onLogin then self.onLogin(self) end
end

function Net:onmessage(kind, text)
    if kind == 1 then
        -- The first text, before the login completes, is the server's script definitions.
        if self.loggedIn then self:Show(Lang.Get("server_reply", text)) end
    elseif kind == 2 then
        if text ~= "" then
            self:Show(Lang.Get("server_kicked", text))
        else
            self:Show(Lang.Get("server_closed"))
        end
    end
end

function Net:ondisconect()
    self.loggedIn = false
end

function Net:onabort()
    self:Show(Lang.Get("server_failed"))
end

function Net:onerror(source, code, text)
    Platform.Debug.LogWarning("server error " .. source .. "," .. code .. " " .. text)
    -- A kick's code shows with the close reason that follows; the others show now.
    if source ~= 0 then self:Show(Lang.Get("server_error", tostring(source), tostring(code))) end
end

return Net
