-- The battle through the camera rig ("CameraRig" template): the scene camera and the camera of the unit labels
-- draw into textures that the interface camera shows; "Pause" blurs that picture behind a sharp pause panel.
-- The scene camera's holder follows the selected unit, hits shake the picture, a fallen unit loses its
-- colliders for a while, and a marker in the middle of the field keeps its place whatever its holder does.
local BattleRig = {}

local V3 = System.Numerics.Vector3
local V2 = System.Numerics.Vector2
local Find = require 'Find'
local BattleUnit = require 'BattleUnit'
local find = Find.For("the camera rig")

local UI_LAYER = 5
local SCENE_UI_LAYER = 8
local FALLEN_SECONDS = 3

-- Hooks the rig into the battle: it is made when the battle is shown and removed when it closes, because
-- the widgets of other screens take their event camera from whichever rig is there.
function BattleRig.Attach(battle)
    BattleRig.battle = battle
    BattleRig.paused = false
    -- Turns wait while the battle is paused.
    local nextTurn, show, close = battle.NextTurn, battle.Show, battle.Close
    battle.NextTurn = function()
        if BattleRig.paused then return end
        -- The turns' own hits leave the picture still; the player's attacks and every fall shake it.
        BattleRig.inTurn = true
        local ok, err = pcall(nextTurn)
        BattleRig.inTurn = false
        if not ok then error(err, 0) end
    end
    battle.Show = function()
        BattleRig.Load()
        show()
    end
    battle.Close = function()
        BattleRig.Detach()
        close()
    end
end

function BattleRig.Load()
    if BattleRig.loading or (BattleRig.root ~= nil and BattleRig.root.IsAlive) then return end
    BattleRig.loading = true
    local battle = BattleRig.battle
    VantorLib.ABX.AssetBundleXManager.Instance:Load("Assets/Res/templates/CameraRig.template", function(ab)
        BattleRig.loading = false
        if ab == nil then
            Platform.Debug.LogError("camera rig template missing")
            return
        end
        if battle.world.activeSelf then BattleRig.Build(battle, ab:Instantiate()) end
    end)
end

-- The battle's own camera and overlay canvas again, and the rig gone.
function BattleRig.Detach()
    local rig = BattleRig.rig
    if rig == nil or not rig.IsAlive then return end
    rig:ChangeToUnBlur(0)
    BattleRig.paused = false
    local battle = BattleRig.battle
    BattleRig.ownCamera.enabled = true
    battle.camera = BattleRig.ownCamera
    local canvas = battle.root:GetComponent(Platform.Canvas)
    canvas.renderMode = Platform.RenderMode.ScreenSpaceOverlay
    canvas.worldCamera = nil
    canvas.sortingOrder = 0
    -- The rig's waits end with it, so the fallen stand up now.
    for _, unit in ipairs(battle.order) do BattleRig.Rise(unit) end
    Platform.EngineObject.Destroy(BattleRig.root)
    BattleRig.root, BattleRig.rig, BattleRig.selected = nil, nil, nil
    Platform.Debug.Log("Battle rig removed")
end

function BattleRig.Build(battle, root)
    root.transform:SetParent(battle.world.transform, false)
    BattleRig.root = root
    local rig = root:GetComponent(VantorLib.CameraManager)
    BattleRig.rig = rig
    BattleRig.shaker = root:GetComponent(VantorLib.CameraShaker)
    BattleRig.runner = root:GetComponent(VantorLib.Coroutine_Runner)
    -- The blur material comes before the textures, so the rig takes it.
    rig.raw_blur.material = Platform.Material(Platform.Shader.Find("Quellar/RigBlur"))
    rig:InitRTs()
    -- Shown pixel for pixel, the scene pictures keep each texel whole, also while a shake moves them between pixels.
    rig.raw_scene.texture.filterMode = Platform.FilterMode.Point
    rig.raw_sceneUI.texture.filterMode = Platform.FilterMode.Point

    -- The battle's own camera hands its place and lens to the rig's scene cameras.
    local old = battle.camera
    BattleRig.ownCamera = old
    rig.sceneCameraContainer.position = old.transform.position
    rig.sceneCameraContainer.rotation = old.transform.rotation
    rig.sceneCamera.fieldOfView = old.fieldOfView
    rig.sceneUICamera.fieldOfView = old.fieldOfView
    rig.sceneCamera.backgroundColor = old.backgroundColor
    old.enabled = false
    battle.camera = rig.sceneCamera
    BattleRig.home = old.transform.position

    -- The battle's interface is drawn by the interface camera, over the scene pictures.
    local canvas = battle.root:GetComponent(Platform.Canvas)
    canvas.renderMode = Platform.RenderMode.ScreenSpaceCamera
    canvas.worldCamera = rig.uiCamera
    canvas.planeDistance = 10
    canvas.sortingOrder = 1

    -- The battle's texts take no pointer, so the unit list and "Pause" under their wide rectangles take clicks.
    BattleRig.QuietTexts(battle.root.transform)

    local post = rig.sceneCamera:GetComponent(Platform.PostProcessing.PostProcessLayer)
    BattleRig.bgBlur = post:AddSettings(VantorLib.BGBlur())
    BattleRig.bgBlur.enabled:Override(false)

    BattleRig.BuildLabels(battle, rig)
    BattleRig.BuildList(battle, root)
    BattleRig.BuildRing(root)
    BattleRig.BuildMarker(rig)

    BattleRig.pausePanel = find(root, "UnBlurCanvas/UnBlurContainer/PausePanel").gameObject
    find(root, "UICanvas/UIContainer/PauseButton"):GetComponent(Platform.UI.Button).onClick:AddListener(function() BattleRig.Pause() end)
    find(root, "UnBlurCanvas/UnBlurContainer/PausePanel/Box/ResumeButton"):GetComponent(Platform.UI.Button).onClick:AddListener(function() BattleRig.Resume() end)

    VantorLib.UpdateBehaviour.Bind(root, BattleRig).LuaUpdate = function() BattleRig.Update() end
    Platform.Debug.Log("Battle rig built")
    if VantorLib.LaunchOptions.battle == "paused" then BattleRig.Pause() end
end

function BattleRig.QuietTexts(t)
    local text = t:GetComponent(Platform.UI.Text)
    if text ~= nil then text.raycastTarget = false end
    for i = 0, t.childCount - 1 do BattleRig.QuietTexts(t:GetChild(i)) end
end

-- A unit's name in its team's colour, taking no pointer.
function BattleRig.UnitText(go, unit, size)
    local text = go:AddComponent(Platform.UI.Text)
    text.text = unit.label
    text.fontSize = size
    text.alignment = Platform.TextAnchor.MiddleCenter
    text.color = BattleRig.battle.teamColors[unit.stats.team]
    text.raycastTarget = false
    return text
end

-- One label per unit on the scene-interface camera's world canvas, kept above its unit.
function BattleRig.BuildLabels(battle, rig)
    BattleRig.labels = {}
    for i, unit in ipairs(battle.order) do
        local go = Platform.GameObject(unit.label .. "Label", Platform.RectTransform)
        go.layer = SCENE_UI_LAYER
        go.transform:SetParent(rig.sceneUIRoot, false)
        local rect = go:GetComponent(Platform.RectTransform)
        rect.sizeDelta = V2(240, 50)
        BattleRig.UnitText(go, unit, 28)
        BattleRig.labels[i] = { unit = unit, rect = rect }
    end
end

-- The unit list: a row per unit selects it; a click on the panel between rows goes to the nearest row.
-- The unit list in the top-left corner, allies on the left and enemies on the right: a row selects its unit,
-- and a click on the panel between rows goes to the nearest row.
function BattleRig.BuildList(battle, root)
    local list = find(root, "UICanvas/UIContainer/UnitList")
    BattleRig.rows = {}
    local placed = { 0, 0 }
    for i, unit in ipairs(battle.order) do
        local side = unit.stats.team == 1 and 0 or 1
        local line = placed[side + 1]
        placed[side + 1] = line + 1
        local row = Find.Child(list, "Row" .. i, V2(0, 1), V2(100, 28), V2(56 + side * 104, -20 - line * 32))
        row.layer = UI_LAYER
        row:AddComponent(Platform.UI.Image).color = Platform.Color(0.2, 0.24, 0.34, 1)
        local label = Find.Child(row.transform, "Label", V2(0.5, 0.5), V2(100, 28), V2(0, 0))
        label.layer = UI_LAYER
        BattleRig.UnitText(label, unit, 18)
        VantorLib.TouchBehaviour.Bind(row, {}).LuaOnPointerClick = function() BattleRig.Select(unit) end
        BattleRig.rows[i] = row
    end
    VantorLib.TouchBehaviour.Bind(list.gameObject, {}).LuaOnPointerClick = function(_, data) BattleRig.ForwardListClick(data) end
end

function BattleRig.ForwardListClick(data)
    local camera = BattleRig.rig.uiCamera
    local best, bestGap = nil, math.huge
    for _, row in ipairs(BattleRig.rows) do
        local at = camera:WorldToScreenPoint(row.transform.position)
        local gap = (at.X - data.position.X) ^ 2 + (at.Y - data.position.Y) ^ 2
        if gap < bestGap then best, bestGap = row, gap end
    end
    if best ~= nil then
        VantorLib.VantorExecuteEvents.ExecuteHierarchyClick(best.transform:Find("Label").gameObject, data)
    end
end

local function ringSprite()
    local size = 64
    local tex = Platform.Texture2D(size, size)
    local clear = Platform.Color(1, 1, 1, 0)
    local white = Platform.Color(1, 1, 1, 1)
    for y = 0, size - 1 do
        for x = 0, size - 1 do
            local d = math.sqrt((x - 31.5) ^ 2 + (y - 31.5) ^ 2)
            tex:SetPixel(x, y, (d > 24 and d < 31) and white or clear)
        end
    end
    tex:Apply()
    return Platform.Sprite.Create(tex, Platform.Rect(0, 0, size, size), V2(0.5, 0.5), size)
end

-- The selection ring lies on the ground; its layer setter lifts it above the floor.
function BattleRig.BuildRing(root)
    local ring = Platform.GameObject("SelectionRing")
    ring.transform:SetParent(root.transform, false)
    ring.transform.localEulerAngles = V3(90, 0, 0)
    ring.transform.localScale = V3(1.6, 1.6, 1)
    local sprite = ring:AddComponent(Platform.SpriteRenderer)
    sprite.sprite = ringSprite()
    sprite.color = Platform.Color(1, 0.9, 0.3, 1)
    local setter = ring:AddComponent(Pimsy.RendererLayerSetter)
    setter.orderInLayer = 1
    setter.layerID = sprite.sortingLayerID
    setter:SetLayer()
    ring:SetActive(false)
    BattleRig.ring = ring
end

-- A marker held by the moving camera holder, pinned in the middle of the field.
function BattleRig.BuildMarker(rig)
    local marker = Platform.GameObject("Marker")
    marker.transform:SetParent(rig.sceneCameraContainer, false)
    local sprite = marker:AddComponent(Platform.SpriteRenderer)
    local tex = Platform.Texture2D.whiteTexture
    sprite.sprite = Platform.Sprite.Create(tex, Platform.Rect(0, 0, tex.width, tex.height), V2(0.5, 0), tex.width)
    sprite.color = Platform.Color(1, 0.85, 0.35, 1)
    sprite.sortingOrder = 2
    local pin = marker:AddComponent(VantorLib.StaticInGlobal)
    pin.position = V3(0, 0, 0.6)
    pin.eulerAngles = V3(30, 0, 0)
    pin.scale = V3(0.15, 0.9, 1)
    BattleRig.marker = marker
end

function BattleRig.Select(unit)
    BattleRig.selected = unit
    BattleRig.ring:SetActive(true)
    Platform.Debug.Log("Battle selected " .. unit.label)
end

function BattleRig.Pause() BattleRig.SetPaused(true) end

function BattleRig.Resume() BattleRig.SetPaused(false) end

-- Paused: the picture blurs (the rig's blur and the scene camera's) behind the sharp pause panel.
function BattleRig.SetPaused(paused)
    if BattleRig.paused == paused then return end
    BattleRig.paused = paused
    BattleRig.pausePanel:SetActive(paused)
    BattleRig.bgBlur.enabled:Override(paused)
    if paused then BattleRig.rig:ChangeToBlur() else BattleRig.rig:ChangeToUnBlur() end
    Platform.Debug.Log(paused and "Battle paused" or "Battle resumed")
end

-- A hit the player asks for shakes the picture by its damage, a fall shakes it hard; a unit that falls loses
-- its colliders and comes back a while later.
function BattleRig.OnHit(unit, damage, falls)
    if BattleRig.rig == nil or not BattleRig.rig.IsAlive then return end
    if falls then
        BattleRig.shaker:Shake(1.2)
    elseif not BattleRig.inTurn then
        BattleRig.shaker:ShakeStr(string.format("%.3f,0,-1,0,0.3", math.min(1.2, damage / 8000)))
    end
    if not falls or unit.fallenColour ~= nil then return end
    local go = unit.go
    local sprite = go:GetComponent(Platform.SpriteRenderer)
    local colour = sprite.color
    unit.fallenColour = colour
    sprite.color = Platform.Color(colour.r * 0.4, colour.g * 0.4, colour.b * 0.4, 0.6)
    local off = go:GetComponent(VantorLib.DisableAllColliders) or go:AddComponent(VantorLib.DisableAllColliders)
    off:DoIt()
    Platform.Debug.Log("Battle unit fell: " .. unit.label)
    BattleRig.runner:YieldAndCallback(Platform.WaitForSeconds(FALLEN_SECONDS), function() BattleRig.Rise(unit) end)
end

-- A fallen unit stands again: its colour and its collider back.
function BattleRig.Rise(unit)
    local go = unit.go
    if unit.fallenColour == nil or not go.IsAlive then return end
    go:GetComponent(Platform.SpriteRenderer).color = unit.fallenColour
    go:GetComponent(Platform.Collider).enabled = true
    unit.fallenColour = nil
    Platform.Debug.Log("Battle unit back: " .. unit.label)
end

local takeHit = BattleUnit.TakeHit
function BattleUnit:TakeHit(damage)
    local falls = self.stats.hp > 0 and self.stats.hp <= damage
    takeHit(self, damage)
    BattleRig.OnHit(self, damage, falls)
end

function BattleRig.Update()
    local rig = BattleRig.rig
    local k = 1 - math.exp(-Platform.Time.deltaTime * 4)
    local home = BattleRig.home
    local tx, tz = home.X, home.Z
    local selected = BattleRig.selected
    if selected ~= nil then
        local p = selected.go.transform.position
        tx, tz = home.X + p.X * 0.6, home.Z + p.Z * 0.6
        BattleRig.ring.transform.position = V3(p.X, 0.03, p.Z)
    end
    local c = rig.sceneCameraContainer.position
    rig.sceneCameraContainer.position = V3(c.X + (tx - c.X) * k, c.Y, c.Z + (tz - c.Z) * k)
    rig.sceneUIRoot.rotation = rig.sceneCamera.transform.rotation
    for _, label in ipairs(BattleRig.labels) do
        local p = label.unit.go.transform.position
        label.rect.position = V3(p.X, p.Y + 1.1, p.Z)
    end
end

return BattleRig
