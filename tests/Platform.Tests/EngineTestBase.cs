using System.Collections;
using Platform;

namespace Platform.Tests;

// The engine world is process-wide, so engine tests run one at a time.
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection;

/// <summary>A fresh headless host per test, with the log captured.</summary>
[Collection("engine")]
public abstract class EngineTestBase : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "quellar-tests", Guid.NewGuid().ToString("N"));

    protected EngineTestBase()
    {
        EngineLog.ConsoleEnabled = false;
        EngineLog.Written += OnLog;
        Host = new GameHost(new HeadlessBackend(0.1), new GameHostOptions
        {
            Paths = new ApplicationPaths
            {
                PersistentDataPath = _dataDir,
                StreamingAssetsPath = Path.Combine(_dataDir, "streaming"),
                DataPath = Path.Combine(_dataDir, "game.apk"),
            },
        });
    }

    protected GameHost Host { get; }

    protected string DataDir => _dataDir;

    protected List<LogEntry> Logs { get; } = new();

    protected List<string> Calls { get; } = new();

    protected T Add<T>(GameObject go, string label, Action<Probe, string>? hook = null) where T : Probe, new()
    {
        Probe.NextCalls = Calls;
        Probe.NextLabel = label;
        Probe.NextHook = hook;
        try
        {
            return go.AddComponent<T>();
        }
        finally
        {
            Probe.NextHook = null;
        }
    }

    protected Probe Add(GameObject go, string label, Action<Probe, string>? hook = null) => Add<Probe>(go, label, hook);

    /// <summary>The object tree of a template given as its JSON text, loaded through a bundle as the game loads one.</summary>
    protected static GameObject TemplateFromJson(string json)
    {
        var writer = new AssetBundleWriter();
        writer.Add("r.template", System.Text.Encoding.UTF8.GetBytes(json), AssetKind.Template);
        return AssetBundle.LoadFromMemory(writer.ToArray())!.LoadAsset<GameObject>("r.template")!;
    }

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Host.RunFrame();
    }

    private void OnLog(LogEntry entry)
    {
        lock (Logs)
            Logs.Add(entry);
    }

    public void Dispose()
    {
        Host.Dispose();
        EngineLog.Written -= OnLog;
        EngineLog.ConsoleEnabled = true;
        try
        {
            Directory.Delete(_dataDir, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Records every lifecycle call as "name.Callback" and runs optional hooks.</summary>
public class Probe : MonoBehaviour
{
    // Set before an add, since the wake call runs inside it.
    internal static List<string>? NextCalls;
    internal static string NextLabel = "p";
    internal static Action<Probe, string>? NextHook;

    public List<string>? Calls = NextCalls;
    public string Label = NextLabel;
    public Action<Probe, string>? Hook = NextHook;
    public Func<IEnumerator>? StartRoutine;

    private void Record(string what)
    {
        Calls?.Add(Label + "." + what);
        Hook?.Invoke(this, what);
    }

    protected override void Awake() => Record("Awake");
    protected override void OnEnable() => Record("OnEnable");

    protected override IEnumerator? Start()
    {
        Record("Start");
        return StartRoutine?.Invoke();
    }

    protected override void Update() => Record("Update");
    protected override void FixedUpdate() => Record("FixedUpdate");
    protected override void LateUpdate() => Record("LateUpdate");
    protected override void OnDisable() => Record("OnDisable");
    protected override void OnDestroy() => Record("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Record("Pause:" + paused);
    protected override void OnApplicationFocus(bool focused) => Record("Focus:" + focused);
}
