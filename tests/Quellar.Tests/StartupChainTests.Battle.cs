/*
 * Plays the battle opened from the lobby's menu on the headless start-up chain and checks the
 * scene it leaves behind. Each test presses its way from the title through the lobby, then steps
 * frames until a log line or a scene state shows that the next stage is ready. One test triggers
 * an attack through Lua and follows the way back to the lobby; the other reads the cut floor, the
 * merged walls, the coins and the slowed motion. OpenBattle holds the shared route, and World and
 * BattleScreen are looked up after it has run.
 */
using Platform;
using Platform.UI;
using VantorLib;
using VantorLib.Effects;

namespace Quellar.Tests;

public sealed partial class StartupChainTests
{
    [Fact]
    public void The_lobbys_battle_entry_opens_a_battle_whose_units_hit_each_other_and_back_returns()
    {
        Start();
        UntilTitle();
        Press(TitleRoot.transform, "StartButton");
        UntilLobbyShown();
        // Held from here on, so that the same object can be checked as hidden while the battle is
        // up and as shown again after Back.
        var lobby = GameObject.Find("Lobby")!;
        Press(LobbyAt("Menu"), "Battle");
        FramesUntil(() => Log.Contains("Battle shown"), "the battle screen");
        Assert.False(lobby.activeSelf);

        var world = GameObject.Find("World")!;
        var units = world.GetComponentsInChildren<UnitBase>().ToList();
        Assert.Equal(6, units.Count);
        Assert.All(units, u => Assert.NotNull(u.self));
        // Sorting makes the check independent of the units' order in the hierarchy. The three
        // units on layer 10 are one side; the test below treats the other layers, 13 and 14, as
        // the enemies.
        Assert.Equal(new[] { 10, 10, 10, 13, 13, 14 }, units.Select(u => u.gameObject.layer).OrderBy(l => l));

        var enemies = units.Where(u => u.gameObject.layer != 10).ToList();
        // Summed over the enemies, so the later comparison holds whichever of them the attack
        // hits.
        var before = enemies.Sum(u => u.GetComponent<HeroStats>()!.hp);
        // Attacks at once instead of waiting for a turn. No frame is stepped before the checks
        // below, so the hits text, the lost hp and the pooled effect must be there when the call
        // returns.
        LuaRoot.LuaEnv.DoString("local Battle = require 'Battle' Battle.Attack(Battle.order[1])", "test");
        var hits = GameObject.Find("BattleScreen")!.transform.Find("Hits")!.GetComponent<Text>()!.text;
        Assert.StartsWith("Knight hits: ", hits, StringComparison.Ordinal);
        Assert.DoesNotContain("Mage", hits, StringComparison.Ordinal);
        Assert.True(enemies.Sum(u => u.GetComponent<HeroStats>()!.hp) < before);
        Assert.Contains(enemies, u => u.GetComponent<ClickRendererList>()!.state);
        // A pooled hit effect is live until its recycling suicide hands it back.
        Assert.Contains(world.GetComponentsInChildren<EffectBase>(), fx => fx.name.StartsWith("Hit", StringComparison.Ordinal) && fx.dying);
        // Its sparks draw with the material asset the template names, textured by the image that asset names.
        var sparks = world.GetComponentsInChildren<ParticleSystemRenderer>().First(r => r.name == "Sparks").sharedMaterial!;
        Assert.Equal(("HitSparks", "Quellar/Effect", "spark"), (sparks.name, sparks.shader!.name, sparks.mainTexture!.name));

        Press(GameObject.Find("BattleScreen")!.transform, "BackButton");
        FramesUntil(() => Log.Contains("Battle closed"), "the battle to close");
        Assert.True(lobby.activeSelf);
        // Closing hides the world and does not destroy it, so the reference taken earlier still
        // answers.
        Assert.False(world.activeSelf);
    }

    [Fact]
    public void The_battle_ground_is_a_cut_map_with_a_water_edge_its_coins_are_collected_and_slow_slows_the_motion()
    {
        OpenBattle();
        var world = GameObject.Find("World")!;
        var map = world.GetComponentInChildren<MapBase>()!;
        var floor = map.floor!.GetComponent<MeshRenderer>()!.material!;
        // The floor shader declares its cells uncut; the cut flags the holes.
        FramesUntil(() => floor.GetFloatArray("_Points")!.Contains(1f), "the floor cut");
        Assert.Equal(14f, floor.GetFloat("_GridInRow"));
        Assert.Equal(new System.Numerics.Vector4(1f, 4f, 0f, 0f), floor.GetVector("_Tiling"));
        Assert.True(map.waterEdge!.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount > 0);

        // The four wall kerbs draw as one merged mesh, a sub-mesh each, and no longer on their own.
        var walls = world.transform.Find("Walls")!;
        var merged = walls.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal("Combined", merged.name);
        Assert.Equal(4, merged.subMeshCount);
        // Four cubes must give four times a cube's vertices: with 24 to a cube, 96. A smaller
        // number would mean that a kerb was left out or vertices were merged.
        Assert.Equal(4 * Mesh.BuiltIn("Cube")!.vertexCount, merged.vertexCount);
        Assert.True(walls.GetComponent<MeshRenderer>()!.enabled);
        // The search includes the Walls object itself, whose renderer draws the merged mesh and
        // has to stay enabled, so it is filtered out.
        Assert.All(walls.GetComponentsInChildren<MeshRenderer>().Where(r => r.transform != walls), r => Assert.False(r.enabled));

        // The opening volley lies about; Collect flies every coin to the hero and counts it.
        var coins = world.GetComponentInChildren<CoinController>()!;
        FramesUntil(() => coins.particleCount > 0, "the opening volley");
        // Read before Collect, because the count is back at zero when the label is checked. If 12
        // coins were thrown, the label must say "Coins collected 12".
        var thrown = coins.particleCount;
        var screen = GameObject.Find("BattleScreen")!.transform;
        Press(screen, "CollectButton");
        FramesUntil(() => coins.particleCount == 0, "the coins to reach the hero");
        Assert.Equal("Coins collected " + thrown, screen.Find("CoinCount")!.GetComponent<Text>()!.text);

        Press(screen, "SlowButton");
        Frames(2);
        Assert.All(world.GetComponentsInChildren<TimeScaleBase>(), m => Assert.Equal(0.3f, m.timeScale, 4));
        var sparkles = world.transform.Find("Sparkles")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(0.3f, sparkles.main.simulationSpeed, 4);
        // The hit effects' own systems are not the scaler's.
        Assert.All(world.GetComponentsInChildren<EffectBase>(true).SelectMany(fx => fx.GetComponentsInChildren<ParticleSystem>(true)),
            ps => Assert.Equal(1f, ps.main.simulationSpeed));
    }
    /// <summary>Runs the start-up chain to the lobby and opens its battle.</summary>
    private void OpenBattle()
    {
        Start();
        UntilTitle();
        Press(TitleRoot.transform, "StartButton");
        UntilLobbyShown();
        Press(LobbyAt("Menu"), "Battle");
        // The wait looks through the whole log, so a test that opens the battle a second time has
        // to clear the log first, or the earlier line would end the wait at once.
        FramesUntil(() => Log.Contains("Battle shown"), "the battle screen");
    }
}
