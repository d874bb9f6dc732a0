using System.Diagnostics;
using Platform;

namespace Quellar.Tests;

/// <summary>Runs the built program as a user would.</summary>
public sealed class ProgramRunTests
{
    private static readonly string s_program = Path.Combine(AppContext.BaseDirectory, "Quellar.dll");

    private static (int Code, string Out, string Err) Run(string args, bool needsDisplay, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not end within 120 s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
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
    public void Window_run_saves_a_screenshot_of_the_placeholder_scene()
    {
        var shot = Path.Combine(Path.GetTempPath(), "quellar-shot-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output, err) = Run("--frames 30 --screenshot " + shot, needsDisplay: true);
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var image, out var error), error);
            Assert.Equal((640, 1136), (image.Width, image.Height));
            // Not blank: the background plus the tiles' and texts' colours.
            var colours = new HashSet<int>();
            for (var i = 0; i < image.Rgba.Length; i += 4)
                colours.Add(image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2]);
            Assert.True(colours.Count >= 6, $"only {colours.Count} colours in the picture");
        }
        finally
        {
            File.Delete(shot);
        }
    }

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
