-- The "Key login" row: reads the key bundle the program handed over, logs in with it over TCP and shows whom the
-- server signed in and the new bundle it pushed. The session table is the session's listener and its script
-- side at once, so its functions keep the framework's names (onErrorOccured too).
local NetEngine = require 'NetEngine'

local KeyLogin = { name = "Key login", button = "Sign in" }

KeyLogin.scriptProvider = 100

local Session = {}
Session.__index = Session

function KeyLogin.Run(status)
    local address = VantorLib.Net.GameServerAddress
    if address.server == nil then
        status("no game server")
        return
    end
    local data = address.keyBundle
    if data == nil then
        status("no key bundle")
        return
    end
    -- The passphrase stays in this call and in the bundle; it is never shown or logged.
    local bundle = morvel.endpoint.MvkBundle.createInstance(data, address.keyPassphrase)
    local login = morvel.endpoint.LoginConfig.mvkLogin(bundle)
    local session = setmetatable({ status = status, texts = 0, parts = {} }, Session)
    login:setMvkUpdater(function(mvkdata, done) session:OnMvkData(mvkdata, done) end)
    NetEngine.Open()
    local builder = morvel.endpoint.Endpoint.createEndpointConfigBuilder(address.server, address.port, login)
    builder:oskryService(false):keepAlive(false):executor(morvel.util.Utils.uiThreadExecutor):scriptEngineHandle(session)
    status("signing in to " .. address.text)
    morvel.endpoint.Endpoint.start(builder:build(), session)
    KeyLogin.session = session
end

function Session:Show(key, line)
    self.parts[key] = line
    local shown = {}
    if self.parts.signed then shown[#shown + 1] = self.parts.signed end
    if self.parts.bundle then shown[#shown + 1] = self.parts.bundle end
    if self.parts.other then shown[#shown + 1] = self.parts.other end
    self.status(table.concat(shown, "; "))
end

function Session:OnMvkData(mvkdata, done)
    done()
    self:Show("bundle", "new key bundle: " .. mvkdata:size() .. " bytes")
end

-- The script side.
function Session:getProviders() return { KeyLogin.scriptProvider } end

function Session:action(kind, text)
    -- Kind 1: first the server's script definitions, then its texts.
    if kind == 1 then
        self.texts = self.texts + 1
        if self.texts > 1 then self:Show("signed", text) end
    end
    return 0
end

function Session:registerScriptSender(sender) self.sender = sender end
function Session:registerMvkDataReceiver(receiver) end
function Session:registerProviderLoginDataManager(pldm) end
function Session:getDictionaryCache() return nil end
function Session:tunnel(providerid, label, data) end

-- The listener.
function Session:onManagerInitialized(manager, config) self.manager = manager end
function Session:onManagerUninitialized(manager) end
function Session:onSocketConnected() end
function Session:onKeyExchangeDone() end
function Session:onTransportAdded(transport) end
function Session:onTransportRemoved(transport) self:Show("other", "signed out") end
function Session:onKeepAlived(ms) end
function Session:onAbort(transport)
    if self.parts.other == nil then self:Show("other", "could not sign in") end
end
function Session:onErrorOccured(source, code, exception)
    self:Show("other", "refused: " .. source .. "," .. code)
end

return KeyLogin
