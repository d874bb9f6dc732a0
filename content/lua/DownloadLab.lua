-- The "Download" row: the gallery archive from the embedded web server, with a bar and the KiB so far. While it
-- runs the button reads "Stop" and halts it; the next "Download" resumes from the bytes on disk. A complete
-- archive is unpacked with a bar, and its picture and its text are shown under the rows.
local WebLab = require('WebLab')

local DownloadLab = { name = "Download", button = "Download" }

local function V2(x, y) return System.Numerics.Vector2(x, y) end

local function label(text)
    local row = require('Lab').rows[DownloadLab.name]
    if row ~= nil then row.go.transform:Find("Button/Label"):GetComponent(Platform.UI.Text).text = text end
end

function DownloadLab.Run(status)
    if DownloadLab.run ~= nil then
        DownloadLab.Stop()
        return
    end
    local url, off = WebLab.url(WebLab.archive)
    if url == nil or off then
        status("the web server is off")
        return
    end
    local folder = Platform.Application.persistentDataPath
    local resumedAt = WebLab.size(folder .. "/" .. WebLab.part)
    local downloader = DownloadLab.downloader or HttpDownloader()
    DownloadLab.downloader = downloader
    DownloadLab.status = status
    local run = {}
    DownloadLab.run = run
    downloader:Download(url, WebLab.part, WebLab.archive)
    label("Stop")
    local prefix = resumedAt > 0 and ("resumed at " .. resumedAt .. "  ") or ""
    status(prefix .. "starting")
    WebLab.every(function()
        -- A later click or "Stop" ends this poll, and so does closing the panel (the download goes on).
        if DownloadLab.run ~= run then return true end
        if require('Lab').root == nil then
            DownloadLab.run = nil
            return true
        end
        if downloader.isDone then
            DownloadLab.run = nil
            label(DownloadLab.button)
            DownloadLab.Unpack(folder, status)
            return true
        end
        local total = downloader.totalSize
        local done = downloader.downloadedSize
        if total > 0 then
            status(prefix .. WebLab.bar(done / total) .. " " .. WebLab.kib(done) .. " / " .. WebLab.kib(total) .. " KiB")
        end
        return false
    end)
end

-- Halts the running download; its bytes stay on disk for the resume.
function DownloadLab.Stop()
    local downloader = DownloadLab.downloader
    downloader:Close()
    DownloadLab.run = nil
    label(DownloadLab.button)
    DownloadLab.status("stopped at " .. WebLab.kib(downloader.downloadedSize) .. " KiB; Download resumes")
end

function DownloadLab.Unpack(folder, status)
    local target = folder .. "/" .. WebLab.unpacked
    VantorLib.ZipHelper.UnzipFile(folder .. "/" .. WebLab.archive, target,
        function(path, fraction) status(WebLab.bar(fraction) .. " unpacking") end,
        function(path)
            status("unpacked: " .. target)
            DownloadLab.Show(target)
        end,
        function(path) status("unpacking failed (see the log)") end)
end

local child = require('Find').Child

-- Shows the unpacked picture and text at the foot of the Lab panel.
function DownloadLab.Show(folder)
    local lab = require('Lab')
    if lab.root == nil then return end
    local old = lab.root.transform:Find("Gallery")
    if old ~= nil then Platform.EngineObject.Destroy(old.gameObject) end
    -- Between the last row and the Back button.
    local gallery = child(lab.root.transform, "Gallery", V2(0.5, 0), V2(600, 90), V2(0, 172))
    local picture = child(gallery.transform, "Picture", V2(0, 0.5), V2(90, 90), V2(45, 0))
    local texture = Platform.Texture2D(2, 2)
    local png = WebLab.read(folder .. "/sunset.png")
    if png ~= nil and texture:LoadImage(png) then
        picture:AddComponent(Platform.UI.Image).sprite =
            Platform.Sprite.Create(texture, Platform.Rect(0, 0, texture.width, texture.height), V2(0.5, 0.5), 100)
    end
    local caption = child(gallery.transform, "Text", V2(1, 0.5), V2(490, 90), V2(-245, 0))
    local text = caption:AddComponent(Platform.UI.Text)
    text.text = WebLab.read(folder .. "/readme.txt") or "(no text)"
    text.fontSize = 16
    text.color = Platform.Color(1, 1, 1, 1)
end

return DownloadLab
