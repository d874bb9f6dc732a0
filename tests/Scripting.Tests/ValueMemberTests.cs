using Platform;

namespace Scripting.Tests;

/// <summary>Members of host values (structs) written from Lua.</summary>
[Collection("lua")]
public sealed class ValueMemberTests : IDisposable
{
    private readonly LuaState _lua = new();

    public ValueMemberTests() => _lua.RegisterAssembly(typeof(GameObject).Assembly);

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void A_field_set_on_a_value_stays_in_its_box()
    {
        var r = _lua.DoString("""
            local v = Platform.Vector2Int(1, 2)
            local w = v
            v.x = 10
            local c = Platform.Color(0, 0, 0, 1)
            c.r = 0.5
            local ok, e = pcall(function() v.x = 'no' end)
            return v.x, w.x, c.r, ok, v.y
            """);
        // A Lua variable holds the value's box; assigning one to another shares the box, as with any userdata.
        Assert.Equal(10L, r[0]);
        Assert.Equal(10L, r[1]);
        Assert.Equal(0.5, (double)r[2]!, 5);
        Assert.Equal(false, r[3]);
        Assert.Equal(2L, r[4]);
    }
}
