/*
 * Checks the battle as its camera rig shows it: scene pictures drawn through textures, the blur
 * behind the pause panel, selection by clicks, the shake after a hit, and the rig's removal and
 * rebuilding. Each test starts with OpenBattleThroughTheRig, which returns the rig once the log
 * reports it built. From there input goes in as button presses or injected pointer events, while
 * short Lua chunks read the turn or strike a unit. Time passes as the tests step frames, so the
 * number of frames between an action and its check matters.
 */
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using VantorLib;

namespace Quellar.Tests;

public sealed partial class StartupChainTests
{
    /// <summary>
    /// Usable only after Start has set up the host. The tests read the recorded post-process runs
    /// from it.
    /// </summary>
    private HeadlessBackend Headless => (HeadlessBackend)_host!.Backend;

    /// <summary>
    /// The battle screen's log line does not yet promise a rig, hence the second wait.
    /// CameraManager.Instance is null while no rig exists, as after closing, so it is read last.
    /// </summary>
    private CameraManager OpenBattleThroughTheRig()
    {
        OpenBattle();
        FramesUntil(() => Log.Contains("Battle rig built"), "the battle's camera rig");
        return CameraManager.Instance!;
    }

    /// <summary>
    /// Drops the depth and keeps the screen position. The camera has to be the one that draws the
    /// object, so list rows are projected with the interface camera.
    /// </summary>
    private static Vector2 ScreenPointOf(Camera camera, Transform t)
    {
        var p = camera.WorldToScreenPoint(t.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Press and release share one pointer id and one point, and each gets a frame of its own, so
    /// the event system sees a complete click and not a drag.
    /// </summary>
    private void Click(Vector2 at)
    {
        EventSystem.current.InjectPointer(7, at, true);
        _host!.RunFrame();
        EventSystem.current.InjectPointer(7, at, false);
        _host!.RunFrame();
    }

    /// <summary>
    /// In Lua, require hands back the module already loaded, so this reads the running battle's
    /// counter. Convert takes whichever numeric type the Lua number arrives as.
    /// </summary>
    private int Turn => Convert.ToInt32(LuaRoot.LuaEnv.DoString("return require('Battle').turn", "test")[0], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_battle_goes_through_the_rig_and_pause_blurs_it_behind_a_sharp_panel_until_resume()
    {
        var rig = OpenBattleThroughTheRig();
        var screen = GameObject.Find("BattleScreen")!;
        Assert.Same(rig.raw_scene!.texture, rig.sceneCamera!.targetTexture);
        Assert.Same(rig.raw_sceneUI!.texture, rig.sceneUICamera!.targetTexture);
        // Shown pixel for pixel, the scene pictures sample their nearest texel; the blur texture stays smooth.
        Assert.Equal(FilterMode.Point, ((RenderTexture)rig.raw_scene.texture!).filterMode);
        Assert.Equal(FilterMode.Bilinear, ((RenderTexture)rig.raw_blur!.texture!).filterMode);
        var canvas = screen.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.renderMode);
        Assert.Same(rig.uiCamera, canvas.worldCamera);
        Assert.IsType<BetterRaycaster>(screen.GetComponent<GraphicRaycaster>());
        // The unit labels are on the scene-interface camera's canvas.
        Assert.Equal(6, rig.sceneUIRoot!.GetComponentsInChildren<Text>().Length);
        // Without a target texture the interface camera draws straight to the screen; pausing
        // redirects it into the blur texture, and resuming must set it back to null.
        Assert.Null(rig.uiCamera!.targetTexture);
        Assert.Empty(Headless.PostProcessRuns);

        Press(rig.transform, "UICanvas/UIContainer/PauseButton");
        // The blur fades in over several frames, and the states below are checked at its full
        // value of 1.
        FramesUntil(() => rig.blurValue == 1f, "the blur");
        Assert.Same(rig.raw_blur!.texture, rig.uiCamera.targetTexture);
        Assert.True(rig.unBlurCamera!.gameObject.activeSelf);
        Assert.True(rig.transform.Find("UnBlurCanvas/UnBlurContainer/PausePanel")!.gameObject.activeSelf);
        Assert.Equal(RenderMode.WorldSpace, rig.uiCanvas!.renderMode);
        // The scene camera's background blur runs into the scene texture.
        var run = Assert.Single(Headless.PostProcessRuns);
        Assert.Equal(BlurEffect.SampleName, run.Commands[0].name);
        Assert.Same(rig.sceneCamera.targetTexture, run.Destination);
        // No turn may pass in 90 paused frames. The wait at the end of the test is the
        // counterpart: it needs the counter to move on from this same value after resuming.
        var turn = Turn;
        Frames(90);
        Assert.Equal(turn, Turn);

        Press(rig.transform, "UnBlurCanvas/UnBlurContainer/PausePanel/Box/ResumeButton");
        FramesUntil(() => rig.blurValue == 0f, "the blur to clear");
        // Steps a further frame with the blur at 0, so the camera target and the recorded runs are
        // checked after an unblurred frame.
        Frames(1);
        Assert.Null(rig.uiCamera.targetTexture);
        Assert.False(rig.unBlurCamera.gameObject.activeSelf);
        Assert.Equal(RenderMode.ScreenSpaceCamera, rig.uiCanvas.renderMode);
        Assert.Empty(Headless.PostProcessRuns);
        FramesUntil(() => Turn != turn, "the next turn after resuming");
    }

    [Fact]
    public void The_unit_list_selects_by_row_forwards_panel_clicks_to_the_nearest_row_and_the_camera_holder_follows()
    {
        var rig = OpenBattleThroughTheRig();
        var list = rig.transform.Find("UICanvas/UIContainer/UnitList")!;
        var second = ScreenPointOf(rig.uiCamera!, list.Find("Row2")!);

        // Over a row only the row is reported: not the panel under it, nor the battle's caption over it.
        var hits = new List<RaycastResult>();
        EventSystem.current.RaycastAll(second, hits);
        Assert.Equal(["Row2"], hits.Select(h => h.gameObject!.name));

        // Vector3 is a struct, so this keeps the starting position while the holder moves.
        var home = rig.sceneCameraContainer!.position;
        Click(second);
        Assert.Contains("Battle selected Mage", Log);
        var mage = GameObject.Find("Mage")!.transform.position;
        Frames(60);
        var moved = rig.sceneCameraContainer.position;
        // The holder must have moved more than 0.5 towards negative X: from a home at X 0 it would
        // have to be beyond -0.5.
        Assert.True(moved.X < home.X - 0.5f, $"the holder stayed at {moved} (home {home})");
        Assert.True(GameObject.Find("SelectionRing")!.activeSelf);
        // The marker on the holder keeps its place in the world.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.6f), GameObject.Find("Marker")!.transform.position) < 1e-4f);
        Assert.Equal(mage.X, GameObject.Find("SelectionRing")!.transform.position.X, 3);

        // Below the last row, on the panel's margin: the click goes to the nearest row.
        var last = ScreenPointOf(rig.uiCamera!, list.Find("Row6")!);
        // Screen y grows upwards, so subtracting 19 goes down: a row at y 300 is clicked at y 281.
        Click(last - new Vector2(0f, 19f));
        Assert.Contains("Battle selected Brute", Log);
    }

    [Fact]
    public void A_hit_shakes_the_picture_and_a_fallen_unit_loses_its_colliders_until_it_returns()
    {
        var rig = OpenBattleThroughTheRig();
        var rogue = GameObject.Find("Rogue")!;
        // Lowering hp to 100 first makes a single hit of 4000 fell the unit, whatever earlier
        // turns left it. The log and the collider are checked before another frame runs.
        LuaRoot.LuaEnv.DoString("local u = require('Battle').order[4] u.stats.hp = 100 u:TakeHit(4000)", "test");
        Assert.Contains("Battle unit fell: Rogue", Log);
        Assert.False(rogue.GetComponent<Collider>()!.enabled);
        // The shake moves the picture as frames pass, so the offset is read after two of them.
        Frames(2);
        Assert.NotEqual(Vector3.Zero, rig.shakeOffset);
        FramesUntil(() => Log.Contains("Battle unit back: Rogue"), "the fallen unit's return");
        Assert.True(rogue.GetComponent<Collider>()!.enabled);
    }

    [Fact]
    public void Closing_the_battle_removes_the_rig_and_opening_it_again_makes_a_new_one()
    {
        var rig = OpenBattleThroughTheRig();
        var screen = GameObject.Find("BattleScreen")!;
        // The world's own camera is off while the rig draws the battle, and must be on again once
        // the rig is gone.
        var own = GameObject.Find("World")!.transform.Find("Camera")!.GetComponent<Camera>()!;
        Assert.False(own.enabled);
        rig.GetComponent<CameraShaker>()!.Shake(6f);
        // Fells Shade just before closing, so that its return is still pending when the rig is
        // removed.
        LuaRoot.LuaEnv.DoString("local u = require('Battle').order[5] u.stats.hp = 100 u:TakeHit(4000)", "test");
        var shade = GameObject.Find("Shade")!.GetComponent<Collider>()!;
        Assert.False(shade.enabled);
        Frames(2);
        // From here the log holds only what closing brings, so the search for exceptions below
        // covers just that stretch.
        _logs.Clear();

        Press(screen.transform, "BackButton");
        FramesUntil(() => Log.Contains("Battle closed"), "the battle to close");
        // Gives a leftover shake or a pending return time to run after the rig is gone, where a
        // failure would show in the log.
        Frames(30);
        Assert.Contains("Battle rig removed", Log);
        Assert.Null(CameraManager.Instance);
        Assert.True(own.enabled);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, screen.GetComponent<Canvas>()!.renderMode);
        // The fallen unit does not wait for a rig that is gone.
        Assert.True(shade.enabled);
        // The shake that was running when the rig went does no harm.
        Assert.DoesNotContain(Log, l => l.Contains("Exception", StringComparison.Ordinal));

        // Cleared so that the wait below can be met only by the second opening's line.
        _logs.Clear();
        Press(LobbyAt("Menu"), "Battle");
        FramesUntil(() => Log.Contains("Battle rig built"), "a new camera rig");
        Assert.NotSame(rig, CameraManager.Instance);
        Assert.False(own.enabled);
    }
}
