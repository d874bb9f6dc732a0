-- The lobby's info line, a rich text: the player's gold as a number that rolls up when Collect adds to it,
-- the power figure and the count-down to the daily reset as inline tokens, and the camp's position as a
-- link whose clicks come back through the table registered with TextFormat.SetLuaCallback.
-- Hero portraits show their level through a rich text of their own.
local Lang = require 'Lang'

local LobbyInfo = {}

LobbyInfo.gold = 12345
LobbyInfo.collectAmount = 250
LobbyInfo.power = 125000
LobbyInfo.camp = "12,34"
LobbyInfo.levels = { knight = 12, mage = 9, archer = 7, rogue = 15 }

local DAY_MS = 86400000

local find, text = require('Find').For("the lobby")

-- The next midnight of the server's clock, in Unix milliseconds.
function LobbyInfo.NextReset()
    local now = VantorLib.TimeExtension.CurrentServerTimeMillis
    return (now // DAY_MS + 1) * DAY_MS
end

-- The receiver of position-link clicks: the raw data of the clicked position, and the rich text it is in.
LobbyInfo.callbacks = {
    OnPosClick = function(self, data, source)
        LobbyInfo.status.text = Lang.Get("lobby_pos_clicked", data)
        Platform.Debug.Log("Lobby position clicked " .. data .. " in " .. source.gameObject.name)
    end,
}

function LobbyInfo.Build(root)
    LobbyInfo.info = find(root, "HeroPanel/InfoPanel/Info"):GetComponent(VantorLib.UI.QuorvEx)
    LobbyInfo.status = text(root, "HeroPanel/InfoPanel/Status")
    LobbyInfo.status.text = Lang.Get("lobby_status")
    text(root, "HeroPanel/InfoPanel/Collect/Label").text = Lang.Get("lobby_collect")
    find(root, "HeroPanel/InfoPanel/Collect"):GetComponent(Platform.UI.Button).onClick:AddListener(LobbyInfo.Collect)
    VantorLib.UI.TextFormat.SetLuaCallback(LobbyInfo.callbacks)
    LobbyInfo.Show()
end

function LobbyInfo.Show()
    LobbyInfo.info:ApplyData({ tostring(LobbyInfo.gold), tostring(LobbyInfo.power), tostring(LobbyInfo.NextReset()), LobbyInfo.camp })
end

function LobbyInfo.Collect()
    LobbyInfo.gold = LobbyInfo.gold + LobbyInfo.collectAmount
    LobbyInfo.Show()
    Platform.Debug.Log("Lobby collected gold " .. LobbyInfo.gold)
end

-- A portrait's level line.
function LobbyInfo.ShowLevel(portrait, hero)
    local level = portrait.transform:Find("Level"):GetComponent(VantorLib.UI.QuorvEx)
    level:ApplyData({ tostring(LobbyInfo.levels[hero] or 1) })
end

return LobbyInfo
