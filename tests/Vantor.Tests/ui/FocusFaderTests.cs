/*
 * Checks how a card's tint follows the way it faces. Tint() gives each tested side a colour of its
 * own and doubles the vertical weight; one test turns the card and reads the image after a frame,
 * the other passes directions straight to Mix.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using VantorLib.UI;

namespace Vantor.Tests.ui;

public sealed class FocusFaderTests() : VantorEngineTestBase(0.01)
{
    private static readonly Color Center = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Bot = new(0f, 0f, 1f);
    private static readonly Color Right = new(1f, 0f, 0f);

    private static FocusFader Tint()
    {
        var go = new GameObject("card", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        image.color = new Color(1f, 1f, 1f, 0.5f);
        var tint = go.AddComponent<FocusFader>();
        tint.center = Center;
        tint.bot = Bot;
        tint.right = Right;
        tint.left = tint.top = Color.black;
        tint.mutiple = new Vector2(1f, 2f);
        return tint;
    }

    [Fact]
    public void A_card_turned_only_downwards_shows_the_bottom_colour_by_its_tilt()
    {
        var tint = Tint();
        Frames(1);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), tint.baseColor);
        // Which sign tips the card downwards depends on the axis convention, so both are tried and
        // the first that does is checked.
        foreach (var angle in new[] { 0.2f, -0.2f })
        {
            tint.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
            var b = (-tint.transform.forward).Y;
            if (b >= 0f)
                continue;
            Frames(1);
            // The mix multiplies the image's starting colour, so its alpha of 0.5 survives the
            // tint.
            var expected = tint.baseColor * Color.Lerp(Center, Bot, Math.Clamp(MathF.Abs(b) * 2f, 0f, 1f));
            var c = tint.target!.color;
            Assert.Equal(expected.b, c.b, 3);
            Assert.Equal(expected.r, c.r, 3);
            Assert.Equal(0.5f, c.a, 3);
            return;
        }
        Assert.Fail("no tilt faced downwards");
    }

    [Fact]
    public void Facing_straight_ahead_shows_the_centre_and_a_diagonal_mixes_both_sides()
    {
        var tint = Tint();
        Assert.Equal(Center, tint.Mix(new Vector3(0f, 0f, -1f)));
        var mix = tint.Mix(new Vector3(0.3f, -0.4f, -0.866f));
        var h = Color.Lerp(Center, Right, 0.3f);
        var w = Color.Lerp(Center, Bot, 0.8f);
        // Sideways 0.3 × 1 and downwards 0.4 × 2 give weights of 0.3 and 0.8; blending the two by
        // 0.8 makes red 0.21 and blue 0.79.
        var expected = Color.Lerp(h, w, 0.8f);
        Assert.Equal(expected.r, mix.r, 4);
        Assert.Equal(expected.b, mix.b, 4);
    }
}
