/*
 * Checks which colliders a Hitter's sweep returns for each team, with the character masks and with
 * the wall masks. Lineup stacks one sphere per layer above a hitter turned to sweep up through
 * them, and LayersOf writes the layers hit as a comma list in the order returned. The masks are
 * static and shared by all hitters, so a test that changes them must put them back.
 */
using System.Numerics;
using Platform;
using Quellar;
using Vantor.Tests.lua;

namespace Vantor.Tests.battle;

public sealed class HitterTests : LuaBindingTestBase
{
    /// <summary>
    /// The order matters: it sets the height of each sphere, and the expected strings list the hits
    /// from the nearest to the farthest.
    /// </summary>
    private static readonly int[] Layers = [10, 13, 14, 15, 20, 26, 27];

    public HitterTests() : base(withDriver: false)
    {
    }

    /// <summary>A unit on each layer, one metre apart along the world up axis, where the hitter's right axis points.</summary>
    private static Hitter Lineup(Team team)
    {
        for (var i = 0; i < Layers.Length; i++)
        {
            var go = new GameObject("L" + Layers[i]) { layer = Layers[i] };
            go.transform.position = new Vector3(0f, 1f + i, 0f);
            go.AddComponent<SphereCollider>().radius = 0.3f;
        }
        var hitterGo = new GameObject("hitter");
        // A quarter turn about z points the right axis (1, 0, 0) along (0, 1, 0). The spheres sit
        // at heights 1 to 7, well within the length of 20.
        hitterGo.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        var hitter = hitterGo.AddComponent<Hitter>();
        hitter.team = team;
        hitter.radius = 0.1f;
        hitter.length = 20f;
        return hitter;
    }

    private static string LayersOf(RaycastHit[] hits) => string.Join(",", hits.Select(h => h.collider!.gameObject.layer));

    [Theory]
    [InlineData(0, true, "10,13,14")]
    [InlineData(0, false, "15,20,26,27")]
    [InlineData(1, true, "13,14")]
    [InlineData(1, false, "15,20,27")]
    [InlineData(2, true, "10")]
    [InlineData(2, false, "15,20,26")]
    [InlineData(7, true, "10,13,14")]
    [InlineData(7, false, "15,20,26,27")]
    public void Each_team_reaches_the_layers_of_its_masks(int team, bool chara, string layers)
    {
        var hitter = Lineup((Team)team);
        Assert.Equal(layers, LayersOf(hitter.CheckHit(chara)));
        // Without an argument the call must pick the same mask as with true.
        if (chara)
            Assert.Equal(layers, LayersOf(hitter.CheckHit()));
    }

    [Fact]
    public void The_masks_are_read_at_each_call_and_the_neutral_ones_keep_their_set_up_value()
    {
        // The masks hold one bit per layer: 0x6400 sets bits 10, 13 and 14, and 0xC108000 sets
        // bits 15, 20, 26 and 27.
        Assert.Equal((0xC108000, 0x6400), (Hitter.WALL_MASK_NEUTRAL, Hitter.CHARA_MASK_NEUTRAL));
        var hitter = Lineup(Team.allie);
        // Kept for the finally block; without it the changed masks would leak into tests run
        // later.
        var saved = (Hitter.CHARA_MASK_ALLIE, Hitter.CHARA_MASK_ENEMY);
        try
        {
            Hitter.CHARA_MASK_ALLIE = 1 << 10;
            Hitter.CHARA_MASK_ENEMY = 1 << 27;
            Assert.Equal("10", LayersOf(hitter.CheckHit()));
            Assert.Equal(0x6400, Hitter.CHARA_MASK_NEUTRAL);
        }
        finally
        {
            (Hitter.CHARA_MASK_ALLIE, Hitter.CHARA_MASK_ENEMY) = saved;
        }
    }

    [Fact]
    public void A_sweep_that_meets_nothing_on_its_layers_is_empty()
    {
        var hitter = Lineup(Team.enemy);
        // Unturned, the sweep runs along x at height 0 with radius 0.1, below the first sphere,
        // whose lowest point is at 0.7.
        hitter.transform.localEulerAngles = Vector3.Zero;
        Assert.Empty(hitter.CheckHit());
        Assert.Empty(hitter.CheckHit(5f, 0f, 1 << 3));
    }

    [Fact]
    public void A_script_runs_the_hit_test_and_reads_its_hits()
    {
        var hitter = Lineup(Team.enemy);
        Lua.SetGlobal("hitter", hitter);
        // The script gets a zero-based array, so its loop runs from 0 to Length - 1. The enemy
        // hitter reaches layer 10 alone, one hit; set to team 1 it reaches 13 and 14, two hits.
        Run("""
            local hits = hitter:CheckHit(0.1, 20, Quellar.Hitter.CHARA_MASK_NEUTRAL)
            names = {}
            for i = 0, hits.Length - 1 do names[#names + 1] = hits[i].collider.gameObject.name end
            names = table.concat(names, ",")
            own = hitter:CheckHit().Length
            hitter.team = 1
            allie = hitter:CheckHit(true).Length
            """);
        Assert.Equal("L10,L13,L14", Eval("names"));
        Assert.Equal(1L, Eval("own"));
        Assert.Equal(2L, Eval("allie"));
    }
}
