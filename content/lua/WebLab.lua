-- What the web rows of the Lab share: the embedded web server's address, the one downloader, text bars.
local WebLab = {}

WebLab.archive = "gallery.zip"
WebLab.part = "gallery.part"
WebLab.unpacked = "gallery"

-- The address of path on the embedded web server; the last one known once the server is off, nil before any.
function WebLab.url(path)
    local base = VantorLib.Net.WebServerAddress.url
    if base ~= "" then WebLab.lastBase = base end
    if WebLab.lastBase == nil then return nil end
    return WebLab.lastBase .. "/" .. path, base == ""
end

function WebLab.bar(fraction)
    local n = math.max(0, math.min(20, math.floor(fraction * 20 + 0.5)))
    return "[" .. string.rep("|", n) .. string.rep(".", 20 - n) .. "]"
end

function WebLab.kib(bytes)
    return math.floor(bytes / 1024)
end

function WebLab.read(path)
    local f = io.open(path, "rb")
    if f == nil then return nil end
    local data = f:read("a")
    f:close()
    return data
end

function WebLab.size(path)
    local f = io.open(path, "rb")
    if f == nil then return 0 end
    local size = f:seek("end")
    f:close()
    return size
end

-- Calls step about ten times a second on the main thread until it returns true.
function WebLab.every(step)
    local function tick()
        if not step() then VantorLib.ThreadHelper.RunInMainThread(tick, 0.1) end
    end
    VantorLib.ThreadHelper.RunInMainThread(tick, 0.1)
end

return WebLab
