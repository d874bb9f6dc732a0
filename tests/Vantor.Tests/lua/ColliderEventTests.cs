/*
 * Drives bodies and a simulated pointer through engine frames and compares the calls recorded by
 * Lua handlers. Body creates an object, stores it in the Lua global go and makes an owner table
 * under the object's name. A snippet of Lua then binds a behaviour to go, so it acts on the body
 * that was made last.
 */
using System.Numerics;
using Platform;

namespace Vantor.Tests.lua;

/// <summary>Mouse, trigger and collision events of colliders, forwarded to Lua.</summary>
public sealed class ColliderEventTests : LuaBindingTestBase
{
    private GameObject Body(string name, Vector3 at, bool trigger, bool rigidbody)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().isTrigger = trigger;
        if (rigidbody)
            go.AddComponent<Rigidbody>();
        Lua.SetGlobal("go", go);
        Owner(name);
        return go;
    }

    [Theory]
    [InlineData(true, "Trigger")]
    [InlineData(false, "Collision")]
    public void Contacts_reach_Lua_with_the_other_collider_or_the_collision(bool trigger, string kind)
    {
        var mover = Body("mover", new Vector3(5f, 0f, 0f), trigger, rigidbody: true);
        // Made second, so go now means the wall. The handlers sit on the wall and report the mover
        // as the other side.
        Body("wall", Vector3.Zero, trigger: false, rigidbody: false);
        // A trigger handler receives the other collider itself, a collision handler an object that
        // holds it.
        var other = trigger ? "other.gameObject.name" : "other.collider.gameObject.name";
        Run("kinds = { 'Enter', 'Stay', 'Exit' }");
        Run($"""
            local c = VantorLib.{kind}Behaviour.Bind(go, wall)
            c.self = wall
            for _, e in ipairs(kinds) do
              c['LuaOn{kind}' .. e] = function(owner, other) calls[#calls + 1] = e .. ':' .. owner.name .. ':' .. {other} end
            end
            """);
        Host.RunFrame();
        // Two boxes of size 1 overlap by 0.2 when their centres are 0.8 apart; at 5 they are clear
        // of each other.
        mover.transform.position = new Vector3(0.8f, 0f, 0f);
        Host.RunFrame();
        mover.transform.position = new Vector3(5f, 0f, 0f);
        Host.RunFrame();
        var calls = DriverCalls.Split(',');
        Assert.Equal("Enter:wall:mover", calls[0]);
        Assert.Equal("Exit:wall:mover", calls[^1]);
        // The number of Stay calls is left open; there must be at least one, and nothing else
        // between Enter and Exit.
        Assert.All(calls[1..^1], c => Assert.Equal("Stay:wall:mover", c));
        Assert.NotEmpty(calls[1..^1]);
    }

    [Fact]
    public void Mouse_events_on_the_collider_reach_Lua_in_order()
    {
        // The camera looks at the box from z -10 with x and y at 0, so the box is in the middle of
        // its view.
        var camObject = new GameObject("cam") { tag = "MainCamera" };
        camObject.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5.68f;
        Body("box", Vector3.Zero, trigger: false, rigidbody: false);
        Run("""
            local c = VantorLib.MouseBehaviour.Bind(go, box)
            c.self = box
            for _, e in ipairs({ 'Enter', 'Over', 'Down', 'Drag', 'Up', 'Exit', 'UpAsButton' }) do
              c['LuaOnMouse' .. e] = function(owner) if calls[#calls] ~= e then calls[#calls + 1] = e end end
            end
            """);
        var input = ((HeadlessBackend)Host.Backend).NextInput;
        input.PointerPresent = true;
        // This point falls on the box, while (10, 10) further down misses it and brings the Exit.
        input.PointerPosition = new Vector2(320f, 568f);
        Host.RunFrame();
        input.Buttons[0] = true;
        Host.RunFrame();
        // A second frame with the button held gives the Drag reports room to appear.
        Host.RunFrame();
        // Released while still over the box, which UpAsButton requires in addition to Up.
        input.Buttons[0] = false;
        Host.RunFrame();
        input.PointerPosition = new Vector2(10f, 10f);
        Host.RunFrame();
        // Repeated Over and Drag reports are folded into one entry.
        Assert.Equal("Enter,Over,Down,Over,Drag,Over,Up,UpAsButton,Exit", DriverCalls);
    }
}
