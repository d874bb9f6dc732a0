/*
 * Starts two linear tweens of 0.2 seconds from Lua, one through getter and setter functions and
 * one on a transform, then steps frames and reads the results back from globals.
 */
namespace Vantor.Tests.lua;

/// <summary>Scripts drive the engine's values and the tweening library through the binding layer.</summary>
public sealed class ScriptTweenTests : LuaHostTestBase
{
    [Fact]
    public void Scripts_make_vectors_and_chain_tween_settings_with_callbacks()
    {
        Lua.DoString("""
            local go = Platform.GameObject("mover")
            go.transform.localPosition = System.Numerics.Vector3(1, 2, 3)
            moved = go.transform.localPosition.Y
            value = 0
            done = false
            local t = Platform.Tweening.Tweens.ToFloat(function() return value end, function(v) value = v end, 10, 0.2)
            t:SetEase(Platform.Tweening.Ease.Linear):SetDelay(0):OnComplete(function() done = true end)
            local m = go.transform:TweenLocalMove(System.Numerics.Vector3(5, 2, 3), 0.2)
            m:SetEase(Platform.Tweening.Ease.Linear)
            mover = go
            """, "tween test");
        Assert.Equal(2.0, Convert.ToDouble(Lua.DoString("return moved")[0]));
        // Two frames bring both tweens to their midpoint: value is 10 * 0.5 = 5, and X is 1 + (5 -
        // 1) * 0.5 = 3.
        Frames(2);
        Assert.Equal(5.0, Convert.ToDouble(Lua.DoString("return value")[0]), 3);
        Assert.Equal(3.0, Convert.ToDouble(Lua.DoString("return mover.transform.localPosition.X")[0]), 3);
        // The third frame reaches the end, which is when OnComplete sets done.
        Frames(1);
        Assert.Equal(true, Lua.DoString("return done")[0]);
    }
}
