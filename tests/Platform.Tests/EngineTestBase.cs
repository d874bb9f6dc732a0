using System.Collections;
using Platform;
using Quellar.Testing;

namespace Platform.Tests;

// The engine world is process-wide, so engine tests run one at a time.
[CollectionDefinition(TestCollections.Engine, DisableParallelization = true)]
public sealed class EngineCollection;

/// <summary>A fresh headless host per test, with the log captured.</summary>
[Collection(TestCollections.Engine)]
public abstract class EngineTestBase : IDisposable
{
    private readonly HeadlessTestHost _test = new(0.1);

    protected GameHost Host => _test.Host;

    protected string DataDir => _test.Paths.PersistentDataPath;

    /// <summary>Every line logged so far; lines from other threads arrive under the list's lock.</summary>
    protected List<LogEntry> Logs => _test.Log.Live;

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

    protected void Frames(int n) => _test.Frames(n);

    public void Dispose()
    {
        _test.Dispose();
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
