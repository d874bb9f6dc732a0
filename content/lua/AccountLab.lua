-- The "Account" row: asks the authentication service of the title screen's session for a credential.
local AccountLab = { name = "Account", button = "Derive" }

AccountLab.timeout = 3000

-- Runs one request on the default session; the outcome line goes to status.
function AccountLab.Derive(status)
    if morvel.endpoint.Endpoint.getDefaultEndpointManager() == nil then
        status("not signed in")
        return
    end
    status("asking the service")
    morvel.endpoint.OskryService.derive("guest", "lab", AccountLab.timeout, function(source, code, result)
        if source == 0 and code == 0 then
            status("credential: " .. result)
        elseif result == nil then
            status("time-out (" .. source .. ", " .. code .. ")")
        else
            status("refused (" .. source .. ", " .. code .. ")")
        end
    end)
end

function AccountLab.Run(status)
    VantorLib.Net.AccountService.silence(false)
    AccountLab.Derive(status)
end

return AccountLab
