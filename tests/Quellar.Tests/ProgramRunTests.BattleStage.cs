using Platform;

namespace Quellar.Tests;

public sealed partial class ProgramRunTests
{
    [Fact]
    public void Window_run_of_the_battle_in_fog_melts_the_far_ground_into_the_air_and_draws_bars_and_shadows()
    {
        var shot = Path.Combine(Path.GetTempPath(), "quellar-fog-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output, err) = Run("--battle fog --frames 150 --screenshot " + shot, needsDisplay: true);
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            Assert.Contains("Battle stage built, look Fog", err);
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var image, out var error), error);
            // The commonest colour of a row is the floor's there: near the fog look's air colour (0.78, 0.82, 0.86)
            // at the far end; at the near end, below the buttons, the floor's own green.
            AssertNear((199, 209, 219), 12, RowColour(image, 340), "far end");
            var near = RowColour(image, 1110);
            var (r, g, b) = (near >> 16, near >> 8 & 255, near & 255);
            Assert.True(g - r > 25 && g - b > 25, $"near end: ({r}, {g}, {b}) is not the floor's green");
            // The hp bars in the teams' colours.
            var colours = ColoursInRows(image, 0, image.Height);
            Assert.True(Near(colours, 140, 191, 255) > 300, "no allied hp bars");
            Assert.True(Near(colours, 255, 128, 115) > 300, "no enemy hp bars");
            Assert.True(ShadowPixels(image, 400, 880) > 2000, "no blob shadows on the ground");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static void AssertNear((int R, int G, int B) expected, int tolerance, int actual, string what)
    {
        var (r, g, b) = (actual >> 16, actual >> 8 & 255, actual & 255);
        Assert.True(Math.Abs(r - expected.R) <= tolerance && Math.Abs(g - expected.G) <= tolerance && Math.Abs(b - expected.B) <= tolerance,
            $"{what}: ({r}, {g}, {b}), expected about {expected}");
    }

    /// <summary>The commonest colour of row <paramref name="y"/>, as 0xRRGGBB.</summary>
    private static int RowColour(DecodedImage image, int y)
    {
        var counts = new Dictionary<int, int>();
        for (var x = 0; x < image.Width; x++)
        {
            var i = (y * image.Width + x) * 4;
            var rgb = image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2];
            counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
        }
        return counts.MaxBy(c => c.Value).Key;
    }

    /// <summary>
    /// Pixels that are the ground of their row darkened by a shadow: the row's commonest colour, with the
    /// same proportions but 15 to 70 % darker.
    /// </summary>
    private static int ShadowPixels(DecodedImage image, int top, int bottom)
    {
        var n = 0;
        for (var y = top; y < bottom; y++)
        {
            var ground = RowColour(image, y);
            double gr = ground >> 16, gg = ground >> 8 & 255, gb = ground & 255;
            if (gg < 20)
                continue;
            for (var x = 0; x < image.Width; x++)
            {
                var i = (y * image.Width + x) * 4;
                double r = image.Rgba[i], g = image.Rgba[i + 1], b = image.Rgba[i + 2];
                if (g < gg * 0.85 && g > gg * 0.3 && Math.Abs(r / g - gr / gg) < 0.08 && Math.Abs(b / g - gb / gg) < 0.08)
                    n++;
            }
        }
        return n;
    }
}
