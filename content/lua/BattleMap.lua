-- The battle's ground: a MapBase of 14 x 40 cells whose floor (a quad drawn by the floor shader) has its hole,
-- trap-hole and water cells cut out. A dark pit plane shows through the holes, a water plane through the water
-- cells, and the map's EdgePainter lays a foam strip along the inside of every water region (the first one
-- around an island). Row 0 is nearest the camera; the map's origin lies 6 units in front of the units.
local BattleMap = {}

local V3 = System.Numerics.Vector3
local Colour = Platform.Color

-- '.' floor, 'H' hole, 'T' trap hole, 'W' water (also a hole); rows left out are floor. The water-edge golden
-- test reads these rows: a change here needs its golden file written anew.
BattleMap.rows = {
    "..............",
    "..............",
    "..............",
    "..............",
    "......HH......",
    "......HH......",
    "..............",
    "..............",
    "..............",
    "...WWWWW......",
    "...WWWWW......",
    "...WW.WW.TT...",
    "...WWWWW.TT...",
    "...WWWWW......",
    "..............",
    "..........WW..",
    "..........WW..",
    "..............",
    "..............",
    "..............",
    "..............",
    "..............",
    "..............",
    ".......WWW....",
    "......WW.W....",
    ".......WWW....",
}
BattleMap.width = 14
BattleMap.length = 40
BattleMap.origin = V3(0, 0, -6)

local function material(shader, colour, texture)
    local m = Platform.Material(Platform.Shader.Find(shader))
    m.color = colour
    if texture ~= nil then m.mainTexture = texture end
    return m
end

-- A flat quad (the built-in "Quad" laid on the ground) drawn by a mesh renderer.
function BattleMap.Plane(parent, name, position, width, length, mat, order)
    local go = Platform.GameObject(name)
    go.transform:SetParent(parent, false)
    go.transform.localPosition = position
    go.transform.localEulerAngles = V3(90, 0, 0)
    go.transform.localScale = V3(width, length, 1)
    go:AddComponent(Platform.MeshFilter).sharedMesh = Platform.Mesh.BuiltIn("Quad")
    local r = go:AddComponent(Platform.MeshRenderer)
    r.sharedMaterial = mat
    r.sortingOrder = order
    return go
end

-- A repeating texture drawn pixel by pixel from colour(x, y), y from the bottom row.
local function texture(size, colour)
    local tex = Platform.Texture2D(size, size)
    for y = 0, size - 1 do
        for x = 0, size - 1 do tex:SetPixel(x, y, colour(x, y)) end
    end
    tex:Apply()
    tex.wrapMode = Platform.TextureWrapMode.Repeat
    return tex
end

local function cell(row, column)
    local line = BattleMap.rows[row + 1]
    if line == nil then return "." end
    return line:sub(column + 1, column + 1)
end

function BattleMap.Build(world)
    local mapGo = Platform.GameObject("Map")
    mapGo:SetActive(false)
    mapGo.transform:SetParent(world, false)
    mapGo.transform.localPosition = BattleMap.origin
    local map = mapGo:AddComponent(Quellar.MapBase)
    map.mapSize = Platform.Vector2Int(BattleMap.width, BattleMap.length)
    for row = 0, BattleMap.length - 1 do
        for column = 0, BattleMap.width - 1 do
            local c = cell(row, column)
            map.holeMaps:Add(c == "H" or c == "W")
            map.trapHoleMaps:Add(c == "T")
            map.waterMaps:Add(c == "W")
            map.blockMaps:Add(false)
        end
    end

    local stone = texture(16, function(x, y)
        local k = ((x * 7 + y * 13) % 5) * 0.02 + ((x // 8 + y // 8) % 2) * 0.05
        return Colour(0.33 + k, 0.5 + k, 0.3 + k, 1)
    end)
    local floorMat = material("Quellar/Floor", Colour(1, 1, 1, 1), stone)
    local half = BattleMap.length / 2
    BattleMap.Plane(mapGo.transform, "Pit", V3(0, -0.9, half), BattleMap.width + 4, BattleMap.length + 4,
        material("Quellar/Unlit", Colour(0.05, 0.04, 0.07, 1)), -30)
    local floor = BattleMap.Plane(mapGo.transform, "Floor", V3(0, 0, half), BattleMap.width, BattleMap.length, floorMat, -28)
    map.floor = floor.transform

    -- The water plane lies under the water cells only, one quad per run of water along a row.
    local water = material("Quellar/Unlit", Colour(0.2, 0.45, 0.85, 1))
    for row = 0, BattleMap.length - 1 do
        local column = 0
        while column < BattleMap.width do
            if cell(row, column) == "W" then
                local first = column
                while cell(row, column) == "W" do column = column + 1 end
                local x = (first + column) / 2 - BattleMap.width / 2
                BattleMap.Plane(mapGo.transform, "Water", V3(x, -0.18, row + 0.5), column - first, 1, water, -29)
            else
                column = column + 1
            end
        end
    end

    -- Foam: white at the shore (v 0), fading out inside (v 0.99), in waves along the shore (u).
    local foam = texture(16, function(x, y)
        local wave = 0.75 + 0.25 * math.sin(x / 16 * math.pi * 2)
        return Colour(0.92, 0.97, 1, math.max(0, 1 - y / 12) * wave)
    end)
    local edgeGo = Platform.GameObject("WaterEdge")
    edgeGo.transform:SetParent(mapGo.transform, false)
    edgeGo.transform.localPosition = V3(0, 0.01, 0)
    edgeGo:AddComponent(Platform.MeshFilter)
    local edgeRenderer = edgeGo:AddComponent(Platform.MeshRenderer)
    edgeRenderer.sharedMaterial = material("Quellar/Unlit", Colour(1, 1, 1, 1), foam)
    edgeRenderer.sortingOrder = -27
    map.waterEdge = edgeGo:AddComponent(Quellar.EdgePainter)

    -- Starting cuts the floor and paints the edge.
    mapGo:SetActive(true)
    BattleMap.map = map
    return map
end

return BattleMap
