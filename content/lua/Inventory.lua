-- The inventory panel: a grid of item icons from the atlas in two sections, a gap in the first and a line
-- gap between them, its bag following the grid's size; a skewed banner over it; the chosen hero's card
-- tinted by a colour group; a tilted card; and the hero's details filled through their data markers.
local Lang = require 'Lang'

local Inventory = {}

local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3
local Color = Platform.Color

-- Two sections of items, by sprite name in the atlas "heroes".
Inventory.sections = {
    { "knight", "mage", "archer", "rogue", "knight", "mage" },
    { "archer", "rogue", "mage" },
}
-- Space left after the second item of the first section, and between the sections.
Inventory.itemGap = 40
Inventory.sectionGap = 24
Inventory.hero = { portrait = "mage", level = 9 }

local find, text = require('Find').For("the inventory panel")

function Inventory.Build(root)
    Inventory.root = root
    text(root, "Banner/Title").text = Lang.Get("lobby_inventory")
    text(root, "BackButton/Label").text = Lang.Get("lobby_back")
    Inventory.BuildGrid(find(root, "Bag/Grid"))
    Inventory.BuildCards(find(root, "Cards"))
    Inventory.FillDetails(find(root, "Details"):GetComponent(VantorLib.UI.DataRendererGroup), Inventory.hero)
    find(root, "BackButton"):GetComponent(Platform.UI.Button).onClick:AddListener(function() Inventory.Close() end)
    Platform.Debug.Log("Inventory panel built")
end

function Inventory.BuildGrid(gridTransform)
    local grid = gridTransform:GetComponent(VantorLib.UI.GridView)
    Inventory.grid = grid
    local template = gridTransform:Find("ItemTemplate").gameObject
    local atlases = VantorLib.SpriteAtlasManager.Instance
    for s, section in ipairs(Inventory.sections) do
        if s > 1 then grid:AddLineGap(Inventory.sectionGap) end
        for i, item in ipairs(section) do
            local go = Platform.EngineObject.Instantiate(template, gridTransform)
            go.name = "item" .. s .. "_" .. i
            go:SetActive(true)
            go:GetComponent(Platform.UI.Image).sprite = atlases:GetSprite(item)
            grid:AddCell(go.transform)
            if s == 1 and i == 2 then grid:AddGap(Inventory.itemGap) end
        end
    end
    grid:EndLine()
    grid:DoAlign()
end

function Inventory.BuildCards(cards)
    local atlases = VantorLib.SpriteAtlasManager.Instance
    local chosen = cards:Find("Chosen")
    local group = chosen:GetComponent(VantorLib.UI.ColorGroup)
    local frame = chosen:Find("Frame"):GetComponent(Platform.UI.Image)
    local portrait = chosen:Find("Portrait"):GetComponent(Platform.UI.Image)
    portrait.sprite = atlases:GetSprite(Inventory.hero.portrait)
    group.children:Add(frame)
    group.childrenColors:Add(frame.color)
    group.children:Add(portrait)
    group.childrenColors:Add(portrait.color)
    Inventory.group = group
    -- The chosen card glows warm; group.color = white brings its own colours back.
    group.color = Color(1, 0.75, 0.6, 1)

    local tilted = cards:Find("Tilted"):GetComponent(VantorLib.UI.SimpleRotateImage)
    tilted.sprite = atlases:GetSprite("knight")
    Inventory.tilted = tilted
    -- While dragged the card tilts toward the pointer, up to Inventory.maxTilt radians; let go, it lies flat.
    local card = {}
    local drag = VantorLib.DragBehaviour.Bind(tilted.gameObject, card)
    drag.self = card
    drag.LuaOnDrag = function(_, eventData)
        local at, from = eventData.position, eventData.pressPosition
        Inventory.Tilt(at.X - from.X, at.Y - from.Y)
    end
    drag.LuaOnEndDrag = function() tilted:ResetSimpleRotateValues() end
end

Inventory.maxTilt = 0.9

-- Tilts the card along a drag of (dx, dy) by its length in units of 300, at most Inventory.maxTilt.
function Inventory.Tilt(dx, dy)
    local length = math.sqrt(dx * dx + dy * dy)
    if length == 0 then return end
    Inventory.tilted:SetSimpleRotateValues(Vector2(dx, dy), math.min(length / 300, Inventory.maxTilt), Vector3(0, 0, 0))
end

-- Fills every marked element of the group from `data`: the data names each marker asks for, into its target.
function Inventory.FillDetails(group, data)
    group:Init()
    local atlases = VantorLib.SpriteAtlasManager.Instance
    for i = 0, group.dataRenderers.Count - 1 do
        local marker = group.dataRenderers[i]
        marker:Init()
        local names = marker:GetRequireDataNames()
        local target = marker.target
        local value = data[names[0]]
        if target:GetType().Name == "Image" then
            target.sprite = atlases:GetSprite(value)
        elseif target:GetType().Name == "QuorvEx" then
            target:ApplyData({ tostring(value) })
        end
    end
end

require('Panel').Add("Inventory", "lobby_inventory", "InventoryPanel", Inventory)

return Inventory
