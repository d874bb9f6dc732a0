/*
 * Runs small Lua chunks against host types and compares the returned values, which pins down how
 * the binding layer converts them. Integers come back as long, floats as double, nil as null, and
 * out or ref parameters follow the normal return value as extra results. Most tests pass
 * everything through the chunk; the pack listing and the database result are made in C# and handed
 * over as globals. The store test also disposes the Lua state midway and starts a fresh one.
 */
using Platform;
using Scripting;
using VantorLib;
using VantorLib.KPF;
using static Vantor.Tests.packs.TestPack;

namespace Vantor.Tests.lua;

/// <summary>What the scripts reach through the host's own Lua state: host arrays, out values, store rows, rectangles.</summary>
public sealed class ScriptReachTests : LuaHostTestBase
{
    private object?[] Run(string chunk) => Lua.DoString(chunk);

    [Fact]
    public void A_pack_listing_is_walked_with_0_based_indices_and_its_length()
    {
        // Two files sit in a folder and one at the root, so a listing of three shows that the
        // search went into subfolders.
        var pack = Build([D("ui", F("a.txt", "a"), F("b.txt", "b")), F("c.txt", "c")]).Bytes;
        using var fs = new KPFFile(new MemoryStream(pack)).GetFileSystem();
        Lua.SetGlobal("fs", fs);
        // Host arrays keep index 0 while Lua tables start at 1, hence the loop to #files - 1. The
        // files are sorted because the test relies on no listing order. Storing a table in the
        // string array has to fail, and files[0] must still be set afterwards.
        var r = Run("""
            local files = fs:GetFiles('', '*.*', 1)
            local seen = {}
            for i = 0, #files - 1 do seen[#seen + 1] = files[i] end
            table.sort(seen)
            local ok, e = pcall(function() files[0] = {} end)
            return #files, files.Length, table.concat(seen, ','), ok, e, files[0] ~= nil
            """);
        Assert.Equal(3L, r[0]);
        Assert.Equal(3L, r[1]);
        Assert.Equal(3, ((string)r[2]!).Split(',').Length);
        Assert.Contains("c.txt", (string)r[2]!);
        Assert.Equal(false, r[3]);
        Assert.EndsWith("bad value for index 0 of 'String[]' (string expected, got table)", (string)r[4]!);
        Assert.Equal(true, r[5]);
    }

    [Fact]
    public void Raycasts_and_damping_give_their_out_and_ref_values_as_extra_results()
    {
        // Frames are run first so that deltaTime is above zero; at zero the damping below would
        // change nothing.
        Frames(3);
        var dt = Time.deltaTime;
        Assert.True(dt > 0f);
        // The box is centred at z = 5 and its near face is at 4.5, so a ray limited to 2.0 stops
        // short of it. Mask 0 selects no layer and misses too, while -1 has all bits set and hits.
        var r = Run("""
            local V3 = System.Numerics.Vector3
            local box = Platform.GameObject('box')
            box.transform.position = V3(0, 0, 5)
            local collider = box:AddComponent(Platform.BoxCollider)
            local ray = Platform.Ray(V3(0, 0, 0), V3(0, 0, 1))
            local hit, info = VantorLib.Physics.Raycast(ray)
            local near, nearInfo = VantorLib.Physics.Raycast(ray, 2.0)
            local masked = VantorLib.Physics.Raycast(ray, 100.0, 0)
            local sphere, sphereInfo = VantorLib.Physics.SphereCast(V3(0, 0, 0), 0.25, V3(0, 0, 1), 100.0, -1)
            local moving, speed = VantorLib.MathUtil.DefaultResistance(1.0, 5.0)
            local stops, stopped = VantorLib.MathUtil.DefaultResistance(1.0, V3(0.001, 0, 0))
            return hit, info.collider == collider, info.distance, near, masked, sphere, sphereInfo.collider == collider,
              moving, speed, stops, stopped.X
            """);
        Assert.Equal(true, r[0]);
        Assert.Equal(true, r[1]);
        Assert.Equal(4.5, (double)r[2]!, 3);
        Assert.Equal(false, r[3]);
        Assert.Equal(false, r[4]);
        Assert.Equal(true, r[5]);
        Assert.Equal(true, r[6]);
        // One frame at resistance 1 keeps 1 - frame time of the speed.
        Assert.Equal(true, r[7]);
        Assert.Equal(5.0 * (1.0 - dt), (double)r[8]!, 4);
        // A speed of 0.001 is small enough to be cut to zero, and the first result turns false to
        // say that the movement has ended.
        Assert.Equal(false, r[9]);
        Assert.Equal(0.0, r[10]);
    }

    [Fact]
    public void Store_rows_reach_the_scripts_as_tables_through_the_running_state()
    {
        var path = Path.Combine(Root, "reach.db");
        Lua.SetGlobal("dbPath", path);
        // Ordering by key puts 'greeting' before 'n', so rows[2].key is "n". A query on a missing
        // table gives nil instead of raising an error.
        var r = Run("""
            local db = VantorLib.SQLite3.LocalStorage(dbPath, true)
            db:setItem('greeting', 'hello ü')
            db:setItem('n', '2')
            local rows = db:RunSQL('SELECT * FROM DBItemData ORDER BY key'):ToLuaTable()
            local none = db:RunSQL('SELECT * FROM nope'):ToLuaTable()
            db:Close()
            return rows[1].value, rows[2].key, #rows, none
            """);
        Assert.Equal(new object?[] { "hello ü", "n", 2L, null }, r);

        // Once the state is gone, host code has none to build in.
        var result = new VantorLib.SQLite3.SQLResult("{\"s\":0,\"e\":\"\",\"r\":[{\"key\":\"k\",\"value\":\"v\"}]}");
        // ToLuaTable builds its table in the running host state, so the same result object fails
        // after Dispose and works again once ResetRun has brought up a new state.
        Lua.Dispose();
        var e = Assert.Throws<InvalidOperationException>(() => result.ToLuaTable());
        Assert.Contains("needs the host's Lua state, and none is running", e.Message);
        HostReset.ResetRun();
        Lua.SetGlobal("result", result);
        Assert.Equal("v", Lua.DoString("return result:ToLuaTable()[1].value")[0]);
    }

    [Fact]
    public void Screen_points_convert_into_a_rectangle_or_give_nil()
    {
        // The second point lies outside the rectangle and is still converted, so a result does not
        // mean a hit. A yaw of 90 degrees turns the rectangle edge-on to the view, the point can
        // no longer be projected onto its plane, and the answer is nil.
        var r = Run("""
            local rt = Platform.GameObject('r', Platform.RectTransform):GetComponent(Platform.RectTransform)
            local V2 = System.Numerics.Vector2
            local inside = VantorLib.RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, V2(10, 20), nil)
            local outside = VantorLib.RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, V2(300, -5), nil)
            rt.rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(math.pi / 2, 0, 0)
            local edgeOn = VantorLib.RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, V2(10, 20), nil)
            return inside.X, inside.Y, inside.Z, outside.X, outside.Y, edgeOn
            """);
        Assert.Equal(new object?[] { 10.0, 20.0, 0.0, 300.0, -5.0, null }, r);
    }

    [Fact]
    public void Component_prefixes_are_callable_from_the_scripts()
    {
        // The key is the component's prefix, an underscore and the given name: a button stored as
        // 'ok' lands in t.btn_ok, and the RectTransform stored as 'root' in t.m_root.
        var r = Run("""
            local go = Platform.GameObject('b', Platform.RectTransform)
            local button = go:AddComponent(Platform.UI.Button)
            local t = {}
            VantorLib.ComponentList.PutInLuaTable(button, 'ok', t)
            VantorLib.ComponentList.PutInLuaTable(go:GetComponent(Platform.RectTransform), 'root', t)
            return VantorLib.ComponentList.GetPrefixName(button), t.btn_ok == button, t.m_root ~= nil
            """);
        Assert.Equal(new object?[] { "btn", true, true }, r);
    }

    [Fact]
    public void Scripts_cannot_load_precompiled_chunks()
    {
        // string.dump yields a binary chunk. load reports the refusal through its second result
        // and does not raise, so no pcall is needed.
        var r = Run("local f, e = load(string.dump(function() return 1 end)) return f, e");
        Assert.Null(r[0]);
        Assert.Contains("attempt to load a binary chunk (mode is 't')", (string)r[1]!);
    }

    [Fact]
    public void Bit_takes_negative_integers_as_their_32_bit_patterns()
    {
        // Inputs are read as 32-bit patterns and results come back unsigned: -1 is 0xFFFFFFFF, so
        // shifting it right by 28 leaves 15, and -2147483648 is 0x80000000, so or-ing 1 gives
        // 2147483649. 2^32 does not fit in 32 bits and raises an error, which makes ok false.
        var r = Run("""
            local ok, e = pcall(VantorLib.Bit.band, 2^32, 1)
            return VantorLib.Bit.band(-1, 0xFF), VantorLib.Bit.bnot(-1), VantorLib.Bit.tostring(-2), VantorLib.Bit.brshift(-1, 28),
              VantorLib.Bit.bor(-2147483648, 1), ok
            """);
        // -2 is 31 ones followed by a zero; the literal is split to set the last digit apart.
        Assert.Equal(new object?[] { 255L, 0L, "1111111111111111111111111111111" + "0", 15L, 2147483649L, false }, r);
    }
}
