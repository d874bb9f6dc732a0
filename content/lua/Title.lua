-- The title screen: built from the "TitleScreen" template, driven by script tables.
local Lang = require 'Lang'
local StartButton = require 'StartButton'
local LogView = require 'LogView'
local Net = require 'Net'
local QrBadge = require 'QrBadge'
local Lobby = require 'Lobby'
-- Add their entries to the lobby's menu.
require 'Lab'
require 'HeroList'
require 'Recruit'
require 'Inventory'
require 'Progress'
require 'WorldMap'
require 'Battle'
local LastVisit = require 'LastVisit'
local ServerPanel = require 'ServerPanel'

local Title = {}

local find, text = require('Find').For("the title screen")

-- A slow pulse of the emblem, for ever: one sequence, started again at the end of each round,
-- until the emblem is gone.
local function pulse(transform)
    local seq = Platform.Tweening.Tweens.Sequence()
    seq:Append(transform:TweenScale(1.08, 0.9))
    seq:Append(transform:TweenScale(1.0, 0.9))
    seq:SetAutoKill(false)
    seq:OnComplete(function()
        local ok, alive = pcall(function() return transform.IsAlive end)
        if ok and alive then seq:Restart() else seq:Kill() end
    end)
end

function Title.Open()
    local path = "Assets/Res/templates/TitleScreen.template"
    VantorLib.ABX.AssetBundleXManager.Instance:Load(path, function(ab)
        if ab == nil then
            Platform.Debug.LogError("title screen template missing: " .. path)
            return
        end
        Title.Build(ab:Instantiate())
    end)
end

function Title.Build(root)
    Title.root = root
    text(root, "Title").text = Lang.Get("title")
    text(root, "Subtitle").text = Lang.Get("subtitle")
    text(root, "StartButton/Label").text = Lang.Get("start")
    text(root, "LogButton/Label").text = Lang.Get("log")

    StartButton.New(find(root, "StartButton").gameObject, text(root, "Clicks"), function() Lobby.Open(root) end)
    LogView.New(root, find(root, "LogButton").gameObject, text(root, "LogLine"), find(root, "LogPanel").gameObject)

    pulse(find(root, "Emblem"))
    QrBadge.Show(find(root, "QrCode"):GetComponent(Platform.UI.Image), VantorLib.Net.GameServerAddress.text)

    local seconds = text(root, "Seconds")
    -- The language is loaded once, before the title shows: its text with the count left open is
    -- fetched once, and each second fills in the count in Lua.
    local secondsText = Lang.Get("seconds", "{0}")
    local function showSeconds(n)
        seconds.text = (string.gsub(secondsText, "{0}", tostring(n)))
    end
    Title.seconds = 0
    showSeconds(0)
    VantorLib.TimeTicker.Add(function()
        Title.seconds = Title.seconds + 1
        showSeconds(Title.seconds)
    end, 1, root)

    -- Neither the visit record nor the server line may keep the title screen from showing.
    local okVisit, visitErr = pcall(LastVisit.Open, text(root, "LastVisit"))
    if not okVisit then Platform.Debug.LogError("last visit failed: " .. tostring(visitErr)) end

    local ok, err = pcall(function() Title.net = Net.New(text(root, "Server")) end)
    if not ok then Platform.Debug.LogError("server line failed: " .. tostring(err)) end
    if ok then
        Title.net.onLogin = function(net)
            local okUpdate, updateErr = pcall(LastVisit.Update, net.name, net.gold)
            if not okUpdate then Platform.Debug.LogError("last visit update failed: " .. tostring(updateErr)) end
            if Title.panel ~= nil then Title.panel:SessionUp() end
        end
    end

    -- The server panel sits in the lobby's header; what it shows goes into this visit's record.
    Lobby.AddPart(function(lobby)
        Title.panel = ServerPanel.Open(lobby.transform:Find("Header"), function(field, value)
            local okUpdate, updateErr = pcall(LastVisit.Update, field == "name" and value or nil, field == "gold" and value or nil)
            if not okUpdate then Platform.Debug.LogError("last visit update failed: " .. tostring(updateErr)) end
        end)
        if Title.net ~= nil and Title.net.loggedIn then Title.panel:SessionUp() end
    end)

    Platform.Debug.Log("Title screen shown")

    -- Asked at start (for screenshots and tests): the lobby, or one of its panels, at once.
    local lobby = VantorLib.LaunchOptions.lobby
    if lobby ~= nil then Lobby.Open(root, lobby) end
end

return Title
