/*
 * Covers the event components that forward engine callbacks to Lua functions stored in their
 * fields, passing the owner table as first argument. A script calls a component's Bind, then sets
 * self and the Lua fields, and the engine's frames do the rest. The tests record what arrives in
 * the global calls list and compare it as one string. They also pin what Bind adds beside the
 * component, what destruction clears, and how Remove behaves.
 */
using Platform;
using VantorLib;

namespace Vantor.Tests.lua;

public sealed class LuaBehaviourBaseTests : LuaBindingTestBase
{
    [Fact]
    public void Bind_adds_a_proxy_once_without_telling_the_driver_and_returns_a_new_component()
    {
        var go = new GameObject("obj");
        Lua.SetGlobal("obj", go);
        Owner("t");
        Run("""
            u1 = VantorLib.UpdateBehaviour.Bind(obj, t)
            u1.self = t
            u2 = VantorLib.UpdateBehaviour.Bind(obj, { name = 'other' })
            """);
        // The owner still gets its go field, but unlike a bind of the proxy itself this one makes
        // no driver call.
        Assert.Equal("", DriverCalls);
        Assert.Equal(2, go.GetComponents<UpdateBehaviour>().Length);
        Assert.Single(go.GetComponents<LuaBehaviourProxy>());
        Assert.Equal("t", go.GetComponent<LuaBehaviourProxy>()!.self!["name"]);
        Assert.Equal(true, Eval("t.go == obj"));
        // Bind leaves self unset on the component it returns. The caller assigns it, as the script
        // did for u1 but not for u2.
        Assert.Null(go.GetComponents<UpdateBehaviour>()[1].self);
    }

    [Fact]
    public void Each_event_component_forwards_its_events_with_the_owner_first()
    {
        var go = new GameObject("obj");
        Lua.SetGlobal("obj", go);
        Owner("t");
        Run("""
            local function rec(what) return function(owner, arg) calls[#calls + 1] = what .. ':' .. owner.name .. (arg ~= nil and (':' .. tostring(arg)) or '') end end
            local lb = VantorLib.LuaBehaviour.Bind(obj, t)
            lb.self = t
            lb.LuaOnEnable = rec('OnEnable') lb.LuaOnDisable = rec('OnDisable') lb.LuaOnDestroy = rec('OnDestroy') lb.LuaStart = rec('Start')
            local ub = VantorLib.UpdateBehaviour.Bind(obj, t)
            ub.self = t
            ub.LuaUpdate = rec('Update') ub.LuaLateUpdate = rec('LateUpdate')
            local ab = VantorLib.ApplicationBehaviour.Bind(obj, t)
            ab.self = t
            ab.LuaOnApplicationPause = rec('Pause')
            local sb = VantorLib.SuicideBehaviour.Bind(obj, t)
            sb.self = t
            sb.LuaOnSuicide = rec('Suicide')
            sb:OnSuicide()
            local pb = VantorLib.ParticleBehaviour.Bind(obj, t)
            pb.self = t
            pb.LuaOnParticleCollision = function(owner, other) calls[#calls + 1] = 'Particle:' .. owner.name .. ':' .. other.name end
            pb:SendParticleCollision(obj)
            """);
        // Handlers were assigned after Bind on an active object, so the first OnEnable has passed
        // unheard and the record goes on with Start, Update and LateUpdate.
        Frames(1);
        ((HeadlessBackend)Host.Backend).IsMinimized = true;
        // Minimizing is seen in the next frame as a pause with the argument true, ahead of that
        // frame's Update.
        Frames(1);
        go.SetActive(false);
        go.SetActive(true);
        // Destroy is deferred: the object still gets Update and LateUpdate in the next frame, then
        // OnDisable and OnDestroy.
        EngineObject.Destroy(go);
        Frames(1);
        // No Add or Remove entry appears although the object was toggled, so a proxy that came
        // with these components stays silent towards the driver.
        Assert.Equal(
            "Suicide:t,Particle:t:obj,Start:t,Update:t,LateUpdate:t,Pause:t:true,Update:t,LateUpdate:t,OnDisable:t,OnEnable:t,Update:t,LateUpdate:t,OnDisable:t,OnDestroy:t",
            DriverCalls);
    }

    [Fact]
    public void Destroying_any_event_component_clears_the_owners_go_and_its_fields()
    {
        foreach (var type in new[] { typeof(LuaBehaviour), typeof(UpdateBehaviour), typeof(MouseBehaviour), typeof(TouchBehaviour),
                     typeof(DragBehaviour), typeof(TriggerBehaviour), typeof(CollisionBehaviour), typeof(ApplicationBehaviour),
                     typeof(ParticleBehaviour), typeof(SuicideBehaviour), typeof(AnimatorBehaviour) })
        {
            var go = new GameObject("obj");
            var t = Owner("t");
            // The proxy's bind sets t.go, which gives the component's destruction something to
            // clear.
            LuaBehaviourProxy.Bind(go, t);
            var c = go.AddComponent(type);
            Lua.SetGlobal("c", c);
            Run("c.self = t");
            // Reflection fills the public fields whose names start with Lua, so a callback field
            // added later is covered without a change here.
            foreach (var field in type.GetFields().Where(f => f.Name.StartsWith("Lua", StringComparison.Ordinal)))
                Run($"c.{field.Name} = function() end");
            // Only the component goes. The object and its proxy must outlive it, while the owner's
            // go is cleared all the same.
            EngineObject.Destroy(c);
            Frames(1);
            Assert.True(go.IsAlive);
            Assert.NotNull(go.GetComponent<LuaBehaviourProxy>());
            Assert.True(Eval("t.go") is null, type.Name);
            // The managed component can still be read after its destruction, which lets the test
            // see that self and the callbacks were released.
            Assert.Null(type.GetField("self")!.GetValue(c));
            Assert.All(type.GetFields().Where(f => f.Name.StartsWith("Lua", StringComparison.Ordinal)), f => Assert.Null(f.GetValue(c)));
        }
    }

    [Fact]
    public void A_Lua_error_in_a_forwarded_event_is_logged_and_the_other_components_still_run()
    {
        Run("""
            for i = 1, 3 do
              local go = Platform.GameObject('o' .. i)
              local t = { name = 't' .. i }
              local ub = VantorLib.UpdateBehaviour.Bind(go, t)
              ub.self = t
              ub.LuaUpdate = function(owner)
                if owner.name == 't2' then error('update broke') end
                calls[#calls + 1] = owner.name
              end
            end
            """);
        // Two frames give t1 and t3 two entries each, and t2 two log messages: a failing callback
        // is called again in the next frame instead of being switched off.
        Frames(2);
        Assert.Equal("t1,t3,t1,t3", DriverCalls);
        Assert.Equal(2, Messages.Count(m => m.Contains("update broke")));
    }

    [Fact]
    public void Remove_destroys_the_components_of_one_type_or_one_component()
    {
        var go = new GameObject("obj");
        var t = Owner("t");
        var a = UpdateBehaviour.Bind(go, t);
        UpdateBehaviour.Bind(go, t);
        var m = MouseBehaviour.Bind(go, t);
        // Given the object, Remove takes both UpdateBehaviour components and leaves the
        // MouseBehaviour alone.
        UpdateBehaviour.Remove(go);
        // The cast selects the overload that takes a component, which must accept null.
        MouseBehaviour.Remove((MouseBehaviour?)null);
        Frames(1);
        Assert.Empty(go.GetComponents<UpdateBehaviour>());
        Assert.True(m.IsAlive);
        MouseBehaviour.Remove(m);
        // A second Remove before the frame that carries out the destruction must do no harm.
        MouseBehaviour.Remove(m);
        Frames(1);
        Assert.False(m.IsAlive);
        EngineObject.Destroy(go);
        Frames(1);
        // Called on an object that is already destroyed, Remove must return without throwing.
        UpdateBehaviour.Remove(go);
        Assert.False(a.IsAlive);
    }
}
