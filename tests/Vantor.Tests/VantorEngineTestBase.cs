using Platform;
using VantorLib;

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
        // Whatever ran before, this run starts as a fresh process would.
        EndRun();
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

    /// <summary>Puts test pointer <paramref name="id"/> at (x, y), pressed or not, and runs one frame.</summary>
    protected void Pointer(float x, float y, bool pressed, int id = 1)
    {
        Platform.EventSystems.EventSystem.current.InjectPointer(id, new System.Numerics.Vector2(x, y), pressed);
        Host.RunFrame();
    }

    /// <summary>Presses pointer 1 at (x, y), drags it by (dx, dy) in even steps over <paramref name="frames"/> frames calling <paramref name="each"/> after each, and lets go unless told not to.</summary>
    protected void DragPointer(float x, float y, float dx, float dy, int frames, Action? each = null, bool release = true)
    {
        Pointer(x, y, true);
        for (var i = 1; i <= frames; i++)
        {
            Pointer(x + dx * i / frames, y + dy * i / frames, true);
            each?.Invoke();
        }
        if (release)
            Pointer(x + dx, y + dy, false);
    }

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Host.RunFrame();
    }

    private static void EndRun()
    {
        HostReset.ResetRun();
        TestHooks.Reset();
    }

    private void OnLog(LogEntry entry)
    {
        lock (_logs)
            _logs.Add(entry);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        EndRun();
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
