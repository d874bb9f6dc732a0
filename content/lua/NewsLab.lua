-- The "News" row: the headline of news.json from the embedded web server, through the HTTP client with its
-- cache file; once the server is off, the cached copy still answers.
local WebLab = require('WebLab')

local NewsLab = { name = "News", button = "Fetch" }

function NewsLab.Run(status)
    local url, off = WebLab.url("news.json")
    if url == nil then
        status("the web server has not started")
        return
    end
    local decoder = morvel.codec.JSONDecoder()
    morvel.util.HttpClient(url, 2000, 65536, Platform.Application.persistentDataPath, true)
        :transfer(morvel.codec.CharSink(decoder))
    local headline = decoder:get():get("headline"):ToString()
    status(off and (headline .. " (cached)") or headline)
end

return NewsLab
