/*
 * Checks that a gradient sorts its keys, blends colour and alpha separately and copies by value.
 */
using Platform;

namespace Platform.Tests.Rendering;

public sealed class GradientTests
{
    [Fact]
    public void Colour_and_alpha_blend_between_their_own_keys_and_hold_beyond_the_ends()
    {
        var g = new Gradient();
        // The keys are given out of order on purpose. Sorted, alpha is 1 at 0.25, then 0 and 0.2
        // both at 0.5.
        g.SetKeys(
            [new GradientColorKey(new Color(0f, 0f, 1f), 1f), new GradientColorKey(new Color(1f, 0f, 0f), 0f)],
            [new GradientAlphaKey(0f, 0.5f), new GradientAlphaKey(1f, 0.25f), new GradientAlphaKey(0.2f, 0.5f)]);
        // Colour is 0.375 of the way from red to blue; alpha is halfway from 1 at 0.25 to 0 at
        // 0.5.
        Assert.Equal(new Color(0.625f, 0f, 0.375f, 0.5f), g.Evaluate(0.375f));
        // Two alpha keys at 0.5: past them the later one holds.
        Assert.Equal(new Color(0f, 0f, 1f, 0.2f), g.Evaluate(1.5f));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), g.Evaluate(-1f));
        Assert.Equal([0f, 1f], g.colorKeys.Select(k => k.time));
        // Keys with equal times keep the order in which they were given.
        Assert.Equal([1f, 0f, 0.2f], g.alphaKeys.Select(k => k.alpha));
    }

    [Fact]
    public void A_new_gradient_is_opaque_white_and_a_copy_is_independent()
    {
        var g = new Gradient();
        Assert.Equal(Color.white, g.Evaluate(0.3f));
        var copy = new Gradient();
        copy.CopyFrom(g);
        // Replacing the source's keys after the copy must not reach the copy, which stays opaque.
        g.alphaKeys = [new GradientAlphaKey(0f, 0f)];
        Assert.Equal(0f, g.Evaluate(0.7f).a);
        Assert.Equal(1f, copy.Evaluate(0.7f).a);
    }
}
