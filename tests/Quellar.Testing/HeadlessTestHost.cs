using Platform;

namespace Quellar.Testing;

/// <summary>
/// A fresh engine host for one test: the headless backend over a temporary folder (the package, the streaming
/// folder and the persistent data folder below it), with every log line captured. It starts and ends with the
/// resets of a run (<see cref="RunResets"/>); disposal also ends the host and deletes the folder.
/// </summary>
/// <remarks>Main thread only, like the host itself; one at a time, since the engine world is process-wide.</remarks>
public sealed class HeadlessTestHost : IDisposable
{
    /// <summary>A host on the headless backend whose clock advances <paramref name="frameStep"/> seconds a frame.</summary>
    /// <param name="paths">The folders the run sees, from the temporary folder; by default "data", "streaming" and "game.apk" below it.</param>
    public HeadlessTestHost(double frameStep = 0.1, Func<string, ApplicationPaths>? paths = null)
        : this(new HeadlessBackend(frameStep), paths)
    {
    }

    /// <summary>A host over another backend, such as a headless one that records what it draws.</summary>
    public HeadlessTestHost(IBackend backend, Func<string, ApplicationPaths>? paths = null)
    {
        // Whatever ran before, this run starts as a fresh process would.
        RunResets.Run();
        Folder = new TestFolder("quellar-tests");
        Log = new LogCapture();
        Paths = (paths ?? DefaultPaths)(Folder.Path);
        Host = new GameHost(backend, new GameHostOptions { Paths = Paths });
    }

    public GameHost Host { get; }

    /// <summary>The headless backend, or null when the host runs over another one.</summary>
    public HeadlessBackend? Backend => Host.Backend as HeadlessBackend;

    public TestFolder Folder { get; }

    public ApplicationPaths Paths { get; }

    public LogCapture Log { get; }

    /// <summary>"data", "streaming" and "game.apk" below <paramref name="root"/>.</summary>
    public static ApplicationPaths DefaultPaths(string root) => new()
    {
        PersistentDataPath = Path.Combine(root, "data"),
        StreamingAssetsPath = Path.Combine(root, "streaming"),
        DataPath = Path.Combine(root, "game.apk"),
    };

    public void RunFrame() => Host.RunFrame();

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Host.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails with the log so far after the one time-out.</summary>
    /// <param name="maxFrames">When given, fails also once this many frames ran without the condition.</param>
    public void FramesUntil(Func<bool> done, string what, int? maxFrames = null) =>
        FrameWait.Until(Host.RunFrame, done, what, () => string.Join(" | ", Log.Messages), maxFrames);

    public void Dispose()
    {
        Host.Dispose();
        RunResets.Run();
        Log.Dispose();
        Folder.Dispose();
    }
}
