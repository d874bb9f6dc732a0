using Platform;

namespace Quellar.Tests;

public sealed partial class ProgramRunTests
{
    [Fact]
    public void Window_run_of_the_lightning_battle_draws_the_bolt_in_its_colour()
    {
        var shot = Path.Combine(Path.GetTempPath(), "quellar-lightning-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // On the fixed step the frame shows the same moment of the bolt's flight on a slow machine as on a fast one.
            var (code, output, err) = Run("--battle lightning --fixed-step --frames 90 --screenshot " + shot, needsDisplay: true);
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            Assert.Contains("Lightning from ", err);
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var image, out var error), error);
            // The bolt is one colour, (0.7, 0.5, 1), from end to end; nothing else in the battle has it.
            var bolt = Near(ColoursInRows(image, 0, image.Height), 179, 128, 255);
            Assert.True(bolt > 400, $"only {bolt} pixels of the bolt's colour");
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
