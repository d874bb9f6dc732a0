/*
 * Pins down the values and copying rules of the battle components. One test compares the fields of
 * newly made holders with the game's defaults, and another ties animation states to their integer
 * codes. The clone test checks which values Instantiate carries over and which it leaves behind,
 * and the last runs a frame so that the ambient step can start. Changing a default or a code in
 * the components has to be matched here.
 */
using Platform;
using Quellar;
using AnimatorState = Quellar.AnimatorState;

namespace Vantor.Tests.battle;

public sealed class BattleDataTests : VantorEngineTestBase
{
    [Fact]
    public void New_holders_carry_the_game_defaults()
    {
        var go = new GameObject("unit");
        var fx = go.AddComponent<EffectBase>();
        Assert.Equal((-1f, 1f, true, true), (fx.lifeTime, fx.damageRate, fx.autoplayOnChara, fx.fixRotation));
        var flow = fx.damageFlow;
        Assert.Equal((true, true, true, 1000, true, true), (flow.canDodge, flow.canCrit, flow.canCrush, flow.randomRange, flow.triggerSrc, flow.triggerDst));
        var stats = go.AddComponent<HeroStats>();
        // The two arrays are compared by position, so a stat added or moved in one must be added
        // or moved in the other. The values of 10000 belong to atk, hp, gold, accurate,
        // attack_speed and move_speed.
        Assert.Equal(
            new[] { 10000, 10000, 10000, 0, 0, 10000, 0, 0, 0, 0, 0, 0, 10000, 10000, 0, 0, 0, 0 },
            new[] { stats.atk, stats.hp, stats.gold, stats.def, stats.armor, stats.accurate, stats.dodge, stats.crit_rate, stats.crit_damage,
                    stats.fire_resist, stats.ice_resist, stats.electric_resist, stats.attack_speed, stats.move_speed, stats.item,
                    stats.crush_rate, stats.crush_damage, stats.recovery });
        Assert.Equal((Team.neutral, UnitType.objects), (stats.team, stats.type));
        Assert.Equal(1.33f, go.AddComponent<UnitBase>().disappearTime);
        var action = new ActionBase();
        Assert.Equal((1, 1f), (action.charger, action.damageRate));
        Assert.Equal(1, new MapRate().rate);
        var perk = go.AddComponent<PerkBase>();
        Assert.Equal((100, -1f), (perk.rate, perk.lifeTime));
        var emitter = go.AddComponent<EmitterBase>();
        Assert.Equal((-1f, true), (emitter.focusRate, emitter.syncWidthAndRadius));
        var projectile = go.AddComponent<ProjectileBase>();
        Assert.Equal((0.2f, 0.2f), (projectile.size, projectile.wallSize));
        Assert.Equal(-1f, go.AddComponent<Hitter>().duration);
    }

    /// <summary>
    /// Rows are samples from across the range of codes, from -1 to 914, gaps included: a state's
    /// code is its own and not its place in the list.
    /// </summary>
    [Theory]
    [InlineData(AnimatorState.FREE, -1)]
    [InlineData(AnimatorState.IDLE_DYING, 15)]
    [InlineData(AnimatorState.ATTACK_5, 35)]
    [InlineData(AnimatorState.SKILL_3, 43)]
    [InlineData(AnimatorState.ATTACKED_FAINT_LOOP, 63)]
    [InlineData(AnimatorState.DEAD_BURNED, 205)]
    [InlineData(AnimatorState.EXTRA_6, 306)]
    [InlineData(AnimatorState.SHOW_ACT_4, 914)]
    public void Actions_give_their_animation_state_as_its_code(AnimatorState state, int code)
    {
        Assert.Equal(code, new ActionBase { animatorState = state }.aniIntValue);
        // The count catches a state added or removed that the sampled rows would miss.
        Assert.Equal(45, Enum.GetValues<AnimatorState>().Length);
    }

    [Fact]
    public void A_clone_starts_without_the_scripts_object_but_with_every_other_value()
    {
        using var lua = new Scripting.LuaState();
        var go = new GameObject("unit");
        var unit = go.AddComponent<UnitBase>();
        unit.luaClassName = "Knight";
        unit.self = (Scripting.LuaTable)lua.DoString("return {}")[0]!;
        // The action holds the same Lua table as the unit, so the clone must drop it both on the
        // component and inside its list.
        unit.actions.Add(new ActionBase { luaClassName = "Slash", self = unit.self });
        var copy = EngineObject.Instantiate(go).GetComponent<UnitBase>()!;
        Assert.Equal("Knight", copy.luaClassName);
        Assert.Null(copy.self);
        Assert.Equal("Slash", copy.actions[0].luaClassName);
        // The list's elements are copied too; a shared action would let a change to the clone
        // reach the unit it came from.
        Assert.NotSame(unit.actions[0], copy.actions[0]);
        Assert.Null(copy.actions[0].self);
    }

    [Fact]
    public void The_ambient_step_sets_the_scenes_ambient_colours_when_it_starts()
    {
        var lit = new GameObject("lit").AddComponent<AmbLitChanger>();
        lit.sky = Color.red;
        lit.equator = Color.green;
        lit.ground = Color.blue;
        // The colours are applied when the component starts, which takes a frame, so they can
        // still be set after AddComponent.
        Frames(1);
        Assert.Equal((Color.red, Color.green, Color.blue), (RenderSettings.ambientSkyColor, RenderSettings.ambientEquatorColor, RenderSettings.ambientGroundColor));
        lit.sky = Color.white;
        // Once it has started, a changed field takes effect through this call, with no further
        // frame needed.
        lit.SetAmbient();
        Assert.Equal(Color.white, RenderSettings.ambientSkyColor);
    }
}
