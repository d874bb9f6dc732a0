using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Platform;
using Quellar;
using Quellar.Content;

namespace Quellar.Benchmarks.Startup;

/// <summary>
/// The sample game's start: from process start to the frame in which the scripts' Main runs (the program
/// run headless, as a user starts it), and one steady frame of the title screen it builds.
/// </summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    private static readonly string s_program = Path.Combine(AppContext.BaseDirectory, "Quellar.dll");
    private GameHost? _host;

    [GlobalSetup(Target = nameof(TitleScreenFrame))]
    public void SetupTitle()
    {
        EngineLog.ConsoleEnabled = false;
        var shown = false;
        EngineLog.Written += e => shown |= e.Message == "Title screen shown";
        var paths = ContentCommand.PrepareForRun() ?? throw new InvalidOperationException("no checkout with content/ above " + AppContext.BaseDirectory);
        var options = new GameHostOptions { Paths = paths with { PersistentDataPath = Path.Combine(Path.GetTempPath(), "quellar-bench-data") } };
        _host = GameStart.Open(new HeadlessBackend(), options, viewPackages: false);
        var clock = Stopwatch.StartNew();
        while (!shown)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException("the title screen did not show within 30 s");
            _host.RunFrame();
            Thread.Sleep(1);
        }
        // Steady state: the pulse and the ticker running, lists grown.
        for (var i = 0; i < 120; i++)
            _host.RunFrame();
    }

    [GlobalCleanup(Target = nameof(TitleScreenFrame))]
    public void Cleanup() => _host?.Dispose();

    /// <summary>Process start to the log line of Main; the content is built beforehand, so only the run is timed.</summary>
    [Benchmark]
    public TimeSpan ProcessStartToMain()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(s_program);
        psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("100000");
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the program did not start");
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        try
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (p.StandardError.ReadLine() is { } line)
            {
                if (line.StartsWith("[info] Main: ", StringComparison.Ordinal))
                    return clock.Elapsed;
                if (DateTime.UtcNow > deadline)
                    break;
            }
            throw new TimeoutException("Main did not run");
        }
        finally
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(TimeSpan.FromSeconds(10));
        }
    }

    [Benchmark]
    public void TitleScreenFrame() => _host!.RunFrame();
}
