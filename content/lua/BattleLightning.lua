-- The lightning skill: a Bezier line from the selected unit (the one whose turn it is) to the nearest enemy,
-- with a spark riding at its head. The bolt's target end is aimed at the target again every frame, so it
-- follows the target while it hops. "Lightning" casts it; opened with --battle lightning the battle casts
-- one bolt after another by itself.
local Find = require 'Find'

local BattleLightning = {}

local V3 = System.Numerics.Vector3
local find = Find.For("the battle screen")

-- The bolt's colour over its whole length, so it shows as one colour on the screen.
BattleLightning.color = Platform.Color(0.7, 0.5, 1, 1)
BattleLightning.sparkColor = Platform.Color(1, 1, 1, 1)

function BattleLightning.Attach(battle, world, root)
    local self = BattleLightning
    self.battle = battle
    self.world = world
    self.bolts = 0
    self.auto = VantorLib.LaunchOptions.battle == "lightning"
    local tex = Platform.Texture2D.whiteTexture
    self.sprite = Platform.Sprite.Create(tex, Platform.Rect(0, 0, tex.width, tex.height), System.Numerics.Vector2(0.5, 0.5), tex.width)

    -- A button beside the aura's, made from it.
    local aura = find(root, "AuraButton")
    local button = Platform.EngineObject.Instantiate(aura.gameObject, aura.parent)
    button.name = "LightningButton"
    local rect = button:GetComponent(Platform.RectTransform)
    rect.anchoredPosition = System.Numerics.Vector2(-120, 170)
    button.transform:Find("Label"):GetComponent(Platform.UI.Text).text = "Lightning"
    local click = button:GetComponent(Platform.UI.Button).onClick
    click:RemoveAllListeners()
    click:AddListener(function() self.Cast(self.Caster()) end)

    local skill = Platform.GameObject("LightningSkill")
    skill.transform:SetParent(world, false)
    VantorLib.UpdateBehaviour.Bind(skill, self).LuaUpdate = function() self.Update() end
end

-- The selected unit: the one whose turn it is, the first one before any turn.
function BattleLightning.Caster()
    local battle = BattleLightning.battle
    return battle.order[battle.turn] or battle.order[1]
end

-- The nearest unit of the other side.
function BattleLightning.TargetOf(caster)
    local from = caster.go.transform.position
    local best, bestDist = nil, math.huge
    for _, unit in ipairs(BattleLightning.battle.order) do
        if unit.stats.team ~= caster.stats.team then
            local p = unit.go.transform.position
            local d = (p.X - from.X) ^ 2 + (p.Z - from.Z) ^ 2
            if d < bestDist then best, bestDist = unit, d end
        end
    end
    return best
end

local function keys(curve, list)
    for _, k in ipairs(list) do curve:AddKey(k[1], k[2]) end
    return curve
end

-- A node of the bolt at a local point, its handle `bend` long along a turned right axis.
local function node(parent, name, at, bend, turn)
    local go = Platform.GameObject(name)
    go.transform:SetParent(parent, false)
    go.transform.localPosition = at
    go.transform.localEulerAngles = V3(0, turn, 35)
    go.transform.localScale = V3(bend, 1, 1)
    return go
end

function BattleLightning.Cast(caster)
    local self = BattleLightning
    local target = caster and self.TargetOf(caster)
    if target == nil then return nil end
    self.bolts = self.bolts + 1
    local go = Platform.GameObject("Lightning" .. self.bolts)
    go:SetActive(false)
    go.transform:SetParent(self.world, false)
    local lr = go:AddComponent(Platform.LineRenderer)
    lr.useWorldSpace = false
    lr.sortingOrder = 20
    lr.widthMultiplier = 0.16
    lr.widthCurve = keys(Platform.AnimationCurve(), { { 0, 0.3 }, { 0.2, 1 }, { 0.8, 1 }, { 1, 0.3 } })
    local gradient = Platform.Gradient()
    gradient:SetKeys(
        { Platform.GradientColorKey(self.color, 0), Platform.GradientColorKey(self.color, 1) },
        { Platform.GradientAlphaKey(1, 0), Platform.GradientAlphaKey(1, 1) })
    lr.colorGradient = gradient

    -- Child 0, the spark: an effect that fades out when the bolt arrives and then removes itself.
    local spark = Platform.GameObject("Spark")
    spark.transform:SetParent(go.transform, false)
    spark.transform.localScale = V3(0.35, 0.35, 0.35)
    local sr = spark:AddComponent(Platform.SpriteRenderer)
    sr.sprite = self.sprite
    sr.color = self.sparkColor
    sr.sortingOrder = 21
    spark:AddComponent(VantorLib.Effects.EffectDict):Reset()

    -- Children 1 to 4, from the target end to the source end, bent this way and that.
    local t = go.transform
    local to = t:InverseTransformPoint(target.go.transform.position)
    local from = t:InverseTransformPoint(caster.go.transform.position)
    local function between(f, lift)
        return V3(from.X + (to.X - from.X) * f, from.Y + (to.Y - from.Y) * f + lift, from.Z + (to.Z - from.Z) * f)
    end
    node(t, "Target", to, 0.3, 0)
    node(t, "Kink1", between(0.65, 0.35), 0.5, 40)
    node(t, "Kink2", between(0.3, -0.2), 0.5, -40)
    node(t, "Source", from, 0.3, 0)

    local line = go:AddComponent(VantorLib.Effects.BezierLine)
    line.step = 0.06
    line.duration = self.auto and 2 or 0.8
    line.displayPercent = 0.8
    line.rngPower = 3
    line.breakPointCount = 2
    -- A round spark needs no turning; turned towards the source, a sprite would show its back.
    line.containerRot = false
    go:SetActive(true)

    local bolt = { line = line, target = target, castAt = Platform.Time.time,
        life = line.duration * (1 + line.displayPercent) }
    VantorLib.UpdateBehaviour.Bind(go, bolt).LuaUpdate = function()
        if target.go.IsAlive then line:RefreshTargetPos(t:InverseTransformPoint(target.go.transform.position)) end
    end
    self.current = bolt
    Platform.Debug.Log("Lightning from " .. caster.label .. " to " .. target.label)
    return bolt
end

function BattleLightning.Update()
    local self = BattleLightning
    -- Cast on by itself, the next bolt starts when the current one is half way through its life, so
    -- that one bolt is growing while the other fades and the pair always shows about one whole bolt.
    local current = self.current
    if self.auto and (current == nil or not current.line.IsAlive
            or Platform.Time.time - current.castAt >= current.life / 2) then
        self.Cast(self.Caster())
    end
end

return BattleLightning
