using Platform;
using Quellar.Testing;

namespace Vantor.Tests;

// The engine world and the host singletons are process-wide, so these tests run one at a time.
[CollectionDefinition(TestCollections.Engine, DisableParallelization = true)]
public sealed class EngineCollection;

// Kept for tests that name this collection: both it and the engine collection run apart from everything else.
[CollectionDefinition("vantor-engine", DisableParallelization = true)]
public sealed class VantorEngineCollection;

/// <summary>A fresh headless host per test over temporary folders, with every log line captured.</summary>
[Collection(TestCollections.Engine)]
public abstract class VantorEngineTestBase : IDisposable
{
    /// <summary>The sorting layers the game's project defines, in drawing order.</summary>
    public static readonly string[] ProjectSortingLayers = ["Default", "Panel", "Dialog", "Tip", "Tutorial", "Effect"];

    // The program defines the layers before anything looks them up; so do the tests.
    static VantorEngineTestBase() => SortingLayer.Define(ProjectSortingLayers);

    protected VantorEngineTestBase(double frameStep = 0.1) => TestHost = new HeadlessTestHost(frameStep);

    /// <summary>The shared host this test runs on: its folder, its log, its frames.</summary>
    protected HeadlessTestHost TestHost { get; }

    protected GameHost Host => TestHost.Host;

    /// <summary>The temporary folder holding the package and the persistent data folder.</summary>
    protected string Root => TestHost.Folder.Path;

    protected string DataDir => TestHost.Paths.PersistentDataPath;

    protected string ApkPath => TestHost.Paths.DataPath;

    /// <summary>Every line logged so far, from any thread.</summary>
    protected List<LogEntry> Logs => TestHost.Log.Entries;

    protected List<string> Messages => TestHost.Log.Messages;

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

    protected void Frames(int n) => TestHost.Frames(n);

    public virtual void Dispose()
    {
        TestHost.Dispose();
        GC.SuppressFinalize(this);
    }
}
