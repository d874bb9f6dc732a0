using Platform;

namespace Vantor.Tests;

// The engine world and the host singletons are process-wide, so these tests run one at a time.
[CollectionDefinition("vantor-engine", DisableParallelization = true)]
public sealed class VantorEngineCollection;

/// <summary>A fresh headless host per test over temporary folders, with every log line captured.</summary>
[Collection("vantor-engine")]
public abstract class VantorEngineTestBase : IDisposable
{
    private readonly List<LogEntry> _logs = new();

    /// <summary>The sorting layers the game's project defines, in drawing order.</summary>
    public static readonly string[] ProjectSortingLayers = ["Default", "Panel", "Dialog", "Tip", "Tutorial", "Effect"];

    // The program defines the layers before anything looks them up; so do the tests.
    static VantorEngineTestBase() => SortingLayer.Define(ProjectSortingLayers);

    protected VantorEngineTestBase(double frameStep = 0.1)
    {
        Root = Directory.CreateTempSubdirectory("vantor-engine").FullName;
        EngineLog.ConsoleEnabled = false;
        EngineLog.Written += OnLog;
        Host = new GameHost(new HeadlessBackend(frameStep), new GameHostOptions
        {
            Paths = new ApplicationPaths
            {
                PersistentDataPath = Path.Combine(Root, "data"),
                StreamingAssetsPath = Path.Combine(Root, "streaming"),
                DataPath = Path.Combine(Root, "game.apk"),
            },
        });
    }

    protected GameHost Host { get; }

    /// <summary>The temporary folder holding the package and the persistent data folder.</summary>
    protected string Root { get; }

    protected string DataDir => Path.Combine(Root, "data");

    protected string ApkPath => Path.Combine(Root, "game.apk");

    /// <summary>Every line logged so far, from any thread.</summary>
    protected List<LogEntry> Logs
    {
        get
        {
            lock (_logs)
                return _logs.ToList();
        }
    }

    protected List<string> Messages => Logs.Select(l => l.Message).ToList();

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Host.RunFrame();
    }

    private void OnLog(LogEntry entry)
    {
        lock (_logs)
            _logs.Add(entry);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        EngineLog.Written -= OnLog;
        EngineLog.ConsoleEnabled = true;
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
