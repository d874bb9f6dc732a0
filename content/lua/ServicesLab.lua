-- The "Services" row: the service list from the embedded web server, kept in the persistent folder, so once the
-- server is off the cached list still answers.
local WebLab = require('WebLab')

local ServicesLab = { name = "Services", button = "Load" }

function ServicesLab.Run(status)
    local url, off = WebLab.url("")
    if url == nil then
        status("the web server has not started")
        return
    end
    local host, port = url:match("^http://([^:/]+):(%d+)")
    local list = morvel.endpoint.Endpoint.loadServiceInfos(host, tonumber(port), VantorLib.Net.AccountService.AppId,
        1000, 65536, Platform.Application.persistentDataPath, true)
    local n = list.Count
    if n == 0 then
        status("no service")
        return
    end
    local switcher = list[0]:randomSwitcherConfig()
    status(n .. (n == 1 and " service" or " services") .. ", switcher " .. switcher.host .. ":" .. switcher.port
        .. (off and " (cached)" or ""))
end

return ServicesLab
