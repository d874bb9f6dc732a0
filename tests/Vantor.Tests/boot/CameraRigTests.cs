/*
 * Checks how CameraManager ties cameras, render textures and canvas together for blur, and how its
 * shakes start, replace each other and end. A test calls Rig, which builds the hierarchy under an
 * inactive root, fills in the references and then activates it; the parts stay in fields so that
 * assertions can look at them. The test then sets a property or starts a tween and steps frames of
 * 0.01 s, so a frame count stands for a time. Dispose removes the rig and reseeds the random
 * source, since both outlive a single test.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using VantorLib;

namespace Vantor.Tests.boot;

/// <summary>A rig with every reference set, woken on a 0.01 s clock.</summary>
public sealed class CameraRigTests() : VantorEngineTestBase(0.01)
{
    private Camera _sceneCamera = null!;
    private Camera _sceneUICamera = null!;
    private Camera _uiCamera = null!;
    private Camera _unBlurCamera = null!;
    private Canvas _canvas = null!;
    private RawImage _rawScene = null!;
    private RawImage _rawSceneUI = null!;
    private RawImage _rawBlur = null!;
    private RawImage _blurImage = null!;
    private Material _blurMaterial = null!;
    private Transform _shake = null!;
    private RectTransform _uiContainer = null!;
    private RectTransform _unBlurContainer = null!;
    /// <summary>
    /// Null until Rig has run. The other parts hang below it, so destroying it in Dispose takes
    /// them along.
    /// </summary>
    private GameObject? _root;

    /// <summary>
    /// Returns the manager and leaves its parts in the fields. With wake false the root stays
    /// inactive, so the manager has its references but has not yet made textures or set the
    /// instance.
    /// </summary>
    private CameraManager Rig(int blurDownSample = 2, bool wake = true)
    {
        var root = new GameObject("CameraRig");
        // Has to come before the components are added: on an active root the manager would wake
        // inside AddComponent, with its cameras and images still unset.
        root.SetActive(false);
        T Part<T>(string name) where T : Component, new()
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform, false);
            return go.AddComponent<T>();
        }
        _sceneCamera = Part<Camera>("SceneCamera");
        _sceneUICamera = Part<Camera>("SceneUICamera");
        _uiCamera = Part<Camera>("UICamera");
        _unBlurCamera = Part<Camera>("UnBlurCamera");
        _canvas = Part<Canvas>("Canvas");
        _rawScene = Part<RawImage>("raw_scene");
        _rawSceneUI = Part<RawImage>("raw_sceneUI");
        _rawBlur = Part<RawImage>("raw_blur");
        // The manager takes its blurMat from raw_blur, so this one material is where the tests
        // read _BlurX and _BlurY.
        _blurMaterial = new Material(Shader.Find("Quellar/Unlit")!);
        _rawBlur.material = _blurMaterial;
        _blurImage = Part<RawImage>("blurImage");
        _shake = new GameObject("Shake").transform;
        _shake.SetParent(root.transform, false);
        _uiContainer = Part<RectTransform>("UIContainer");
        // A scale other than one lets the shake test see the conversion: an offset of 0.2 becomes
        // 0.2 / 0.01 = 20 units here.
        _uiContainer.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        _unBlurContainer = Part<RectTransform>("UnBlurContainer");
        var rig = root.AddComponent<CameraManager>();
        _root = root;
        rig.sceneCamera = _sceneCamera;
        rig.sceneUICamera = _sceneUICamera;
        rig.uiCamera = _uiCamera;
        rig.unBlurCamera = _unBlurCamera;
        rig.uiCanvas = _canvas;
        rig.raw_scene = _rawScene;
        rig.raw_sceneUI = _rawSceneUI;
        rig.raw_blur = _rawBlur;
        rig.blurImage = _blurImage;
        rig.sceneShakeContainer = _shake;
        rig.uiContainer = _uiContainer;
        rig.unBlurContainer = _unBlurContainer;
        rig.blurDownSample = blurDownSample;
        if (wake)
            root.SetActive(true);
        return rig;
    }

    public override void Dispose()
    {
        // Some tests seed the source with fixed numbers; without a new seed, later tests would
        // continue that fixed sequence.
        RandomSource.InitState(Environment.TickCount);
        // The rig is process-wide; later tests must not see this one.
        EngineObject.DestroyImmediate(_root);
        base.Dispose();
    }

    /// <summary>
    /// The textures exist as soon as Rig returns, because activating the root wakes the manager at
    /// once; no frame has to run.
    /// </summary>
    [Fact]
    public void Waking_sets_the_instance_makes_the_textures_and_starts_unblurred()
    {
        var rig = Rig(blurDownSample: 3);
        Assert.Same(rig, CameraManager.Instance);
        var scene = Assert.IsType<RenderTexture>(_sceneCamera.targetTexture);
        Assert.Same(scene, _rawScene.texture);
        Assert.Equal((Screen.width, Screen.height, 0), (scene.width, scene.height, scene.depth));
        Assert.Same(_sceneUICamera.targetTexture, _rawSceneUI.texture);
        Assert.NotSame(scene, _sceneUICamera.targetTexture);
        // Integer division: the blur texture is a third of the screen in each direction, rounded
        // down.
        Assert.Equal((Screen.width / 3, Screen.height / 3), (rig.rt_to_blur!.width, rig.rt_to_blur.height));
        Assert.Same(rig.rt_to_blur, _rawBlur.texture);
        Assert.Same(_blurMaterial, rig.blurMat);
        Assert.Equal(0f, rig.blurValue);
        // Unblurred, the interface camera has no texture as its target; it gets rt_to_blur once
        // the blur value leaves zero.
        Assert.Null(_uiCamera.targetTexture);
        Assert.False(_unBlurCamera.gameObject.activeSelf);
        Assert.Equal(RenderMode.ScreenSpaceCamera, _canvas.renderMode);

        // InitRTs makes new textures instead of reusing the old ones, and it has to hand them to
        // the images again, or these would go on showing the old ones.
        var before = rig.rt_to_blur;
        rig.InitRTs();
        Assert.NotSame(before, rig.rt_to_blur);
        Assert.NotSame(scene, _rawScene.texture);

        DestroyRig(rig);
        Assert.Null(CameraManager.Instance);
    }

    /// <summary>
    /// Destroy takes effect during a frame, not at the call, so one frame must run before the
    /// instance can be checked for null.
    /// </summary>
    private void DestroyRig(CameraManager rig)
    {
        EngineObject.Destroy(rig.gameObject);
        Host.RunFrame();
    }

    /// <summary>
    /// A divisor of 0 could not divide the screen size. It is raised to 1, which gives a blur
    /// texture of full width, and a message reports it.
    /// </summary>
    [Fact]
    public void A_blur_divisor_below_one_counts_as_one()
    {
        var rig = Rig(blurDownSample: 0);
        Assert.Equal(Screen.width, rig.rt_to_blur!.width);
        Assert.Contains(Messages, m => m.Contains("blurDownSample 0 counts as 1"));
    }

    /// <summary>
    /// Walks the value through 0, 0.5, 0.8, 0 and 1. Only the steps that leave or reach zero may
    /// touch the cameras and the canvas.
    /// </summary>
    [Fact]
    public void The_blur_value_switches_the_cameras_only_when_crossing_zero()
    {
        var rig = Rig();
        var blurTarget = rig.rt_to_blur;

        rig.blurValue = 0.5f;
        Assert.Same(blurTarget, _uiCamera.targetTexture);
        Assert.True(_unBlurCamera.gameObject.activeSelf);
        Assert.Equal(0.5f, _blurMaterial.GetFloat("_BlurX"));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), _blurImage.color);

        // In between only the material and the colour change.
        _canvas.renderMode = RenderMode.WorldSpace;
        // Together with the canvas mode above, this is a deliberate wrong state: if going from 0.5
        // to 0.8 switched the cameras again, it would be overwritten and the next assertions would
        // fail.
        _uiCamera.targetTexture = null;
        rig.blurValue = 0.8f;
        Assert.Null(_uiCamera.targetTexture);
        Assert.Equal(RenderMode.WorldSpace, _canvas.renderMode);
        Assert.Equal(0.8f, _blurMaterial.GetFloat("_BlurX"));
        Assert.Equal(0.8f, _blurMaterial.GetFloat("_BlurY"));
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 0.8f), _blurImage.color);

        // Clamped to 0, which counts as crossing zero and switches the cameras back. The material
        // keeps 0.8 from before, so its values mean nothing while unblurred.
        rig.blurValue = -3f;
        Assert.Equal(0f, rig.blurValue);
        Assert.False(_unBlurCamera.gameObject.activeSelf);
        Assert.Equal(RenderMode.ScreenSpaceCamera, _canvas.renderMode);
        Assert.Equal(0.8f, _blurMaterial.GetFloat("_BlurX"));

        // Clamped to 1; the camera gets the same texture as the first time, so switching does not
        // make new ones.
        rig.blurValue = 7f;
        Assert.Equal(1f, rig.blurValue);
        Assert.Same(blurTarget, _uiCamera.targetTexture);
        Assert.Equal(1f, _blurMaterial.GetFloat("_BlurY"));
    }

    /// <summary>
    /// A duration of 0 applies the full blur within the call, so no frame runs. With divisor 2 the
    /// canvas leaves the camera's space; with divisor 1 it stays in ScreenSpaceCamera.
    /// </summary>
    [Theory]
    [InlineData(2, RenderMode.WorldSpace)]
    [InlineData(1, RenderMode.ScreenSpaceCamera)]
    public void Blurring_at_once_moves_the_canvas_to_world_space_unless_the_divisor_is_one(int down, RenderMode expected)
    {
        var rig = Rig(down);
        rig.ChangeToBlur(0f);
        Assert.Equal(1f, rig.blurValue);
        Assert.Equal(expected, _canvas.renderMode);
    }

    /// <summary>
    /// After 10 frames, 0.1 s, the default tween is still under way. If it survived
    /// ChangeToUnBlur(0f), it would push the value up again during the next 30 frames and the check
    /// for 0 would fail.
    /// </summary>
    [Fact]
    public void Blur_changes_tween_and_a_new_change_kills_the_running_one()
    {
        var rig = Rig();
        rig.ChangeToBlur();
        Frames(10);
        Assert.InRange(rig.blurValue, 0.01f, 0.99f);
        rig.ChangeToUnBlur(0f);
        Frames(30);
        Assert.Equal(0f, rig.blurValue);
        rig.ChangeToBlur(0.1f);
        Frames(15);
        Assert.Equal(1f, rig.blurValue);
    }

    /// <summary>
    /// The interface moves opposite to the scene container: 0.2 to the right becomes -0.2 / 0.01 =
    /// -20. Both containers get -20, although Rig sets the 0.01 scale on _uiContainer alone.
    /// </summary>
    [Fact]
    public void Setting_the_shake_offset_moves_the_interface_containers_against_it_in_their_scale()
    {
        var rig = Rig();
        rig.shakeOffset = new Vector3(0.2f, 0f, 0f);
        Assert.Equal(new Vector3(0.2f, 0f, 0f), _shake.localPosition);
        Assert.Equal(new Vector3(0.2f, 0f, 0f), rig.shakeOffset);
        Assert.True(Vector3.Distance(new Vector3(-20f, 0f, 0f), _uiContainer.localPosition) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(-20f, 0f, 0f), _unBlurContainer.localPosition) < 1e-3f);
    }

    [Fact]
    public void The_default_shake_has_five_steps_retimed_by_the_sequence_ease_and_ends_idle()
    {
        var rig = Rig();
        RandomSource.InitState(7);
        rig.Shake();
        var sequence = rig.shakeTween!;
        // 0.015 + 0.05, 0.06 + 0.05, three of 0.1 + 0.03, 0.1 back, 0.033.
        Assert.Equal(0.698f, sequence.duration, 4);
        Assert.Equal(Platform.Tweening.Ease.InOutQuad, sequence.ease);
        Assert.Equal(6f, rig.currShakePower);

        // The first step's callback, at 0.065 of the sequence, comes at about 0.15 s of clock through the in-out ease.
        Frames(13);
        Assert.Equal(6f, rig.currShakePower);
        // Power 5 against a running 6 is ignored, so the sequence stays the same object; compare
        // the next test, where 5.5 is near enough to replace it.
        rig.Shake(5f, Vector3.UnitY, 0.2f);
        Assert.Same(sequence, rig.shakeTween);
        Frames(5);
        // This is 6 × 0.2^5, the power after all five reductions. It shows up at 0.18 s, right
        // after the first step's callback and long before the sequence ends.
        Assert.Equal(0.00192f, rig.currShakePower, 5);
        Frames(60);
        Assert.Equal(0f, rig.currShakePower);
        Assert.Equal(Vector3.Zero, rig.shakeOffset);
    }

    [Fact]
    public void A_stronger_or_near_shake_replaces_the_running_one()
    {
        var rig = Rig();
        rig.Shake(6f, new Vector3(0f, -1f, 0f), 0.2f);
        var first = rig.shakeTween;
        rig.Shake(5.5f, new Vector3(0f, -1f, 0f), 0.2f);
        Assert.NotSame(first, rig.shakeTween);
        Assert.False(first!.IsActive());
        Assert.Equal(5.5f, rig.currShakePower);
    }

    /// <summary>
    /// Twenty seeds cover different random directions. Each run takes 72 frames, 0.72 s, a little
    /// more than the 0.698 s of the default shake, so one run is over before the next begins.
    /// </summary>
    [Fact]
    public void Strong_shakes_stay_within_the_largest_offset_over_seeded_runs()
    {
        var rig = Rig();
        for (var seed = 0; seed < 20; seed++)
        {
            RandomSource.InitState(seed);
            rig.currShakePower = 0f;
            rig.Shake();
            for (var f = 0; f < 72; f++)
            {
                Host.RunFrame();
                var o = rig.shakeOffset;
                Assert.InRange(MathF.Abs(o.X), 0f, 0.6f + 1e-5f);
                Assert.InRange(MathF.Abs(o.Y), 0f, 0.6f + 1e-5f);
            }
        }
    }

    /// <summary>
    /// The focus has length 2 but counts as a direction: 0.3 × 0.6 = 0.18 against it, not 0.36. The
    /// list collects a sign whenever it differs from the last one, so three entries mean the offset
    /// changed sides twice.
    /// </summary>
    [Fact]
    public void A_weak_shake_stays_on_the_focus_line_alternating_first_against_the_focus()
    {
        var rig = Rig();
        rig.Shake(0.3f, new Vector3(0f, 2f, 0f), 0.5f);
        // The first step jumps to 0.6 of its offset at once.
        Assert.Equal(new Vector3(0f, -0.18f, 0f), rig.shakeOffset);
        var signs = new List<int>();
        // The frame limit keeps a shake that does not end from hanging the test; the check after
        // the loop then fails instead.
        for (var f = 0; f < 200 && rig.currShakePower != 0f; f++)
        {
            Host.RunFrame();
            var o = rig.shakeOffset;
            Assert.Equal(0f, o.X);
            Assert.Equal(0f, o.Z);
            var sign = Math.Sign(o.Y);
            if (sign != 0 && (signs.Count == 0 || signs[^1] != sign))
                signs.Add(sign);
        }
        Assert.Equal(0f, rig.currShakePower);
        Assert.Equal(-1, signs[0]);
        Assert.True(signs.Count >= 3);
    }

    /// <summary>
    /// The steps go on until the power has shrunk enough. A factor of 1 or 1.5 does not shrink 3,
    /// infinity × 0.2 is still infinity, and NaN fails every ordered comparison, so such input is
    /// refused before a sequence is made.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(3f, 1.5f)]
    [InlineData(float.PositiveInfinity, 0.2f)]
    [InlineData(float.NaN, 0.2f)]
    [InlineData(3f, float.NaN)]
    public void Shakes_that_would_never_end_are_refused_with_a_warning(float power, float reduce)
    {
        var rig = Rig();
        rig.Shake(power, Vector3.UnitY, reduce);
        Assert.Null(rig.shakeTween);
        Assert.Equal(0f, rig.currShakePower);
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("nothing shakes"));
    }

    /// <summary>
    /// The text holds power, the three focus components and the factor. Three numbers instead of
    /// five fall back to the default shake with power 6, while five parts with an unreadable one
    /// throw before the running shake is touched.
    /// </summary>
    [Fact]
    public void ShakeStr_reads_five_invariant_numbers_or_runs_the_default_shake()
    {
        var rig = Rig();
        var shaker = new GameObject("shaker").AddComponent<CameraShaker>();
        shaker.ShakeStr("3,0,1,0,0.5");
        Assert.Equal(3f, rig.currShakePower);
        // Power 3 along up: first offset 3 × -1, clamped in y, jumped to 0.6 of it.
        Assert.True(rig.shakeOffset.Y < 0f);
        Assert.Equal(0.1f * 0.25f * 0.6f + 0.05f, FirstStep(rig), 4);

        rig.currShakePower = 0f;
        shaker.ShakeStr("3,0,1");
        Assert.Equal(6f, rig.currShakePower);
        Assert.Equal(0.698f, rig.shakeTween!.duration, 4);

        rig.currShakePower = 0f;
        var running = rig.shakeTween;
        Assert.Throws<FormatException>(() => shaker.ShakeStr("3,0,x,0,0.5"));
        Assert.Same(running, rig.shakeTween);
        Assert.Equal(0f, rig.currShakePower);
    }

    // Power 3 with reduce 0.5: steps at 3, 1.5 (big), 0.75 … down to 0.0117; the sequence's length tells the
    // step count, so here just the first big step's share is checked through the whole length.
    private static float FirstStep(CameraManager rig)
    {
        // For power 3 and factor 0.5 the rest is 0.11 + 0.91 + 0.133 = 1.153 s, so a first step of
        // 0.065 s means a total of 1.218 s.
        var total = rig.shakeTween!.duration;
        // 3 and 1.5 are big: 0.015 + 0.05 and 0.06 + 0.05; 0.75 … 0.0117 (7 steps) 0.1 + 0.03 each; 0.1 and 0.033 to end.
        var rest = 0.06f + 0.05f + 7 * 0.13f + 0.1f + 0.033f;
        return total - rest;
    }
}
