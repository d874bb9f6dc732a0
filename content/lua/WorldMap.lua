-- The map panel: a map three times the size of its masked viewport in a free scroller. It auto-scrolls back
-- and forth until it is first touched; then it is dragged with inertia and rubber-band edges.
local Lang = require 'Lang'

local WorldMap = {}

local find, text = require('Find').For("the map panel")

function WorldMap.Build(root)
    WorldMap.root = root
    text(root, "Title").text = Lang.Get("lobby_map")
    text(root, "BackButton/Label").text = Lang.Get("lobby_back")
    WorldMap.scroll = find(root, "Viewport"):GetComponent(VantorLib.UI.ScrollView)
    WorldMap.status = text(root, "Status")
    find(root, "BackButton"):GetComponent(Platform.UI.Button).onClick:AddListener(function() WorldMap.Close() end)
    -- The hint follows the scroller: a touch ends the auto-scroll.
    VantorLib.UpdateBehaviour.Bind(root, WorldMap).LuaUpdate = function() WorldMap.ShowStatus() end
    WorldMap.ShowStatus()
    Platform.Debug.Log("Map panel built")
end

function WorldMap.ShowStatus()
    local scroll = WorldMap.scroll
    if scroll == nil or not scroll.IsAlive then return end
    local key = scroll.autoScroll and "map_auto" or "map_free"
    if key == WorldMap.shown then return end
    WorldMap.shown = key
    WorldMap.status.text = Lang.Get(key)
end

require('Panel').Add("Map", "lobby_map", "MapPanel", WorldMap)

return WorldMap
