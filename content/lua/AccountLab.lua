-- The "Account" row: asks the authentication service of the title screen's session for a credential. Its button
-- takes turns: "Derive" asks the service as it is; "No answer" first silences the embedded service, so the
-- request ends at its time-out.
local AccountLab = { name = "Account", button = "Derive" }

AccountLab.timeout = 3000

local function outcome(status, source, code, result)
    if source == 0 and code == 0 then
        status("credential: " .. result)
    elseif result == nil then
        status("time-out (" .. source .. ", " .. code .. ")")
    else
        status("refused (" .. source .. ", " .. code .. ")")
    end
end

function AccountLab.Run(status, button)
    if morvel.endpoint.Endpoint.getDefaultEndpointManager() == nil then
        status("not signed in")
        return
    end
    local silent = AccountLab.silent == true
    if silent and not VantorLib.Net.AccountService.silence(true) then
        status("no embedded server")
        return
    end
    if not silent then VantorLib.Net.AccountService.silence(false) end
    AccountLab.silent = not silent
    button(silent and "Derive" or "No answer")
    status(silent and "waiting for an answer that does not come" or "asking the service")
    morvel.endpoint.OskryService.derive("guest", "lab", AccountLab.timeout, function(source, code, result)
        outcome(status, source, code, result)
    end)
end

return AccountLab
