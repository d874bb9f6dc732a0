-- The battle screen: the "BattleScreen" template's world (a camera over a ground plane, six units and an
-- aura) and its interface. Units attack in turn, once a second; clicking one makes it attack now. Its hits
-- are listed, the hit units flash and lose hp, and a hit effect from the pool plays at each of them.
local Lang = require 'Lang'
local Lobby = require 'Lobby'
local BattlePool = require 'BattlePool'

local Battle = {}

local V3 = System.Numerics.Vector3
local V2 = System.Numerics.Vector2
local find, text = require('Find').For("the battle screen")

-- Allies stand on layer 10, enemies on 13 and 14: each side's hit test reaches the other's layers.
Battle.units = {
    { label = "Knight", sprite = "knight", team = 1, layer = 10, x = -1.7, z = -1.2 },
    { label = "Mage", sprite = "mage", team = 1, layer = 10, x = -2.0, z = 0.6 },
    { label = "Archer", sprite = "archer", team = 1, layer = 10, x = -1.7, z = 2.4 },
    { label = "Rogue", sprite = "rogue", team = 2, layer = 13, x = 1.7, z = -1.2 },
    { label = "Shade", sprite = "rogue", team = 2, layer = 13, x = 2.0, z = 0.6 },
    { label = "Brute", sprite = "knight", team = 2, layer = 14, x = 1.7, z = 2.4 },
}
Battle.teamColors = { [1] = Platform.Color(0.55, 0.75, 1, 1), [2] = Platform.Color(1, 0.5, 0.45, 1) }
Battle.clickMask = (1 << 10) | (1 << 13) | (1 << 14)

Lobby.AddEntry({ name = "Battle", label = "lobby_battle", open = function() Battle.Open() end })

function Battle.Open()
    if Battle.root ~= nil and Battle.root.IsAlive then
        Battle.Show()
        return
    end
    if Battle.loading then return end
    Battle.loading = true
    local path = "Assets/Res/templates/BattleScreen.template"
    VantorLib.ABX.AssetBundleXManager.Instance:Load(path, function(ab)
        Battle.loading = false
        if ab == nil then
            Platform.Debug.LogError("battle screen template missing: " .. path)
            return
        end
        Battle.Build(ab:Instantiate())
        Battle.Show()
    end)
end

local function whiteSprite()
    local tex = Platform.Texture2D.whiteTexture
    return Platform.Sprite.Create(tex, Platform.Rect(0, 0, tex.width, tex.height), V2(0.5, 0.5), tex.width)
end

function Battle.Build(root)
    Battle.root = root
    local world = find(root, "World")
    -- The world leaves the canvas, so the canvas's fit to the screen does not move it.
    world:SetParent(nil, false)
    Battle.world = world.gameObject
    Battle.camera = world:Find("Camera"):GetComponent(Platform.Camera)
    text(root, "Caption").text = Lang.Get("lobby_battle")
    Battle.counter = text(root, "Counter")
    Battle.hits = text(root, "Hits")

    local white = whiteSprite()
    local ground = world:Find("Ground")
    ground:GetComponent(Platform.SpriteRenderer).sprite = white
    ground.localScale = V3(7, 7, 1)

    local hitTemplate = world:Find("HitEffect").gameObject
    hitTemplate.transform.localScale = V3(0.7, 0.7, 1)
    hitTemplate:GetComponent(Platform.SpriteRenderer).sprite = white
    Battle.pool = BattlePool.New(hitTemplate, world)
    -- The sparks and the aura draw with the material assets their template names (content/materials).

    Battle.BuildUnits(world)
    require('BattleStage').Attach(Battle, world, root)
    require('BattleLightning').Attach(Battle, world, root)
    Battle.aura = world:Find("Aura"):GetComponent(VantorLib.Effects.EffectDict)
    local mage = Battle.order[2].go.transform.position
    Battle.aura.transform.position = V3(mage.X, 0.3, mage.Z)
    require('BattleShow').Build(Battle, root, world)

    find(root, "AuraButton"):GetComponent(Platform.UI.Button).onClick:AddListener(function() Battle.ToggleAura() end)
    find(root, "BackButton"):GetComponent(Platform.UI.Button).onClick:AddListener(function() Battle.Close() end)

    Battle.turn = 0
    VantorLib.TimeTicker.Add(function()
        if Battle.world.activeSelf then Battle.NextTurn() end
    end, 1, root)
    VantorLib.UpdateBehaviour.Bind(Battle.world, Battle).LuaUpdate = function() Battle.Update() end
    require('BattleRig').Attach(Battle)
    Platform.Debug.Log("Battle built")
end

function Battle.BuildUnits(world)
    local template = world:Find("UnitTemplate").gameObject
    local atlases = VantorLib.SpriteAtlasManager.Instance
    -- One material for all: each unit's flash tweens its own copy.
    local material = Platform.Material(Platform.Shader.Find("Quellar/Sprite"))
    material:SetFloat("_ClickPower", 0)
    Battle.order = {}
    for i, spec in ipairs(Battle.units) do
        local go = Platform.EngineObject.Instantiate(template, world)
        go.name = spec.label
        go.layer = spec.layer
        go.transform.position = V3(spec.x, 0.75, spec.z)
        local sprite = go:GetComponent(Platform.SpriteRenderer)
        sprite.sprite = atlases:GetSprite(spec.sprite)
        sprite.color = Battle.teamColors[spec.team]
        sprite.flipX = spec.team == 2
        sprite.sharedMaterial = material
        local unit = go:GetComponent(Quellar.UnitBase)
        go:GetComponent(Quellar.HeroStats).team = spec.team
        local aim = go.transform:Find("Aim")
        aim:GetComponent(Quellar.Hitter).team = spec.team
        -- Enemies sweep towards the allies: their hit test's right axis points left.
        if spec.team == 2 then aim.localEulerAngles = V3(0, 180, 0) end
        go:GetComponent(VantorLib.Effects.ClickRendererList):Reset()
        -- Idle hops, each unit on its own beat.
        local hop = go:AddComponent(VantorLib.Effects.Bouncer)
        hop.targetPosY = 0.25
        hop.maxRotation = 6
        hop.cycleGap = 2.5
        hop.timer = -0.4 * i
        go:SetActive(true)
        unit.self = require(unit.luaClassName).New(unit, spec.label)
        Battle.order[i] = unit.self
    end
end

function Battle.Show()
    if Lobby.root ~= nil and Lobby.root.IsAlive then Lobby.root:SetActive(false) end
    Battle.root:SetActive(true)
    Battle.world:SetActive(true)
    Platform.Debug.Log("Battle shown")
end

function Battle.Close()
    Battle.root:SetActive(false)
    Battle.world:SetActive(false)
    Lobby.Show()
    Platform.Debug.Log("Battle closed")
end

function Battle.NextTurn()
    Battle.turn = Battle.turn % #Battle.order + 1
    Battle.Attack(Battle.order[Battle.turn])
end

-- A hit from a start overlap reports point zero: the effect then goes to the hit unit.
function Battle.Attack(attacker)
    local names = attacker:Attack(function(target, hit)
        local at = hit.point
        if hit.distance == 0 then at = target.go.transform.position end
        Battle.pool:Spawn(V3(at.X, at.Y, at.Z - 0.3))
        if Battle.onHit ~= nil then Battle.onHit(target, hit) end
    end)
    local list = #names > 0 and table.concat(names, ", ") or "-"
    Battle.hits.text = attacker.label .. " hits: " .. list
end

function Battle.ToggleAura()
    if Battle.aura.playing then
        Battle.aura:SmoothFadeOut(1)
    else
        Battle.aura:SmoothFadeIn(1)
    end
end

function Battle.Update()
    local t = Platform.Time.time
    Battle.aura.transform.localEulerAngles = V3(0, t * 200 % 360, 0)
    Battle.counter.text = "Effects live " .. Battle.pool.live .. ", pooled " .. Battle.pool:Pooled()
    if Platform.Input.GetMouseButtonDown(0) then
        local ray = Battle.camera:ScreenPointToRay(Platform.Input.mousePosition)
        local hits = Platform.Physics.RaycastAll(ray, 100, Battle.clickMask)
        if hits.Length > 0 then
            local unit = hits[0].collider:GetComponent(Quellar.UnitBase)
            if unit ~= nil and unit.self ~= nil then Battle.Attack(unit.self) end
        end
    end
end

return Battle
