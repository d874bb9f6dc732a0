-- A pool of hit effects: an effect comes back to life with Resurrect and ends with a recycling Suicide,
-- whose callback puts it back into the pool.
local BattlePool = {}
BattlePool.__index = BattlePool

function BattlePool.New(template, parent)
    return setmetatable({ template = template, parent = parent, free = {}, live = 0, made = 0 }, BattlePool)
end

function BattlePool:Spawn(position)
    local fx = table.remove(self.free)
    if fx == nil then
        local go = Platform.EngineObject.Instantiate(self.template, self.parent)
        go.name = "Hit" .. self.made
        self.made = self.made + 1
        fx = go:GetComponent(Quellar.EffectBase)
    end
    fx.transform.position = position
    fx:Resurrect(1)
    fx:PlaySE()
    self.live = self.live + 1
    fx:Suicide(0, false, true, function()
        self.live = self.live - 1
        table.insert(self.free, fx)
    end)
    return fx
end

function BattlePool:Pooled()
    return #self.free
end

return BattlePool
