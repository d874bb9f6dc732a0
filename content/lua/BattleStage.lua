-- The battle stage's weather and scene followers, built from the "BattleStage" template over the battle's
-- world: three weather looks (clear, rain following the camera, fog in the stage's and the tower's air
-- materials), a tower that lights its lamp in the rain, drifting clouds, props placed at random, a backdrop
-- that tilts with the mouse, and for each unit an hp bar pinned over it, a blob shadow on the ground and a
-- coin that flies to the counter when it is hit. "Weather" switches looks at once; held, it fades.
local BattleStage = {}

local V3 = System.Numerics.Vector3
local V2 = System.Numerics.Vector2
local Fx = VantorLib.Effects
local child = require('Find').Child

BattleStage.lookNames = { [0] = "Clear", [1] = "Rain", [2] = "Fog" }
-- `--battle fog` (or rain) opens the stage in that look.
BattleStage.startLooks = { clear = 0, rain = 1, fog = 2 }
BattleStage.fadeSeconds = 1.5
-- Blob shadows fall on layers 8 and 9: the map's floor is on 8.
BattleStage.groundLayer = 8
BattleStage.coins = 0

function BattleStage.Attach(battle, world, root)
    BattleStage.battle = battle
    BattleStage.world = world
    BattleStage.root = root
    local path = "Assets/Res/templates/BattleStage.template"
    VantorLib.ABX.AssetBundleXManager.Instance:Load(path, function(ab)
        if ab == nil then
            Platform.Debug.LogError("battle stage template missing: " .. path)
            return
        end
        BattleStage.Build(ab:Instantiate())
    end)
end

-- Every sprite renderer of the template draws the white sprite, tinted by its colour.
local function fillSprites(t, sprite)
    local r = t:GetComponent(Platform.SpriteRenderer)
    if r ~= nil and r.sprite == nil then r.sprite = sprite end
    for i = 0, t.childCount - 1 do fillSprites(t:GetChild(i), sprite) end
end

-- A soft dark disc, the projectors' shadow.
local function blobTexture()
    local n = 32
    local tex = Platform.Texture2D(n, n)
    for y = 0, n - 1 do
        for x = 0, n - 1 do
            local dx, dy = (x + 0.5) / n * 2 - 1, (y + 0.5) / n * 2 - 1
            local k = math.max(0, 1 - math.sqrt(dx * dx + dy * dy))
            tex:SetPixel(x, y, Platform.Color(0, 0, 0, math.min(1, k * 1.6) * 0.55))
        end
    end
    tex:Apply()
    return tex
end

local function airMaterial()
    local m = Platform.Material(Platform.Shader.Find("Quellar/StageAir"))
    m:SetColor("_Air", Platform.Color(1, 1, 1, 0))
    m:SetFloat("_StartZ", 100)
    m:SetFloat("_Step", 1)
    return m
end

local function faceCamera(t, cam)
    local face = t:GetComponent(Fx.FaceToCamera)
    if face ~= nil then face.cam = cam end
    for i = 0, t.childCount - 1 do faceCamera(t:GetChild(i), cam) end
end

function BattleStage.Build(go)
    local battle, world, root = BattleStage.battle, BattleStage.world, BattleStage.root
    local cam = battle.camera
    local t = go.transform
    t:SetParent(world, false)
    BattleStage.go = go
    local tex = Platform.Texture2D.whiteTexture
    BattleStage.white = Platform.Sprite.Create(tex, Platform.Rect(0, 0, tex.width, tex.height), V2(0.5, 0.5), tex.width)
    fillSprites(t, BattleStage.white)

    -- The stage's air lies on the map's floor and the backdrop, the tower's on its own material. The floor
    -- keeps its own shader, which reads the air too. A box of the floor's shape on layer 8, drawing nothing,
    -- takes the blob shadows (the floor itself stays on the layer its camera draws).
    local floor = world:Find("Map/Floor")
    local ground = Platform.GameObject("ShadowGround")
    ground.layer = BattleStage.groundLayer
    ground.transform:SetParent(floor.parent, false)
    ground.transform.localPosition = floor.localPosition
    ground.transform.localEulerAngles = floor.localEulerAngles
    ground.transform.localScale = floor.localScale
    ground:AddComponent(Platform.BoxCollider).size = V3(1, 1, 0.02)
    local floorRenderer = floor:GetComponent(Platform.MeshRenderer)
    local floorMaterial = floorRenderer.sharedMaterial
    floorMaterial:SetColor("_Air", Platform.Color(1, 1, 1, 0))
    local stageAir = airMaterial()
    t:Find("Backdrop"):GetComponent(Platform.SpriteRenderer).sharedMaterial = stageAir
    local towerAir = airMaterial()
    t:Find("Tower/Body"):GetComponent(Platform.SpriteRenderer).sharedMaterial = towerAir
    t:Find("Tower/Roof"):GetComponent(Platform.SpriteRenderer).sharedMaterial = towerAir

    -- Followers take the battle camera before they wake.
    t:Find("Rain"):GetComponent(Fx.FollowCamera).cam = cam
    faceCamera(t, cam)

    local stage = go:GetComponent(Fx.StageDict)
    BattleStage.stage = stage
    local look = BattleStage.startLooks[VantorLib.LaunchOptions.battle or ""]
    if look ~= nil then stage.currIdx = look end
    go:SetActive(true)
    -- Collected once the materials are set: the stage's own renderers, then the battle's floor.
    stage:Reset()
    stage.rendererList:Add(floorRenderer)
    BattleStage.AirOnMap(floor.parent, stage)
    t:Find("Tower"):GetComponent(Fx.StageBuildingDict):Reset()
    BattleStage.backdrop = t:Find("Backdrop"):GetComponent(Fx.AcceTransformer)

    BattleStage.BuildButton(root)
    BattleStage.BuildUnits(battle, world, root, cam)
    battle.onHit = function(target) BattleStage.Coin(target.go.transform.position) end
    VantorLib.UpdateBehaviour.Bind(go, BattleStage).LuaUpdate = function() BattleStage.Update() end
    Platform.Debug.Log("Battle stage built, look " .. BattleStage.lookNames[stage.currIdx])
end

-- The map's pit, water and foam planes draw unlit; they take the stage air shader (unlit with air) and join
-- the stage's air, one renderer for each material they share.
function BattleStage.AirOnMap(map, stage)
    local unlit = Platform.Shader.Find("Quellar/Unlit")
    local air = Platform.Shader.Find("Quellar/StageAir")
    local seen = {}
    for i = 0, map.childCount - 1 do
        local r = map:GetChild(i):GetComponent(Platform.MeshRenderer)
        local m = r ~= nil and r.sharedMaterial or nil
        if m ~= nil and m.shader == unlit and not seen[m] then
            seen[m] = true
            m.shader = air
            m:SetColor("_Air", Platform.Color(1, 1, 1, 0))
            stage.rendererList:Add(r)
        end
    end
end

function BattleStage.BuildButton(root)
    local go = child(root.transform, "WeatherButton", V2(0.5, 0), V2(200, 70), V2(120, 170))
    local img = go:AddComponent(Platform.UI.Image)
    img.color = Platform.Color(0.3, 0.4, 0.55, 1)
    local button = go:AddComponent(VantorLib.UI.ButtonEx)
    button.targetGraphic = img
    button.onClick:AddListener(function() BattleStage.NextLook(false) end)
    button.onHold:AddListener(function() BattleStage.NextLook(true) end)
    local label = child(go.transform, "Label", V2(0.5, 0.5), V2(200, 70), V2(0, 0)):AddComponent(Platform.UI.Text)
    label.fontSize = 24
    label.alignment = Platform.TextAnchor.MiddleCenter
    label.color = Platform.Color(1, 1, 1, 1)
    BattleStage.weatherLabel = label
    BattleStage.ShowLook()
end

function BattleStage.ShowLook()
    BattleStage.weatherLabel.text = "Weather: " .. BattleStage.lookNames[BattleStage.stage.currIdx]
end

-- A click switches at once; a hold fades.
function BattleStage.NextLook(fade)
    local stage = BattleStage.stage
    local nextLook = (stage.currIdx + 1) % stage.weathers.Count
    if fade then
        stage:FadeWeather(nextLook, BattleStage.fadeSeconds)
    else
        stage:SetWeather(nextLook)
    end
    BattleStage.ShowLook()
end

function BattleStage.BuildUnits(battle, world, root, cam)
    local shadowMaterial = Platform.Material(Platform.Shader.Find("Quellar/Unlit"))
    shadowMaterial.mainTexture = blobTexture()
    shadowMaterial.color = Platform.Color(1, 1, 1, 1)

    -- Hp bars live on a panel the size of the screen and stay within 50 units of the area around the field.
    local bars = child(root.transform, "HpBars", V2(0.5, 0.5), V2(0, 0), V2(0, 0))
    local panel = bars:GetComponent(Platform.RectTransform)
    panel.anchorMin = V2(0, 0)
    panel.anchorMax = V2(1, 1)
    bars.transform:SetSiblingIndex(1)
    local area = child(bars.transform, "BarArea", V2(0.5, 0.5), V2(540, 560), V2(0, -40)):GetComponent(Platform.RectTransform)

    BattleStage.bars = {}
    for i, unit in ipairs(battle.order) do
        local go = unit.go
        go:AddComponent(Fx.FaceToCamera).cam = cam

        -- On the default layer, which the scene camera draws and no hit test reaches.
        local shadow = Platform.GameObject("Shadow" .. i)
        shadow.transform:SetParent(world, false)
        shadow.transform.eulerAngles = V3(90, 0, 0)
        local box = shadow:AddComponent(Platform.BoxCollider)
        box.size = V3(0.5, 0.5, 0.3)
        local projector = shadow:AddComponent(Platform.Projector)
        projector.orthographic = true
        projector.material = shadowMaterial
        projector.ignoreLayers = ~Fx.ShadowProjector.layerMask
        local caster = shadow:AddComponent(Fx.ShadowProjector)
        caster:Reset()
        caster.box = box
        caster.heightCaps = 1.5
        local sync = shadow:AddComponent(Fx.LocalPositionSync)
        sync.target = go.transform
        sync.offset = V3(0, -0.6, 0)
        local at = go.transform.localPosition
        shadow.transform.localPosition = V3(at.X, at.Y - 0.6, at.Z)

        local bg = child(bars.transform, "Hp" .. i, V2(0.5, 0.5), V2(76, 12), V2(0, 0))
        bg:AddComponent(Platform.UI.Image).color = Platform.Color(0.08, 0.08, 0.1, 0.85)
        local fill = child(bg.transform, "Fill", V2(0, 0.5), V2(72, 8), V2(2, 0))
        fill:GetComponent(Platform.RectTransform).pivot = V2(0, 0.5)
        fill:AddComponent(Platform.UI.Image).color = battle.teamColors[go:GetComponent(Quellar.HeroStats).team]
        local pin = bg:AddComponent(Fx.PositionSync)
        pin.target = go.transform
        pin.targetCamera = cam
        pin.uiPanel = panel
        pin.offset = V3(0, 0.75, 0)
        pin.clamp = area
        pin.overClamp = 50
        BattleStage.bars[i] = { unit = unit, fill = fill:GetComponent(Platform.RectTransform) }
    end

    -- Coins fly from a hit unit to the counter at the top left.
    BattleStage.counter = child(root.transform, "Coins", V2(0, 1), V2(200, 40), V2(110, -330)):AddComponent(Platform.UI.Text)
    BattleStage.counter.fontSize = 26
    BattleStage.counter.color = Platform.Color(1, 0.85, 0.3, 1)
    BattleStage.counter.text = "Coins 0"
    local target = Platform.GameObject("CoinTarget")
    target.transform:SetParent(world, false)
    target.transform.position = cam:ScreenToWorldPoint(V3(60, Platform.Screen.height - 330, 6))
    BattleStage.coinTarget = target.transform
end

function BattleStage.Coin(from)
    local go = Platform.GameObject("Coin")
    go.transform:SetParent(BattleStage.world, false)
    go.transform.position = V3(from.X, from.Y + 0.6, from.Z)
    go.transform.localScale = V3(0.28, 0.28, 1)
    local sprite = go:AddComponent(Platform.SpriteRenderer)
    sprite.sprite = BattleStage.white
    sprite.color = Platform.Color(1, 0.82, 0.2, 1)
    sprite.sortingOrder = 9
    go:AddComponent(Fx.FaceToCamera).cam = BattleStage.battle.camera
    local move = go:AddComponent(Fx.MoveToTarget)
    move.target = BattleStage.coinTarget
    move.duration = 0.7
    move.endScale = V3(0.1, 0.1, 1)
    move.callback = function()
        BattleStage.coins = BattleStage.coins + 1
        BattleStage.counter.text = "Coins " .. BattleStage.coins
        Platform.EngineObject.Destroy(go)
    end
end

function BattleStage.Update()
    for _, bar in ipairs(BattleStage.bars) do
        local stats = bar.unit.stats
        bar.fill.sizeDelta = V2(72 * stats.hp / bar.unit.maxHp, 8)
    end
    -- The mouse stands in for the device's tilt.
    local mouse = Platform.Input.mousePosition
    local x = mouse.X / Platform.Screen.width - 0.5
    local y = mouse.Y / Platform.Screen.height - 0.5
    BattleStage.backdrop.acce = V3.Normalize(V3(x * 0.5, y * 0.5, 1))
end

return BattleStage
