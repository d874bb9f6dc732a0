-- A battle unit's script object: bound to the unit's UnitBase (the class named by its luaClassName) and kept
-- in its `self`. It attacks with its Hitter and takes hits by its Stats.
local BattleUnit = {}
BattleUnit.__index = BattleUnit

function BattleUnit.New(unit, label)
    local o = setmetatable({}, BattleUnit)
    o.unit = unit
    o.go = unit.gameObject
    o.label = label
    o.stats = unit:GetComponent(Quellar.HeroStats)
    o.hitter = unit.transform:Find("Aim"):GetComponent(Quellar.Hitter)
    o.click = unit:GetComponent(VantorLib.Effects.ClickRendererList)
    o.maxHp = o.stats.hp
    return o
end

function BattleUnit:Alive()
    return self.stats.hp > 0
end

-- Runs the hit test and hands each hit unit the damage; gives the hits, nearest first.
function BattleUnit:Attack(onHit)
    local hits = self.hitter:CheckHit()
    local names = {}
    for i = 0, hits.Length - 1 do
        local hit = hits[i]
        local target = hit.collider:GetComponent(Quellar.UnitBase)
        if target ~= nil and target.self ~= nil then
            target.self:TakeHit(self.stats.atk)
            names[#names + 1] = target.self.label .. " " .. target.self.stats.hp
            onHit(target.self, hit)
        end
    end
    return names
end

-- Loses hp and flashes: the click power goes up, then down again.
function BattleUnit:TakeHit(damage)
    self.stats.hp = math.max(0, self.stats.hp - damage)
    self.click.state = true
    local click = self.click
    local seq = Platform.Tweening.Tweens.Sequence()
    seq:AppendInterval(0.15)
    seq:AppendCallback(function()
        if click.IsAlive then click.state = false end
    end)
    if self.stats.hp == 0 then self.stats.hp = self.maxHp end
end

return BattleUnit
