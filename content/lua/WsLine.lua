-- The "WebSocket" row: "Open" starts a WebSocket session to the game server's WebSocket side with the key bundle
-- the program holds (the "guest" plain login without one), sends a greeting once the server's welcome shows the
-- session is open, and shows the server's answer; "Close" closes it, and the row shows how the session ended.
-- The session table is the session's script side, so its functions keep the framework's names.
local NetEngine = require 'NetEngine'

local WsLine = { name = "WebSocket", button = "Open" }

WsLine.scriptProvider = 100
WsLine.greeting = "hello over websocket"

local Session = {}
Session.__index = Session

local function loginData(address)
    local data = address.keyBundle
    if data == nil then
        return morvel.endpoint.LoginConfig.plainLogin("guest", "", "pc")
    end
    -- The passphrase stays in this call and in the bundle; it is never shown or logged.
    return morvel.endpoint.LoginConfig.mvkLogin(morvel.endpoint.MvkBundle.createInstance(data, address.keyPassphrase))
end

function WsLine.Run(status, button)
    local open = WsLine.session
    if open ~= nil and not open.closed then
        open.connector:close()
        return
    end
    local address = VantorLib.Net.GameServerAddress
    if address.server == nil or address.webSocketPort == 0 then
        status("no WebSocket server")
        return
    end
    NetEngine.Open()
    local session = setmetatable({ status = status, button = button, opened = false, closed = false }, Session)
    WsLine.session = session
    status("opening " .. address.server .. ":" .. address.webSocketPort)
    button("Close")
    session.connector = morvel.endpoint.Endpoint.start(address.server, address.webSocketPort, loginData(address), session,
        morvel.util.Utils.uiThreadExecutor)
end

-- The script side. Kind 1: the server's texts, the first being its welcome; kind 2: the close text.
function Session:action(kind, text)
    if kind == 1 then
        if not self.opened then
            self.opened = true
            self.status("WebSocket open")
            self.sender:send(WsLine.greeting)
        else
            self.status("WebSocket says: " .. text)
        end
    elseif kind == 2 then
        self.closed = true
        self.status(text)
        self.button("Open")
    end
    return 0
end

function Session:getProviders() return { WsLine.scriptProvider } end
function Session:registerScriptSender(sender) self.sender = sender end
function Session:registerMvkDataReceiver(receiver) end
function Session:registerProviderLoginDataManager(pldm) end
function Session:getDictionaryCache() return nil end
function Session:tunnel(providerid, label, data) end

return WsLine
