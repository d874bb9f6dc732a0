/*
 * Checks which renderers ClickRendererList collects and how its state drives the click power of
 * their materials. Reset gathers the renderers, and setting state afterwards tweens the property
 * on each renderer's own material, leaving the shared one alone.
 */
using Platform;
using Platform.Tweening;
using VantorLib.Effects;

namespace Vantor.Tests.effects;

public sealed class ClickRendererListTests : EffectTestBase
{
    [Fact]
    public void Reset_lists_active_renderers_whose_material_has_the_click_power()
    {
        var shared = new Material(Shader);
        shared.SetFloat(ClickRendererList.ClickPowerProperty, 0.7f);
        var root = new GameObject("unit");
        var body = root.AddComponent<SpriteRenderer>();
        body.sharedMaterial = shared;
        // Has the right material but is inactive, so Reset must pass it over; "plain" below is
        // active but lacks the property.
        var off = Child(root, "off");
        off.AddComponent<SpriteRenderer>().sharedMaterial = shared;
        off.SetActive(false);
        Child(root, "plain").AddComponent<SpriteRenderer>().sharedMaterial = PlainMaterial();
        var other = Child(root, "other").AddComponent<TextMesh>();
        other.sharedMaterial = shared;
        var click = root.AddComponent<ClickRendererList>();
        click.Reset();
        Assert.Equal(new Renderer[] { body, other }, click.rendererList);
        // One frame after Reset the shared material's power has gone from 0.7 to 0, so units start
        // out unlit.
        Frames(1);
        Assert.Equal(0f, shared.GetFloat(ClickRendererList.ClickPowerProperty));
    }

    [Fact]
    public void Setting_the_state_tweens_the_own_materials_once_per_change()
    {
        var shared = new Material(Shader);
        shared.SetFloat(ClickRendererList.ClickPowerProperty, 0f);
        var root = new GameObject("unit");
        var body = root.AddComponent<SpriteRenderer>();
        body.sharedMaterial = shared;
        var click = root.AddComponent<ClickRendererList>();
        click.Reset();
        Frames(1);
        click.state = true;
        // Counted between two equal assignments: the first starts one tween, and the repeated
        // value must not start a second.
        var started = Tweens.TotalPlayingTweens();
        click.state = true;
        Assert.Equal(1, started);
        Assert.Equal(started, Tweens.TotalPlayingTweens());
        Frames(2);
        Assert.Equal(1f, body.material!.GetFloat(ClickRendererList.ClickPowerProperty));
        Assert.Equal(0f, shared.GetFloat(ClickRendererList.ClickPowerProperty));
        click.state = false;
        Frames(4);
        Assert.Equal(0f, body.material!.GetFloat(ClickRendererList.ClickPowerProperty));
    }
}
