/*
 * Plays the battle screen from the title through the lobby and checks the stage that the scripts
 * build. The weather is switched once by a click and once by a hold, and the materials, effects
 * and label are read after each. The test then counts the bars, shadows and loaded items, and runs
 * an attack through Lua until the coin counter changes. Each step needs the screen before it, so
 * the waits read the shared Log.
 */
using Platform;
using Platform.UI;
using VantorLib;
using VantorLib.Effects;
using VantorLib.UI;

namespace Quellar.Tests;

public sealed partial class StartupChainTests
{
    [Fact]
    public void The_battle_stage_switches_weather_on_a_click_pins_bars_and_flies_a_coin_from_a_hit()
    {
        Start();
        UntilTitle();
        Press(TitleRoot.transform, "StartButton");
        UntilLobbyShown();
        Press(LobbyAt("Menu"), "Battle");
        FramesUntil(() => Log.Contains("Battle stage built, look Clear"), "the battle stage");
        var screen = GameObject.Find("BattleScreen")!.transform;
        var world = GameObject.Find("World")!;
        var stage = world.GetComponentInChildren<StageDict>()!;
        Frames(2);
        var ground = world.transform.Find("Map/Floor")!.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // The floor must share a material with the stage's renderers, because the fog's air is
        // read from this material further down.
        Assert.Contains(stage.rendererList, r => r.sharedMaterial == ground);
        Assert.Equal(30f, ground.GetFloat(StageAir.StartProperty));
        var rain = stage.weathers[1].effects[0];
        Assert.False(rain.gameObject.activeSelf);
        // The look's effect in the clone is the clone's own.
        Assert.True(rain.transform.IsChildOf(stage.transform));

        Press(screen, "WeatherButton");
        Assert.Equal(1, stage.currIdx);
        Assert.True(rain.gameObject.activeSelf);
        Assert.True(rain.playing);
        var lamp = stage.buildings[0].effectsList[1]!;
        Assert.True(lamp.gameObject.activeSelf);
        Assert.Equal("Weather: Rain", screen.Find("WeatherButton/Label")!.GetComponent<Text>()!.text);
        Assert.Equal(18f, stage.buildings[0].rendererList[0].sharedMaterial!.GetFloat(StageAir.StartProperty));

        // Held, it fades to the fog: the rain fades out but stays active, the air tweens in over 1.5 s.
        screen.Find("WeatherButton")!.GetComponent<ButtonEx>()!.onHold.Invoke(null!);
        Assert.Equal(2, stage.currIdx);
        Assert.True(rain.gameObject.activeSelf);
        Assert.False(rain.playing);
        Frames(3);
        // Both bounds lie inside the tween: reaching 4.5 within these three frames would mean the
        // air had jumped to the fog.
        Assert.InRange(ground.GetFloat(StageAir.StepProperty), 4.51f, 7.99f);
        FramesUntil(() => Math.Abs(ground.GetFloat(StageAir.StepProperty) - 4.5f) < 1e-3f, "the fog's air");
        Assert.Equal("Weather: Fog", screen.Find("WeatherButton/Label")!.GetComponent<Text>()!.text);

        Assert.Equal(6, screen.Find("HpBars")!.GetComponentsInChildren<PositionSync>().Length);
        Assert.Equal(6, world.GetComponentsInChildren<ShadowProjector>().Length);
        Assert.Equal(4, world.GetComponentsInChildren<RandomItemLoader>().Sum(l => l.transform.childCount));
        // Lua's require hands back the module already loaded, so the attack acts on the battle on
        // screen.
        LuaRoot.LuaEnv.DoString("local Battle = require 'Battle' Battle.Attack(Battle.order[1])", "test");
        Assert.NotEmpty(world.GetComponentsInChildren<MoveToTarget>());
        // Only a change from "Coins 0" is awaited, so the size of the reward is left open.
        FramesUntil(() => screen.Find("Coins")!.GetComponent<Text>()!.text != "Coins 0", "a coin at the counter");
    }
}
