/*
 * Builds a ReflectionCache inside Lua and uses it to read, write, call and construct by member
 * name, then checks the engine object from Lua again. The constructor registers the cache's
 * assembly first, since the scripts name its types directly.
 */
using Platform;

namespace Vantor.Tests.lua;

/// <summary>The reflection member cache as the scripts use it: a Lua function as its text conversion,
/// members read, written and called by name on engine objects.</summary>
public sealed class ReflectionCacheScriptTests : LuaBindingTestBase
{
    public ReflectionCacheScriptTests()
    {
        Lua.RegisterAssembly(typeof(morvel.util.ReflectionCache).Assembly);
    }

    [Fact]
    public void Scripts_read_write_and_call_members_by_name()
    {
        // SetValue gets the number 42 for the string property name, so the cache turns it into
        // text with the Lua function it was built with, giving "<42>". GetValue on a method name
        // yields something to Invoke.
        Run("""
            rc = morvel.util.ReflectionCache(function(o) return "<" .. tostring(o) .. ">" end)
            probe = Platform.GameObject("probe")
            before = rc:GetValue(probe, "name")
            rc:SetValue(probe, "name", 42)
            rc:GetValue(probe, "SetActive"):Invoke(false)
            made = rc:Construct(morvel.codec.Octets():GetType(), 16)
            """);

        Assert.Equal("probe", Eval("before"));
        Assert.Equal("<42>", Eval("probe.name"));
        Assert.Equal(false, Eval("probe.activeSelf"));
        Assert.Equal(0L, Eval("made:size()"));
        // The argument 16 sets the capacity and not the length, so a new Octets has size 0 and
        // room for at least 16 bytes.
        Assert.True((long)Eval("made:capacity()")! >= 16);
    }

    [Fact]
    public void A_missing_overload_is_a_lua_error_with_its_text()
    {
        Run("rc = morvel.util.ReflectionCache(function(o) return tostring(o) end) probe = Platform.GameObject('probe')");
        // Three integers fit no SetActive overload; the host's failure text has to survive the
        // trip through Lua.
        var e = Assert.ThrowsAny<Exception>(() => Run("rc:GetValue(probe, 'SetActive'):Invoke(1, 2, 3)"));
        Assert.Contains("Non-Method matched", e.Message);
    }
}
