-- The battle's motion and coins: a banner swings, the turn label breathes, a warning label flashes, pickups
-- spin and bob; enemies idle with soft squashing jumps. "Slow" sets the time scale 0.3 on these motion
-- components and on a TimeScaler over the effects, so they alone slow down. A defeated unit throws coins that
-- bounce off the floor and the walls (layers 15 and 20); "Collect" flies them to the hero and counts arrivals.
-- Sparkles home on the hero. `--battle slow` and `--battle collect` press the buttons at start.
local BattleMap = require 'BattleMap'
local BattleUnit = require 'BattleUnit'

local BattleShow = {}

local V3 = System.Numerics.Vector3
local V2 = System.Numerics.Vector2
local Colour = Platform.Color
local Effects = VantorLib.Effects
local child = require('Find').Child

BattleShow.slowScale = 0.3
BattleShow.coinsPerDefeat = 24

local function whiteSprite()
    local tex = Platform.Texture2D.whiteTexture
    return Platform.Sprite.Create(tex, Platform.Rect(0, 0, tex.width, tex.height), V2(0.5, 0.5), tex.width)
end

local function sprite(parent, name, position, scale, colour)
    local go = Platform.GameObject(name)
    go.transform:SetParent(parent, false)
    go.transform.localPosition = position
    go.transform.localScale = scale
    local r = go:AddComponent(Platform.SpriteRenderer)
    r.sprite = BattleShow.white
    r.color = colour
    return go
end

-- A round texture: an opaque disc with a soft rim.
local function disc(size, colour)
    local tex = Platform.Texture2D(size, size)
    local c = (size - 1) / 2
    for y = 0, size - 1 do
        for x = 0, size - 1 do
            local d = math.sqrt((x - c) ^ 2 + (y - c) ^ 2) / c
            local a = math.max(0, math.min(1, (1 - d) * 4))
            local shade = 0.8 + 0.2 * (1 - d)
            tex:SetPixel(x, y, Colour(colour.r * shade, colour.g * shade, colour.b * shade, a))
        end
    end
    tex:Apply()
    return tex
end

local function effectMaterial(tint, texture)
    local m = Platform.Material(Platform.Shader.Find("Quellar/Effect"))
    m:SetColor("_TintColor", tint)
    m.mainTexture = texture
    return m
end

local function label(root, name, content, anchor, position, size, colour)
    local go = child(root.transform, name, anchor, V2(560, 44), position)
    local t = go:AddComponent(Platform.UI.Text)
    t.text = content
    t.fontSize = size
    t.alignment = Platform.TextAnchor.MiddleCenter
    t.color = colour
    return t
end

local function button(root, name, caption, position, colour, onClick)
    local go = child(root.transform, name, V2(0.5, 0), V2(200, 60), position)
    local img = go:AddComponent(Platform.UI.Image)
    img.color = colour
    local b = go:AddComponent(Platform.UI.Button)
    b.targetGraphic = img
    b.onClick:AddListener(onClick)
    local t = label(go, "Label", caption, V2(0.5, 0.5), V2(0, 0), 26, Colour(1, 1, 1, 1))
    t.rectTransform.sizeDelta = V2(200, 60)
    return b, img
end

-- Keeps a motion component, so "Slow" reaches it.
local function motion(component)
    table.insert(BattleShow.motions, component)
    return component
end

function BattleShow.Build(Battle, root, world)
    BattleShow.battle = Battle
    BattleShow.white = whiteSprite()
    BattleShow.motions = {}
    world:Find("Ground").gameObject:SetActive(false)
    BattleMap.Build(world)
    BattleShow.BuildScenery(world)
    BattleShow.BuildUnits(Battle)
    BattleShow.BuildCoins(world, Battle)
    BattleShow.BuildInterface(root, Battle)
    BattleShow.HookBattle(Battle)
    VantorLib.UpdateBehaviour.Bind(BattleShow.coins.gameObject, BattleShow).LuaUpdate = function() BattleShow.Update() end
    local word = VantorLib.LaunchOptions.battle
    if word == "slow" then BattleShow.ToggleSlow() end
    BattleShow.pendingCollect = word == "collect"
    BattleShow.openAt = Platform.Time.time + 0.5
end

function BattleShow.BuildScenery(world)
    -- The banner hangs from its pivot at the top of a pole and swings about it.
    local pole = sprite(world, "Pole", V3(-3.3, 1.2, 4.2), V3(0.08, 2.4, 1), Colour(0.55, 0.42, 0.3, 1))
    local pivot = Platform.GameObject("BannerPivot")
    pivot.transform:SetParent(world, false)
    pivot.transform.localPosition = V3(-3.25, 2.3, 4.15)
    sprite(pivot.transform, "Banner", V3(0.45, -0.5, 0), V3(0.8, 0.9, 1), Colour(0.85, 0.2, 0.25, 1))
    local swing = motion(pivot:AddComponent(Effects.Swinger))
    swing.targetAngle = V3(0, 0, 30)
    swing.cycleGap = 1
    BattleShow.pole = pole

    -- Pickups turn about their upright axis and bob up and down, forwards then back, for ever.
    local spots = { V3(0.2, 0.45, 2.8), V3(-3.2, 0.45, 1.2), V3(3.3, 0.45, -0.4) }
    local colours = { Colour(1, 0.82, 0.25, 1), Colour(0.4, 1, 0.55, 1), Colour(0.6, 0.75, 1, 1) }
    for i, at in ipairs(spots) do
        local go = sprite(world, "Pickup" .. i, at, V3(0.45, 0.45, 1), colours[i])
        go:SetActive(false)
        local spin = motion(go:AddComponent(Effects.Rotator))
        spin.speed = V3(0, 160, 0)
        local bob = go:AddComponent(Platform.Tweening.TweenAnimation)
        bob.animationType = Platform.Tweening.TweenAnimationType.LocalMove
        bob.isRelative = true
        bob.endValueV3 = V3(0, 0.3, 0)
        bob.duration = 0.6 + 0.15 * i
        bob.easeType = Platform.Tweening.Ease.InOutSine
        local seq = motion(go:AddComponent(Effects.TweenSequence))
        seq.inverse = true
        seq.loopTimes = -1
        go:SetActive(true)
    end
end

-- Allies keep their tilting hops; enemies squash and stretch.
function BattleShow.BuildUnits(Battle)
    for i, spec in ipairs(Battle.units) do
        local go = Battle.order[i].go
        local hop = go:GetComponent(Effects.Bouncer)
        if spec.team == 2 then
            Platform.EngineObject.DestroyImmediate(hop)
            local soft = motion(go:AddComponent(Effects.SoftBouncer))
            soft.targetPosY = 0.35
            soft.duangPower = 0.12
            soft.cycleGap = 2.2
            soft.timer = -0.3 * i
        else
            motion(hop)
        end
    end
end

function BattleShow.BuildCoins(world, Battle)
    -- Walls the coins bounce off: the sides on layer 15, the back and front on layer 20. Each stands on a
    -- low stone kerb; the four kerbs are merged into one mesh by the walls' MeshCombiner when it starts.
    local wallsGo = Platform.GameObject("Walls")
    wallsGo:SetActive(false)
    wallsGo.transform:SetParent(world, false)
    wallsGo:AddComponent(Platform.MeshFilter)
    wallsGo:AddComponent(Platform.MeshRenderer)
    wallsGo:AddComponent(VantorLib.MeshCombiner)
    local stone = Platform.Material(Platform.Shader.Find("Quellar/Unlit"))
    stone.color = Colour(0.42, 0.4, 0.36, 1)
    local walls = {
        { layer = 15, at = V3(-4.6, 1, 1), size = V3(0.2, 3, 12) },
        { layer = 15, at = V3(4.6, 1, 1), size = V3(0.2, 3, 12) },
        { layer = 20, at = V3(0, 1, 5.6), size = V3(9.4, 3, 0.2) },
        { layer = 20, at = V3(0, 1, -3.6), size = V3(9.4, 3, 0.2) },
    }
    for i, w in ipairs(walls) do
        local go = Platform.GameObject("CoinWall" .. i)
        go.layer = w.layer
        go.transform:SetParent(wallsGo.transform, false)
        go.transform.localPosition = w.at
        go:AddComponent(Platform.BoxCollider).size = w.size
        local kerb = Platform.GameObject("Kerb")
        kerb.transform:SetParent(go.transform, false)
        kerb.transform.localPosition = V3(0, 0.1 - w.at.Y, 0)
        kerb.transform.localScale = V3(w.size.X, 0.2, w.size.Z)
        kerb:AddComponent(Platform.MeshFilter).sharedMesh = Platform.Mesh.BuiltIn("Cube")
        kerb:AddComponent(Platform.MeshRenderer).sharedMaterial = stone
    end
    wallsGo:SetActive(true)
    BattleShow.walls = wallsGo

    local coinsGo = Platform.GameObject("Coins")
    coinsGo:SetActive(false)
    coinsGo.transform:SetParent(world, false)
    local ps = coinsGo:AddComponent(Platform.ParticleSystem)
    ps.emission.enabled = false
    ps.main.simulationSpace = Platform.ParticleSystemSimulationSpace.World
    ps.main.maxParticles = 500
    ps.main.startRotation3D = true
    local coinRenderer = coinsGo:AddComponent(Platform.ParticleSystemRenderer)
    coinRenderer.sharedMaterial = effectMaterial(Colour(1, 0.85, 0.3, 1), disc(16, Colour(1, 0.9, 0.45, 1)))
    BattleShow.coins = coinsGo:AddComponent(Quellar.CoinController)
    coinsGo:SetActive(true)
    BattleShow.collected = 0
    BattleShow.lastCount = 0

    -- Sparkles rise from the enemies' side and home on the hero.
    local sparkGo = Platform.GameObject("Sparkles")
    sparkGo:SetActive(false)
    sparkGo.transform:SetParent(world, false)
    sparkGo.transform.localPosition = V3(2.2, 1.2, 1.2)
    local sparks = sparkGo:AddComponent(Platform.ParticleSystem)
    sparks.main.simulationSpace = Platform.ParticleSystemSimulationSpace.World
    sparks.main.startLifetime = Platform.MinMaxCurve(150)
    sparks.main.startSpeed = Platform.MinMaxCurve(3)
    sparks.main.startSize = Platform.MinMaxCurve(0.18)
    sparks.emission.rateOverTime = Platform.MinMaxCurve(5)
    sparks.shape.shapeType = Platform.ParticleSystemShapeType.Sphere
    sparks.shape.radius = 0.4
    sparkGo:AddComponent(Platform.ParticleSystemRenderer).sharedMaterial =
        effectMaterial(Colour(0.75, 1, 1, 1), disc(8, Colour(1, 1, 1, 1)))
    local homing = sparkGo:AddComponent(Quellar.Effects.TargetedParticle)
    homing.target = Battle.order[1].go.transform
    homing.addSpeed = 12
    homing.speedLerpDelay = 0.2
    homing.minDistance = 0.3
    sparkGo:SetActive(true)

    -- The effects' own time scale: the sparkles and the aura. Not the coins: their controller pulls them
    -- down on the frame's own time, so a slower simulation would only flatten their throws.
    local scalerGo = Platform.GameObject("EffectTime")
    scalerGo.transform:SetParent(world, false)
    BattleShow.scaler = scalerGo:AddComponent(Effects.TimeScaler)
    BattleShow.scaler.particles:Add(sparks)
    BattleShow.scaler.particles:Add(world:Find("Aura/Glow"):GetComponent(Platform.ParticleSystem))
end

function BattleShow.BuildInterface(root, Battle)
    BattleShow.turnLabel = label(root, "Turn", "Turn 1", V2(0.5, 1), V2(0, -320), 30, Colour(1, 1, 1, 1))
    local breath = motion(BattleShow.turnLabel.gameObject:AddComponent(Effects.ColorBreath))
    breath.cycleTime = 0.8
    breath.color_0 = Colour(1, 1, 1, 1)
    breath.color_1 = Colour(1, 0.8, 0.3, 1)
    BattleShow.warning = label(root, "Warning", "Mind the pits and the water!", V2(0.5, 0), V2(0, 345), 26, Colour(1, 0.3, 0.2, 1))
    local flash = motion(BattleShow.warning.gameObject:AddComponent(Effects.ColorFlash))
    flash.color_0 = Colour(1, 0.15, 0.1, 1)
    flash.color_1 = Colour(1, 0.9, 0.2, 1)
    flash.time_0 = 0.8
    flash.time_1 = 1.6
    BattleShow.coinLabel = label(root, "CoinCount", "Coins collected 0", V2(0.5, 0), V2(0, 305), 24, Colour(1, 0.9, 0.5, 1))
    local _, slowImage = button(root, "SlowButton", "Slow", V2(-120, 250), Colour(0.3, 0.5, 0.35, 1), function() BattleShow.ToggleSlow() end)
    BattleShow.slowImage = slowImage
    button(root, "CollectButton", "Collect", V2(120, 250), Colour(0.6, 0.48, 0.2, 1), function() BattleShow.Collect() end)
end

-- A defeat throws coins; each turn shows its number. Both wrap the battle's own functions.
function BattleShow.HookBattle(Battle)
    local takeHit = BattleUnit.TakeHit
    BattleUnit.TakeHit = function(unit, damage)
        local defeated = unit.stats.hp > 0 and unit.stats.hp - damage <= 0
        takeHit(unit, damage)
        if defeated then BattleShow.ThrowCoins(unit.go.transform.position) end
    end
    local nextTurn = Battle.NextTurn
    Battle.NextTurn = function()
        nextTurn()
        BattleShow.turnLabel.text = "Turn " .. Battle.turn
    end
end

function BattleShow.ThrowCoins(at)
    BattleShow.coins:Emit(V3(at.X, 0.4, at.Z), V3(0, 1, 0), 0.32, 1.5, 0.7, BattleShow.coinsPerDefeat)
end

function BattleShow.ToggleSlow()
    BattleShow.slow = not BattleShow.slow
    local scale = BattleShow.slow and BattleShow.slowScale or 1
    for _, m in ipairs(BattleShow.motions) do
        if m.IsAlive then m.timeScale = scale end
    end
    BattleShow.scaler.timeScale = scale
    BattleShow.slowImage.color = BattleShow.slow and Colour(0.35, 0.8, 0.45, 1) or Colour(0.3, 0.5, 0.35, 1)
    Platform.Debug.Log("Battle slow " .. tostring(BattleShow.slow))
end

function BattleShow.Collect()
    BattleShow.collecting = true
    BattleShow.coins:SetStateTarget(BattleShow.battle.order[1].go.transform)
end

-- The opening volley comes from the enemies' brute half a second in, so coins lie about from the start.
function BattleShow.Update()
    local coins = BattleShow.coins
    if not BattleShow.opened and Platform.Time.time >= BattleShow.openAt then
        BattleShow.opened = true
        BattleShow.ThrowCoins(BattleShow.battle.order[6].go.transform.position)
        if BattleShow.pendingCollect then BattleShow.Collect() end
    end
    local count = coins.particleCount
    if BattleShow.collecting then
        if count < BattleShow.lastCount then
            BattleShow.collected = BattleShow.collected + BattleShow.lastCount - count
            BattleShow.coinLabel.text = "Coins collected " .. BattleShow.collected
        end
        if count == 0 then
            BattleShow.collecting = false
            coins:SetStateFree()
        end
    end
    BattleShow.lastCount = count
end

return BattleShow
