using System.Diagnostics;
using Platform;
using Quellar.Testing;

namespace Quellar.Tests;

/// <summary>Runs the built program as a user would.</summary>
public sealed partial class ProgramRunTests
{
    private static readonly string s_program = Path.Combine(AppContext.BaseDirectory, "Quellar.dll");

    private static (int Code, string Out, string Err) Run(string args, bool needsDisplay, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo();
        if (needsDisplay && FindOnPath("xvfb-run") is { } xvfb)
        {
            psi.FileName = xvfb;
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x1024x24");
            psi.ArgumentList.Add("dotnet");
        }
        else if (needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("This test needs a display: install xvfb (xvfb-run) or run it in a desktop session.");
        }
        else
        {
            psi.FileName = "dotnet";
        }
        psi.ArgumentList.Add(s_program);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            psi.ArgumentList.Add(a);
        if (env is not null)
        {
            foreach (var (k, v) in env)
                psi.Environment[k] = v;
        }
        return ChildProcess.Run(psi, TimeSpan.FromSeconds(120));
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    [Fact]
    public void Window_run_reaches_the_title_screen_of_the_sample_game()
    {
        var shot = Path.Combine(Path.GetTempPath(), "quellar-shot-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output, err) = Run("--frames 180 --screenshot " + shot, needsDisplay: true);
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            Assert.Contains("Title screen shown", err);
            // The program's own loopback server echoed the title screen's greeting, and the screen shows it.
            Assert.Contains("server line: Server says: hello from Quellar", err);
            // The stored visit record, whatever earlier runs left in the data folder.
            Assert.Matches(@"Last visit: (none|\[\(visits,\d+\)\(gold,-?\d+\)\(name,.*\)\])\n", err);
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var image, out var error), error);
            Assert.Equal((640, 1136), (image.Width, image.Height));
            var colours = ColoursInRows(image, 0, image.Height);
            Assert.True(colours.Count >= 6, $"only {colours.Count} colours in the picture");
            // The title screen's own colours: its background, the start button and the title's gold.
            Assert.True(Near(colours, 26, 31, 56) > 50_000, "no title screen background");
            Assert.True(Near(colours, 77, 158, 242) > 10_000, "no start button");
            Assert.True(Near(colours, 255, 219, 115) > 1_000, "no title text");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Fact]
    public async Task Window_run_shows_a_qr_code_of_the_server_address_that_a_real_decoder_reads()
    {
        var shot = Path.Combine(Path.GetTempPath(), "quellar-qr-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // Nothing listens on port 9: the title screen shows the address it tries all the same.
            var (code, output, err) = Run("--frames 60 --server 127.0.0.1:9 --screenshot " + shot, needsDisplay: true);
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            Assert.Contains("QR: QUELLAR:127.0.0.1:9", err);

            var zbar = new ProcessStartInfo("zbarimg") { RedirectStandardOutput = true, RedirectStandardError = true };
            zbar.ArgumentList.Add("--raw");
            zbar.ArgumentList.Add("-q");
            zbar.ArgumentList.Add(shot);
            using var p = Process.Start(zbar) ?? throw new InvalidOperationException("zbarimg did not start");
            var decoded = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "zbarimg did not finish");
            Assert.Equal(0, p.ExitCode);
            Assert.Equal("QUELLAR:127.0.0.1:9", (await decoded).TrimEnd('\n'));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("zbarimg is missing: install the Debian package zbar-tools (.ci/run does)");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Fact]
    public void Window_run_with_lobby_shows_the_lobby_with_its_header_at_the_top()
    {
        var shot = Path.Combine(Path.GetTempPath(), "quellar-lobby-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output, err) = Run("--lobby --frames 120 --screenshot " + shot, needsDisplay: true);
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            Assert.Contains("Lobby shown", err);
            Assert.DoesNotContain("start pressed", err);
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var image, out var error), error);
            // The header's colour fills the band at the top, where the fader brought it in.
            Assert.True(Near(ColoursInRows(image, 40, 140), 219, 92, 61) > 40_000, "no lobby header at the top");
            // Below the header's band, the server panel follows the server's player view.
            Assert.Contains("view Player.gold = 100", err);
            // And the lobby's dynamic view, declared in the login reply.
            Assert.Contains("view lobby.Status.online = 3", err);
            Assert.True(Near(ColoursInRows(image, 160, 210), 36, 77, 61) > 8_000, "no server panel under the lobby's header");
            // The info line's rich text, 430 x 60 from (50, 742): the gold in the number colour, the camp in the link colour.
            var info = new Dictionary<int, int>();
            for (var y = 742; y < 802; y++)
            {
                for (var x = 50; x < 480; x++)
                {
                    var i = (y * image.Width + x) * 4;
                    var rgb = image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2];
                    info[rgb] = info.GetValueOrDefault(rgb) + 1;
                }
            }
            Assert.True(Near(info, 0xFF, 0xEE, 0x88) > 100, "no gold in the info line");
            Assert.True(Near(info, 0x33, 0x99, 0xFF) > 100, "no position link in the info line");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Fact]
    public void Window_run_with_the_hero_list_shows_striped_rows_cut_at_the_mask()
    {
        var shot = Path.Combine(Path.GetTempPath(), "quellar-heroes-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output, err) = Run("--lobby HeroList --frames 120 --screenshot " + shot, needsDisplay: true);
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            Assert.Contains("Hero list built", err);
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var image, out var error), error);
            // The mask spans pixel rows 203 to 853: row 5 (odd) lies inside it, row 6 (even) crosses its lower edge.
            Assert.True(Near(ColoursInRows(image, 740, 780), 36, 43, 69) > 8_000, "no odd stripe inside the mask");
            Assert.True(Near(ColoursInRows(image, 820, 850), 56, 71, 107) > 6_000, "no even stripe above the mask's edge");
            Assert.Equal(0, Near(ColoursInRows(image, 856, 885), 56, 71, 107));
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Fact]
    public void Window_run_with_the_progress_panel_fills_the_xp_bar_up_to_its_fraction()
    {
        var shot = Path.Combine(Path.GetTempPath(), "quellar-progress-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output, err) = Run("--lobby Progress --frames 120 --screenshot " + shot, needsDisplay: true);
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            Assert.Contains("Progress panel built", err);
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var image, out var error), error);
            // The XP bar, 600 wide from x 20 on row 317, holds 40 of 100 XP: the fill colour up to x 260, the track after it.
            var fill = 0;
            var track = 0;
            for (var x = 20; x < 620; x++)
            {
                var i = (317 * image.Width + x) * 4;
                var (r, g, b) = (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
                if (Math.Abs(r - 242) <= 3 && Math.Abs(g - 191) <= 3 && Math.Abs(b - 51) <= 3)
                    fill += x < 260 ? 1 : -1000;
                else if (Math.Abs(r - 31) <= 3 && Math.Abs(g - 36) <= 3 && Math.Abs(b - 51) <= 3)
                    track += x >= 260 ? 1 : -1000;
            }
            Assert.InRange(fill, 236, 240);
            Assert.InRange(track, 356, 360);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Fact]
    public void Window_run_of_the_inventory_draws_the_grid_cells_where_the_layout_puts_them()
    {
        var shot = Path.Combine(Path.GetTempPath(), "quellar-inventory-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output, err) = Run("--lobby Inventory --frames 120 --screenshot " + shot, needsDisplay: true);
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            Assert.Contains("Inventory panel built", err);
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var image, out var error), error);
            // The bag's colour, where no cell lies.
            bool Bag(int x, int y)
            {
                var i = (y * image.Width + x) * 4;
                return Math.Abs(image.Rgba[i] - 38) <= 3 && Math.Abs(image.Rgba[i + 1] - 46) <= 3 && Math.Abs(image.Rgba[i + 2] - 77) <= 3;
            }
            // The first line: cells of 96 from x = 93, 10 apart, the 40 gap after the second; its rows 190 to 286 from the top.
            Assert.All(new[] { 95, 141, 247, 393, 499, 541 }, x => Assert.False(Bag(x, 238), $"no cell at ({x}, 238)"));
            Assert.True(Bag(320, 238), "the gap holds a cell");
            // The second line, two cells centred, starts two line gaps below the first.
            Assert.False(Bag(267, 342));
            Assert.True(Bag(141, 342));
            Assert.True(Bag(267, 288));
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Fact]
    public void Window_run_of_the_battle_opened_paused_shows_the_battle_blurred_and_the_pause_panel_sharp()
    {
        var shot = Path.Combine(Path.GetTempPath(), "quellar-paused-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output, err) = Run("--battle paused --frames 120 --screenshot " + shot, needsDisplay: true);
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            Assert.Contains("Battle paused", err);
            Assert.DoesNotContain("did not compile", err);
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var image, out var error), error);
            // Outside the panel (units, labels, texts, particles) no two neighbouring pixels differ much ...
            Assert.InRange(NeighbourContrast(image, 230, 400, 0, 640).Max, 0, 24);
            Assert.InRange(NeighbourContrast(image, 750, 1100, 250, 640).Max, 0, 24);
            // ... while the panel's white title stands sharp on its box.
            var (sharp, _) = NeighbourContrast(image, 460, 520, 200, 440);
            Assert.True(sharp > 200, $"only {sharp} sharp edges in the pause panel's title");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Fact]
    public void Window_run_of_the_battle_draws_the_cut_floor_over_the_pit_and_the_water_with_its_foam()
    {
        var shot = Path.Combine(Path.GetTempPath(), "quellar-battle-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output, err) = Run("--battle --frames 120 --screenshot " + shot, needsDisplay: true);
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            Assert.Contains("Battle shown", err);
            Assert.DoesNotContain("did not compile", err);
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var image, out var error), error);
            // The two hole cells between the armies show the dark pit plane.
            Assert.True(Near(ColoursInRows(image, 600, 760), 13, 10, 18) > 15_000, "no pit under the cut cells");
            // The first pool lies behind the allies, its water plane blue through the cut floor.
            Assert.True(Near(ColoursInRows(image, 150, 380), 51, 115, 217) > 30_000, "no water under the pool's cells");
            // Foam: pale strips, white fading into the blue, along the pool's shore and around its island (rows without text).
            var foam = 0;
            foreach (var (top, bottom) in new[] { (140, 200), (240, 300), (340, 380) })
            {
                foam += ColoursInRows(image, top, bottom)
                    .Where(c => (c.Key >> 16) > 110 && (c.Key >> 8 & 255) > 160 && (c.Key & 255) > 225)
                    .Sum(c => c.Value);
            }
            Assert.True(foam > 2_000, $"only {foam} foam pixels");
            // The cut cells lie where the camera's projection puts their corners: the hole of cells x −1 to 1,
            // z −2 to 0 seen from (0, 8.5, −7.5) pitched 48° with a 50° field of view.
            (byte R, byte G, byte B) At(float x, float z)
            {
                var (px, py) = BattleCameraPixel(x, z);
                var i = (py * image.Width + px) * 4;
                return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
            }
            bool Pit(float x, float z) => At(x, z) is { R: < 40, G: < 40, B: < 40 };
            // Coins, sparks and hit effects may cover a point, but nothing draws the floor's green over the pit.
            bool Floor(float x, float z) => At(x, z) is var (r, g, b) && g > r + 30 && g > b + 30;
            Assert.All(new[] { (0f, -0.15f), (0f, -1.85f), (-0.85f, -1f), (0.85f, -1f) }, p => Assert.False(Floor(p.Item1, p.Item2), $"floor at {p} inside the cut"));
            Assert.True(new[] { (0f, -0.15f), (0f, -1.85f), (-0.85f, -1f), (0.85f, -1f) }.Any(p => Pit(p.Item1, p.Item2)), "no pit inside the cut");
            Assert.False(Pit(0f, 0.2f), "the pit shows beyond the cut's far edge");
            Assert.False(Pit(0f, -2.1f), "the pit shows before the cut's near edge");
            Assert.False(Pit(-1.2f, -1f), "the pit shows left of the cut");
            Assert.False(Pit(1.2f, -1f), "the pit shows right of the cut");
            // The floor itself, textured and gridded, covers most of the ground between the interface's lines.
            var green = ColoursInRows(image, 400, 820).Where(c => (c.Key >> 8 & 255) > (c.Key >> 16) + 30 && (c.Key >> 8 & 255) > (c.Key & 255) + 30).Sum(c => c.Value);
            Assert.True(green > 100_000, $"only {green} floor pixels");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>Over a block of the picture: how many pairs of horizontal neighbours differ by more than 40 in a channel, and the largest difference.</summary>
    private static (int Sharp, int Max) NeighbourContrast(DecodedImage image, int top, int bottom, int left, int right)
    {
        var sharp = 0;
        var max = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x + 1 < right; x++)
            {
                var i = (y * image.Width + x) * 4;
                var d = 0;
                for (var k = 0; k < 3; k++)
                    d = Math.Max(d, Math.Abs(image.Rgba[i + k] - image.Rgba[i + 4 + k]));
                max = Math.Max(max, d);
                if (d > 40)
                    sharp++;
            }
        }
        return (sharp, max);
    }

    /// <summary>Where the battle camera puts a ground point, in screenshot pixels from the top-left, worked out by hand.</summary>
    private static (int X, int Y) BattleCameraPixel(float x, float z)
    {
        var pitch = 48f * MathF.PI / 180f;
        var forward = new System.Numerics.Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        var up = new System.Numerics.Vector3(0f, MathF.Cos(pitch), MathF.Sin(pitch));
        var rel = new System.Numerics.Vector3(x, 0f, z) - new System.Numerics.Vector3(0f, 8.5f, -7.5f);
        var depth = System.Numerics.Vector3.Dot(rel, forward);
        var t = MathF.Tan(25f * MathF.PI / 180f) * depth;
        var ndcX = rel.X / (t * 640f / 1136f);
        var ndcY = System.Numerics.Vector3.Dot(rel, up) / t;
        return ((int)((ndcX + 1f) * 0.5f * 640f), (int)((1f - ndcY) * 0.5f * 1136f));
    }

    /// <summary>How many pixels of each colour the rows from <paramref name="top"/> up to <paramref name="bottom"/> hold.</summary>
    private static Dictionary<int, int> ColoursInRows(DecodedImage image, int top, int bottom)
    {
        var colours = new Dictionary<int, int>();
        for (var i = top * image.Width * 4; i < bottom * image.Width * 4; i += 4)
        {
            var rgb = image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2];
            colours[rgb] = colours.GetValueOrDefault(rgb) + 1;
        }
        return colours;
    }

    /// <summary>Pixels within a small distance of a colour, as drawing rounds colours differently.</summary>
    private static int Near(Dictionary<int, int> colours, int r, int g, int b) =>
        colours.Where(c => Math.Abs((c.Key >> 16) - r) <= 3 && Math.Abs((c.Key >> 8 & 255) - g) <= 3 && Math.Abs((c.Key & 255) - b) <= 3).Sum(c => c.Value);

    [Fact]
    public void Headless_run_ends_after_the_given_frames()
    {
        var (code, _, err) = Run("--headless --frames 5", needsDisplay: false);
        Assert.True(code == 0, err);
    }

    [Fact]
    public void Without_a_display_the_window_run_fails_with_a_clear_message()
    {
        var (code, _, err) = Run("--frames 1", needsDisplay: false, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, code);
        Assert.Contains("No display", err);
    }

    [Fact]
    public void Bad_options_exit_with_usage()
    {
        var (code, _, err) = Run("--frames nope", needsDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("Usage", err);
    }
}
