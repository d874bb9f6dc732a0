-- The network engine for the Lab's sessions: it runs while a "Network" object drains its queue, and the title
-- screen may have made one already.
local NetEngine = {}

function NetEngine.Open()
    local engine = VantorLib.Net.MorvelEngine.Instance
    if engine ~= nil and not engine:IsNull() and engine.enabled then return end
    local go = Platform.GameObject("Network")
    Platform.EngineObject.DontDestroyOnLoad(go)
    go:AddComponent(VantorLib.Net.MorvelEngine):open()
end

return NetEngine
