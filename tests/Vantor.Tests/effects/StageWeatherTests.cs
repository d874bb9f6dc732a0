/*
 * Checks how a stage switches or fades between weather looks, each a set of effects plus air
 * values written into materials. Build returns a stage with look 0 (clear) and look 1 (fog), and a
 * tower whose building doubles distances. Tests call SetWeather or FadeWeather on the stage, which
 * passes the look on to its buildings, then read effect state and material values. The stage
 * collects its renderers before it wakes, and the first frame applies the stored look, so most
 * tests start after that frame.
 */
using Platform;
using VantorLib.Effects;

namespace Vantor.Tests.effects;

public sealed class StageWeatherTests : EffectTestBase
{
    private static readonly Color Fog = new(0.6f, 0.7f, 0.8f, 1f);
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    /// <summary>
    /// Gives each caller its own material with start 0 and step 1. Neither look uses these numbers,
    /// so a later match with a look's value shows that the stage wrote it.
    /// </summary>
    private Material AirMaterial()
    {
        var m = new Material(Shader.Find(StageAir.ShaderName)!);
        m.SetColor(StageAir.AirProperty, Clear);
        m.SetFloat(StageAir.StartProperty, 0f);
        m.SetFloat(StageAir.StepProperty, 1f);
        return m;
    }

    private static StageWeather Look(Color air, float start, float step, params EffectDict[] effects) =>
        new() { airColor = air, airStartDist = start, airStep = step, effects = effects.ToList() };

    /// <summary>A stage with a ground renderer, two looks (clear with effect c0, fog with f0 and f1) and a building with one effect per look.</summary>
    private sealed class Fixture
    {
        public required StageDict Stage;
        public required Material Ground;
        public required Material Wall;
        public required EffectDict[] Clear;
        public required EffectDict[] Fog;
        public required StageBuildingDict Building;
        public required EffectDict[] BuildingEffects;
    }

    /// <summary>
    /// With started false the stage has woken but run no frame, which lets a test see the state
    /// before the stored look is applied.
    /// </summary>
    private Fixture Build(bool started = true)
    {
        var root = new GameObject("stage");
        var ground = AirMaterial();
        Child(root, "ground").AddComponent<SpriteRenderer>().sharedMaterial = ground;
        var c0 = SimpleEffect();
        var f0 = SimpleEffect();
        var f1 = SimpleEffect();
        foreach (var fx in new[] { c0, f0, f1 })
            fx.transform.SetParent(root.transform, false);
        var tower = Child(root, "tower");
        var wall = AirMaterial();
        tower.AddComponent<SpriteRenderer>().sharedMaterial = wall;
        var b0 = SimpleEffect();
        var b1 = SimpleEffect();
        b0.transform.SetParent(tower.transform, false);
        b1.transform.SetParent(tower.transform, false);
        var building = tower.AddComponent<StageBuildingDict>();
        // Doubles the distances of a look for this building: a start of 100 becomes 200, and 4
        // with step 6 becomes 8 with step 12.
        building.distMuti = 2f;
        building.effectsList = [b0, b1];
        // Reset collects the renderers found at that moment, so it must come after the tower's
        // renderer is added.
        building.Reset();
        // The stage wakes once it is set up, as a clone of its template does.
        root.SetActive(false);
        var stage = root.AddComponent<StageDict>();
        // An unset entry is skipped by the wake step, the switches and the fades.
        stage.weathers = [Look(Clear, 100f, 10f, c0), Look(Fog, 4f, 6f, f0, null!, f1)];
        stage.buildings = [building];
        // Collects the ground's renderer but stops at the tower, whose material is left to the
        // building. If both wrote to it, the doubled distances could be overwritten.
        stage.Reset();
        root.SetActive(true);
        if (started)
            Frames(1);
        return new Fixture { Stage = stage, Ground = ground, Wall = wall, Clear = [c0], Fog = [f0, f1], Building = building, BuildingEffects = [b0, b1] };
    }

    /// <summary>
    /// Checks the object's active flag and the effect's emission separately, because a fade leaves
    /// an old effect active but no longer emitting. A null emitting skips the second check.
    /// </summary>
    private static void AssertOn(EffectDict fx, bool on, bool? emitting = null)
    {
        Assert.Equal(on, fx.gameObject.activeSelf);
        if (emitting is { } e)
            Assert.Equal(e, fx.playing);
    }

    [Fact]
    public void Waking_silences_every_look_and_starting_applies_the_stored_look()
    {
        var f = Build(started: false);
        foreach (var fx in f.Clear.Concat(f.Fog))
            AssertOn(fx, false, false);
        Frames(1);
        AssertOn(f.Clear[0], true, true);
        AssertOn(f.Fog[0], false, false);
        Assert.Equal(100f, f.Ground.GetFloat(StageAir.StartProperty));
        // The same look reaches the wall through the building, so 100 arrives as 100 * 2.
        Assert.Equal(200f, f.Wall.GetFloat(StageAir.StartProperty));
    }

    [Fact]
    public void Set_weather_switches_effects_and_writes_the_air_into_shared_materials()
    {
        var f = Build();
        // Another object sharing the ground's material follows the look too.
        var sharer = new GameObject("sharer").AddComponent<SpriteRenderer>();
        sharer.sharedMaterial = f.Ground;
        f.Stage.SetWeather(1);
        Assert.Equal(1, f.Stage.currIdx);
        AssertOn(f.Clear[0], false, false);
        AssertOn(f.Fog[0], true, true);
        // This effect sits behind the null entry in the look's list, so it shows that the switch
        // goes on past an unset entry.
        AssertOn(f.Fog[1], true, true);
        AssertOn(f.BuildingEffects[0], false, false);
        AssertOn(f.BuildingEffects[1], true, true);
        Assert.Equal(Fog, sharer.sharedMaterial!.GetColor(StageAir.AirProperty));
        Assert.Equal(4f, f.Ground.GetFloat(StageAir.StartProperty));
        Assert.Equal(6f, f.Ground.GetFloat(StageAir.StepProperty));
        // The building scales distances only.
        Assert.Equal(Fog, f.Wall.GetColor(StageAir.AirProperty));
        Assert.Equal(8f, f.Wall.GetFloat(StageAir.StartProperty));
        Assert.Equal(12f, f.Wall.GetFloat(StageAir.StepProperty));
    }

    /// <summary>
    /// Index 2 is the first past the two looks and -1 the first below them. Both methods must
    /// return without touching the index, the effects or the air.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void An_index_outside_the_looks_changes_nothing(int idx)
    {
        var f = Build();
        f.Stage.SetWeather(idx);
        f.Stage.FadeWeather(idx, 1f);
        Assert.Equal(0, f.Stage.currIdx);
        AssertOn(f.Clear[0], true, true);
        Assert.Equal(100f, f.Ground.GetFloat(StageAir.StartProperty));
    }

    [Fact]
    public void Fading_keeps_the_old_looks_objects_active_and_tweens_the_air()
    {
        var f = Build();
        f.Stage.FadeWeather(1, 1f);
        // The index changes when the fade begins, not when it ends.
        Assert.Equal(1, f.Stage.currIdx);
        AssertOn(f.Fog[0], true, true);
        // The old effect stops emitting but its object stays active, unlike SetWeather, which
        // deactivates it at once.
        AssertOn(f.Clear[0], true, false);
        AssertOn(f.BuildingEffects[1], true, true);
        AssertOn(f.BuildingEffects[0], true, false);
        Frames(5);
        var halfway = f.Ground.GetFloat(StageAir.StartProperty);
        // Five frames fall inside the 1 s fade from 100 to 4. The range leaves out both ends, so
        // neither an instant jump nor a fade that never began would pass.
        Assert.InRange(halfway, 4.5f, 99f);
        Frames(7);
        Assert.Equal(4f, f.Ground.GetFloat(StageAir.StartProperty), 3);
        Assert.Equal(12f, f.Wall.GetFloat(StageAir.StepProperty), 3);
        Assert.Equal(Fog, f.Ground.GetColor(StageAir.AirProperty));
    }

    [Fact]
    public void A_second_fade_runs_alongside_the_first()
    {
        var f = Build();
        f.Stage.FadeWeather(1, 2f);
        Frames(5);
        // The first fade is not cancelled: it still has most of its 2 s to run when this one of
        // 0.5 s begins.
        f.Stage.FadeWeather(0, 0.5f);
        // Both tweens write the start distance; the later, shorter one lands first, then the longer one takes over.
        Frames(6);
        var mixed = f.Ground.GetFloat(StageAir.StartProperty);
        // The short fade has reached its end by now, yet the value is not 100, because the longer
        // tween is still writing to the same property.
        Assert.NotEqual(100f, mixed);
        Frames(20);
        // The air ends at look 1, whose tween finishes last, while the index holds look 0, which
        // was asked for last.
        Assert.Equal(4f, f.Ground.GetFloat(StageAir.StartProperty), 3);
        Assert.Equal(0, f.Stage.currIdx);
    }

    [Fact]
    public void Fading_to_the_current_look_leaves_its_effects_playing()
    {
        var f = Build();
        // Old and new look share the same effects here. If the old ones were stopped after the new
        // ones were started, they would fall silent.
        f.Stage.FadeWeather(0, 1f);
        Frames(12);
        AssertOn(f.Clear[0], true, true);
        AssertOn(f.BuildingEffects[0], true, true);
        Assert.Equal(100f, f.Ground.GetFloat(StageAir.StartProperty), 3);
    }

    [Fact]
    public void A_building_without_an_entry_fades_only_what_it_has()
    {
        var f = Build();
        var b0 = f.BuildingEffects[0];
        // With a single entry the building has an effect for look 0 and none for look 1.
        f.Building.effectsList = [b0];
        f.Stage.FadeWeather(1, 1f);
        AssertOn(b0, true, false);
        Frames(12);
        // The air does not depend on the effect list: the wall still fades to 4 * 2 = 8.
        Assert.Equal(8f, f.Wall.GetFloat(StageAir.StartProperty), 3);
        // Back from look 1, for which it has no entry: nothing fades out, look 0's effect fades in.
        var before = f.Building.effectsList.Count;
        f.Building.effectsList = [null, f.BuildingEffects[1]];
        f.BuildingEffects[1].DisableEmit();
        // Entry 0 is null and index 2 lies past the two entries, so the call finds no effect to
        // change, and the one at index 1 stays as DisableEmit left it.
        f.Building.FadeWeather(f.Stage.weathers[0], 0, 2, 1f);
        Assert.Equal(1, before);
        Assert.False(f.BuildingEffects[1].playing);
    }

    [Fact]
    public void In_the_editor_a_fade_applies_the_look_at_once_and_leaves_emission_alone()
    {
        var f = Build();
        // Outside play mode no frames are run here, so the values must be in place as soon as
        // FadeWeather returns.
        Application.isPlaying = false;
        f.Stage.FadeWeather(1, 1f);
        Assert.Equal(4f, f.Ground.GetFloat(StageAir.StartProperty));
        // Only the active flags are switched: the old effect is inactive but still marked as
        // playing, and the new one is active but not started.
        AssertOn(f.Clear[0], false, true);
        AssertOn(f.Fog[0], true, false);
        AssertOn(f.BuildingEffects[0], false, true);
        AssertOn(f.BuildingEffects[1], true, false);
    }

    [Fact]
    public void An_added_building_takes_the_current_look_and_keeps_it_once_removed()
    {
        var f = Build();
        f.Stage.SetWeather(1);
        var hut = new GameObject("hut");
        var roof = AirMaterial();
        hut.AddComponent<SpriteRenderer>().sharedMaterial = roof;
        var building = hut.AddComponent<StageBuildingDict>();
        building.Reset();
        f.Stage.AddBuilding(building);
        // Joining applies the current look at once. This building sets no distance factor, and the
        // 4 arrives unscaled.
        Assert.Equal(4f, roof.GetFloat(StageAir.StartProperty));
        Assert.Same(building, f.Stage.buildings[^1]);
        f.Stage.RemoveBuilding(building);
        f.Stage.SetWeather(0);
        Assert.DoesNotContain(building, f.Stage.buildings);
        // Look 0 would have written 100, so a 4 shows that the removed building no longer follows
        // the stage.
        Assert.Equal(4f, roof.GetFloat(StageAir.StartProperty));
    }

    [Fact]
    public void Collecting_stops_at_a_building_and_reports_materials_without_air()
    {
        var root = new GameObject("stage");
        var ground = Child(root, "ground").AddComponent<SpriteRenderer>();
        ground.sharedMaterial = AirMaterial();
        Child(root, "rock").AddComponent<SpriteRenderer>().sharedMaterial = new Material(Shader);
        var tower = Child(root, "tower");
        tower.AddComponent<SpriteRenderer>().sharedMaterial = AirMaterial();
        Child(tower, "lamp").AddComponent<SpriteRenderer>().sharedMaterial = new Material(Shader);
        var building = tower.AddComponent<StageBuildingDict>();
        var stage = root.AddComponent<StageDict>();
        stage.Reset();
        // The rock is left out because its material lacks the air properties, and the tower's
        // branch because a building owns it.
        Assert.Equal(new Renderer[] { ground }, stage.rendererList);
        Assert.Contains(Logs, l => l.Message == "AIR NOT FOUND IN: rock" && l.Type == LogType.Log);
        Assert.DoesNotContain(Messages, m => m.Contains("lamp") || m.Contains("tower"));
        // A building's reset appends without emptying.
        building.Reset();
        building.Reset();
        // Each of the two calls adds the tower's own renderer once; the lamp has no air and is not
        // counted.
        Assert.Equal(2, building.rendererList.Count);
    }

    [Fact]
    public void A_look_is_a_value_copied_when_read()
    {
        var f = Build();
        var look = f.Stage.weathers[1];
        // Changes the local copy alone; the entry in the stage's list keeps its start of 4.
        look.airStartDist = 50f;
        Assert.Equal(4f, f.Stage.weathers[1].airStartDist);
        f.Building.SetWeather(look, 1);
        // The building works from the look it is handed, not from the stage's list: 50 * 2 = 100.
        Assert.Equal(100f, f.Wall.GetFloat(StageAir.StartProperty));
    }
}
