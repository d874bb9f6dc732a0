/*
 * Checks how a camera's post-processing layer runs its effects, and that an interface graphic's
 * material reaches the drawing backend. The test effect ties a settings class to a renderer
 * through the PostProcess attribute; the renderer reads those settings and records one full-screen
 * draw. Each test builds its objects, calls Host.RunFrame and only then reads the headless
 * backend's records, since the drawing happens within the frame. A recorded run holds a source, a
 * destination and the commands that lead from one to the other.
 */
using System.Numerics;
using Platform.PostProcessing;
using Platform.UI;

namespace Platform.Tests.PostProcessing;

[PostProcess(typeof(TintEffect))]
public sealed class TintSettings : PostProcessEffectSettings
{
    public FloatParameter Strength = new(0.5f);
    public bool Throw;
}

public sealed class TintEffect : PostProcessEffectRenderer<TintSettings>
{
    public override void Render(PostProcessRenderContext context)
    {
        // The throw comes before a command is recorded, so in the failing case whatever the run
        // holds was put there by the layer and not by this effect.
        if (settings.Throw)
            throw new InvalidOperationException("tint failed");
        var sheet = context.propertySheets.Get("Test/Tint");
        sheet.properties.SetFloat("_Strength", settings.Strength);
        context.command.BlitFullscreenTriangle(context.source, context.destination, sheet, 0);
    }
}

public sealed class NoRendererSettings : PostProcessEffectSettings;

public sealed class PostProcessLayerTests : EngineTestBase
{
    private HeadlessBackend Backend => (HeadlessBackend)Host.Backend;

    /// <summary>
    /// A null target leaves the camera drawing to the screen; a texture given here redirects it and
    /// decides the size of the layer's source.
    /// </summary>
    private static Camera NewCamera(RenderTexture? target = null)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.targetTexture = target;
        return cam;
    }

    [Fact]
    public void A_camera_with_an_enabled_effect_draws_into_the_layers_texture_and_the_effect_draws_that_to_its_target()
    {
        var target = new RenderTexture(320, 200);
        var cam = NewCamera(target);
        var layer = cam.gameObject.AddComponent<PostProcessLayer>();
        var tint = (TintSettings)layer.AddSettings(new TintSettings());
        Host.RunFrame();

        var run = Assert.Single(Backend.PostProcessRuns);
        Assert.Same(target, run.Destination);
        Assert.Equal((320, 200), (run.Source.width, run.Source.height));
        // The camera drew into the source, then drawing went back to its own target.
        Assert.Equal(new RenderTexture?[] { run.Source, target, null }, Backend.LastTargets);
        var step = Assert.Single(run.Commands);
        Assert.Equal(PostProcessCommandKind.DrawFullScreen, step.kind);
        Assert.Equal(0.5f, step.floats["_Strength"]);

        // Switched off, the camera draws straight into its target again.
        tint.enabled.Override(false);
        Host.RunFrame();
        // The backend's records cover the last frame alone, so an empty list shows that the second
        // frame ran no effect, although the first one did.
        Assert.Empty(Backend.PostProcessRuns);
        Assert.Equal(new RenderTexture?[] { target, null }, Backend.LastTargets);
    }

    [Fact]
    public void Two_effects_chain_through_a_second_texture_and_a_screen_camera_ends_on_the_screen()
    {
        var cam = NewCamera();
        var layer = cam.gameObject.AddComponent<PostProcessLayer>();
        layer.AddSettings(new TintSettings());
        layer.AddSettings(new TintSettings { Strength = new FloatParameter(2f) });
        Host.RunFrame();

        Assert.Equal(2, Backend.PostProcessRuns.Count);
        var (first, second) = (Backend.PostProcessRuns[0], Backend.PostProcessRuns[1]);
        // The first effect must not draw into the texture it reads, so it gets a second texture,
        // which the next effect then takes as its source.
        Assert.NotNull(first.Destination);
        Assert.NotSame(first.Source, first.Destination);
        Assert.Same(first.Destination, second.Source);
        Assert.Null(second.Destination);
        // Without a target texture the source takes the size of the headless screen, 640 by 1136.
        Assert.Equal((640, 1136), (first.Source.width, first.Source.height));
        Assert.Equal(2f, second.Commands[0].floats["_Strength"]);
    }

    [Fact]
    public void A_failing_effect_is_logged_and_passes_the_picture_on_unchanged()
    {
        var cam = NewCamera();
        cam.gameObject.AddComponent<PostProcessLayer>().AddSettings(new TintSettings { Throw = true });
        Host.RunFrame();

        var step = Assert.Single(Assert.Single(Backend.PostProcessRuns).Commands);
        // A copy stands in for the failed draw, so the picture still gets from the source to the
        // destination and the chain is not broken.
        Assert.Equal(PostProcessCommandKind.Copy, step.kind);
        Assert.Equal(PostProcessRenderContext.SourceName, step.source.name);
        Assert.Equal(PostProcessRenderContext.DestinationName, step.destination.name);
        Assert.Contains(Logs, l => l.Message.Contains("tint failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_without_a_renderer_are_refused_and_settings_are_found_by_type_name()
    {
        var layer = NewCamera().gameObject.AddComponent<PostProcessLayer>();
        // The settings class carries no PostProcess attribute, so no renderer can be found for it.
        // The refusal comes from AddSettings itself and leaves nothing behind: once the tint is
        // removed below, the list is empty.
        Assert.Throws<ArgumentException>(() => layer.AddSettings(new NoRendererSettings()));
        var tint = layer.AddSettings(new TintSettings());
        // The key is the full type name, namespace included; an unknown name gives null and does
        // not throw.
        Assert.Same(tint, layer.GetSettings(typeof(TintSettings).FullName!));
        Assert.Null(layer.GetSettings("Nope"));
        Assert.True(layer.RemoveSettings(tint));
        Assert.Empty(layer.settings);
    }

    [Fact]
    public void An_interface_graphic_with_a_material_draws_with_it_and_one_without_draws_with_none()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var raw = new GameObject("raw", typeof(RectTransform)).AddComponent<RawImage>();
        raw.transform.SetParent(canvas.transform, false);
        ((RectTransform)raw.transform).sizeDelta = new Vector2(100f, 100f);
        var material = new Material(Shader.Find("Quellar/RigBlur")!);
        material.SetFloat("_ClickPower", 0.25f);
        raw.material = material;
        var plain = new GameObject("plain", typeof(RectTransform)).AddComponent<Image>();
        plain.transform.SetParent(canvas.transform, false);
        Host.RunFrame();

        // Two graphics are on the canvas but one record is expected, because the plain image has
        // no material and adds none.
        var draw = Assert.Single(Backend.MaterialDraws);
        Assert.Equal("Quellar/RigBlur", draw.Shader);
        Assert.Equal(0.25f, draw.ClickPower);
    }
}
