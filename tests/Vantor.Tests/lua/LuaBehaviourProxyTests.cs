/*
 * Pins how binding an owner table to a game object reaches the driver at Wexul.monoDriver. Bind
 * adds a proxy, stores the object in the owner's go field and calls GetMonoList, while enabling
 * and disabling the object leads to Add and Remove. The tests compare the recorded calls in order,
 * then cover a missing, replaced, incomplete or failing driver. The last ones let scripts call
 * handlers directly and ask whether an object is destroyed.
 */
using Platform;
using VantorLib;

namespace Vantor.Tests.lua;

public sealed class LuaBehaviourProxyTests : LuaBindingTestBase
{
    /// <summary>
    /// Each row holds a label, the steps to play and the expected calls, then after the bar the
    /// object names found in t.go and u.go. In "a second table" the proxy keeps t: binding u only
    /// adds GetMonoList:u:obj, u.go stays nil, and switching the object off reports Remove:t.
    /// </summary>
    public static TheoryData<string, string[], string> BindSequences => new()
    {
        { "active bind", ["bind t"], "Add:t,GetMonoList:t:obj|t=obj u=nil" },
        { "inactive bind", ["off", "bind t"], "GetMonoList:t:obj|t=obj u=nil" },
        { "inactive bind, then activated", ["off", "bind t", "on"], "GetMonoList:t:obj,Add:t|t=obj u=nil" },
        { "deactivate and reactivate", ["bind t", "off", "on"], "Add:t,GetMonoList:t:obj,Remove:t,Add:t|t=obj u=nil" },
        { "destroy while active", ["bind t", "destroy"], "Add:t,GetMonoList:t:obj,Remove:t|t=nil u=nil" },
        { "the same table twice", ["bind t", "bind t"], "Add:t,GetMonoList:t:obj,GetMonoList:t:obj|t=obj u=nil" },
        { "a second table", ["bind t", "bind u", "off"], "Add:t,GetMonoList:t:obj,GetMonoList:u:obj,Remove:t|t=obj u=nil" },
        { "a parent deactivated", ["bind t", "parent off", "parent on"], "Add:t,GetMonoList:t:obj,Remove:t,Add:t|t=obj u=nil" },
    };

    [Theory]
    [MemberData(nameof(BindSequences))]
    public void Bind_tells_the_driver_as_the_object_lives(string what, string[] steps, string expected)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("obj");
        go.transform.SetParent(parent.transform, false);
        Lua.SetGlobal("obj", go);
        Owner("t");
        Owner("u");
        foreach (var step in steps)
        {
            switch (step)
            {
                case "bind t": Run("obj:Bind(t)"); break;
                case "bind u": Run("obj:Bind(u)"); break;
                case "off": go.SetActive(false); break;
                case "on": go.SetActive(true); break;
                case "parent off": parent.SetActive(false); break;
                case "parent on": parent.SetActive(true); break;
                // Destruction takes effect during a frame, so one has to run before the calls are
                // read.
                case "destroy": EngineObject.Destroy(go); Frames(1); break;
            }
        }
        // The go fields are read after the last step, so "destroy" shows t=nil because the proxy's
        // end clears the owner's field.
        var state = DriverCalls + "|" + Eval("'t=' .. (t.go and t.go.name or 'nil') .. ' u=' .. (u.go and u.go.name or 'nil')");
        Assert.True(expected == state, what + ": " + state);
    }

    [Fact]
    public void Without_a_driver_table_binds_do_nothing_and_the_next_bind_looks_again()
    {
        Run("Wexul = nil");
        var go = new GameObject("obj");
        var t = Owner("t");
        LuaBehaviourProxy.Bind(go, t);
        Assert.Null(go.GetComponent<LuaBehaviourProxy>());
        Assert.Null(t["go"]);
        // A value that is not a table must count as no driver, just like nil.
        Run("Wexul = 5");
        LuaBehaviourProxy.Bind(go, t);
        Assert.Null(go.GetComponent<LuaBehaviourProxy>());

        // The failed lookups were not remembered, so the same object and owner bind normally once
        // the driver exists.
        Run(Driver);
        LuaBehaviourProxy.Bind(go, t);
        Assert.Equal("Add:t,GetMonoList:t:obj", DriverCalls);
        Assert.Same(t, go.GetComponent<LuaBehaviourProxy>()!.self);
        Assert.NotNull(LuaBehaviourProxy.monoDriverAdd);
        Assert.NotNull(LuaBehaviourProxy.monoDriverGetMonoList);
    }

    [Fact]
    public void The_driver_is_looked_up_once_and_kept()
    {
        var t = Owner("t");
        // The first bind performs the lookup, so it has to come before the script swaps the driver
        // table.
        LuaBehaviourProxy.Bind(new GameObject("a"), t);
        // Replacing the script's driver afterwards changes nothing for the host.
        Run("Wexul.monoDriver = { GetMonoList = function() calls[#calls + 1] = 'new driver' end }");
        LuaBehaviourProxy.Bind(new GameObject("b"), Owner("u"));
        Assert.Equal("Add:t,GetMonoList:t:a,Add:u,GetMonoList:u:b", DriverCalls);
    }

    [Fact]
    public void A_driver_without_GetMonoList_fails_the_bind_after_the_proxy_is_added()
    {
        // Add is called while the proxy is being added and GetMonoList only afterwards, so the
        // failure leaves both the proxy and the Add entry behind.
        Run("Wexul = { monoDriver = { Add = function(d, o) calls[#calls + 1] = 'Add:' .. o.name end } }");
        var go = new GameObject("obj");
        Lua.SetGlobal("obj", go);
        Owner("t");
        var e = Assert.ThrowsAny<Exception>(() => Run("obj:Bind(t)"));
        Assert.Contains("GetMonoList", e.Message);
        Assert.NotNull(go.GetComponent<LuaBehaviourProxy>());
        Assert.Equal("Add:t", DriverCalls);
    }

    [Fact]
    public void A_Lua_error_in_the_driver_stops_the_bind_and_is_logged_from_the_engine()
    {
        // Remove is replaced before the first bind because the driver's functions are looked up
        // then and kept.
        Run("function Wexul.monoDriver.Remove() error('remove failed') end");
        var go = new GameObject("obj");
        var t = Owner("t");
        LuaBehaviourProxy.Bind(go, t);
        // The error comes out of an engine callback, so it is logged instead of thrown to this
        // caller, and the next activation still reports Add.
        go.SetActive(false);
        Assert.Contains(Messages, m => m.Contains("remove failed"));
        go.SetActive(true);
        Assert.Equal("Add:t,GetMonoList:t:obj,Add:t", DriverCalls);
    }

    [Fact]
    public void Scripts_may_call_the_proxy_and_event_component_handlers()
    {
        var go = new GameObject("obj");
        Lua.SetGlobal("obj", go);
        Owner("t");
        // Calling OnDisable and OnEnable by hand reports Remove and Add although the object stays
        // active. Calling OnDestroy by hand clears t.go, self and the callback but does not
        // destroy the component.
        Run("""
            obj:Bind(t)
            local p = obj:GetComponent('LuaBehaviourProxy')
            p:OnDisable()
            p:OnEnable()
            local c = VantorLib.UpdateBehaviour.Bind(obj, t)
            c.self = t
            c.LuaUpdate = function() end
            c:OnDestroy()
            goAfter = t.go
            cleared = c.LuaUpdate == nil and c.self == nil
            """);
        Assert.Equal("Add:t,GetMonoList:t:obj,Remove:t,Add:t", DriverCalls);
        Assert.Null(Eval("goAfter"));
        Assert.Equal(true, Eval("cleared"));
        Assert.True(go.GetComponent<UpdateBehaviour>()!.IsAlive);
    }

    [Fact]
    public void IsNull_is_true_for_a_destroyed_object_that_scripts_still_hold()
    {
        var go = new GameObject("obj");
        Lua.SetGlobal("obj", go);
        Assert.Equal(false, Eval("obj:IsNull()"));
        Assert.Equal(false, Eval("obj.transform:IsNull()"));
        EngineObject.Destroy(go);
        Frames(1);
        Assert.Equal(true, Eval("obj:IsNull()"));
        // A plain null reference counts as null too, not just a destroyed object.
        Assert.True(Extension4Lua.IsNull(null));
    }
}
