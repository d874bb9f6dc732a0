-- The driver table the host calls when script-bound objects are bound, enabled and disabled.
-- Every function gets the driver first, then the owner table.
Wexul = Wexul or {}

local driver = Wexul.monoDriver or { monos = {}, count = 0 }

function driver.Add(self, owner)
    if not self.monos[owner] then
        self.monos[owner] = true
        self.count = self.count + 1
    end
    if owner.OnEnable then owner:OnEnable() end
end

function driver.Remove(self, owner)
    if self.monos[owner] then
        self.monos[owner] = nil
        self.count = self.count - 1
    end
    if owner.OnDisable then owner:OnDisable() end
end

-- Called at every bind: the owner learns its object and may look up its parts.
function driver.GetMonoList(self, owner, go)
    if owner.OnBind then owner:OnBind(go) end
end

Wexul.monoDriver = driver
return driver
