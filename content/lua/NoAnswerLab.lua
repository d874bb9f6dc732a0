-- The "No answer" row: silences the embedded service, so the request ends at its time-out; "Derive" on the
-- "Account" row lets the service answer again.
local AccountLab = require('AccountLab')

local NoAnswerLab = { name = "Account, silent", button = "No answer" }

function NoAnswerLab.Run(status)
    if not VantorLib.Net.AccountService.silence(true) then
        status("no embedded server")
        return
    end
    AccountLab.Derive(status)
end

return NoAnswerLab
