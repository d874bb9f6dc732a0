-- The "Server off" row: switches the embedded web server off, so downloads stall and the news comes from the cache.
local ServerOffLab = { name = "Web server", button = "Server off" }

function ServerOffLab.Run(status)
    if VantorLib.Net.WebServerAddress.url == "" then
        status("already off")
        return
    end
    -- Noted first, so the news row still knows where the server was.
    require('WebLab').url("")
    VantorLib.Net.WebServerAddress.stop()
    status("off: downloads stall, the news comes from the cache")
end

return ServerOffLab
