namespace Platform;

/// <summary>Scenes registered by name and loaded at the end of a frame.</summary>
public static class SceneManager
{
    private static SceneState S => World.Current.Scenes;

    /// <summary>Raised after a scene's objects were built.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => S.Loaded += value;
        remove => S.Loaded -= value;
    }

    /// <summary>Registers the code that builds the scene <paramref name="name"/>.</summary>
    public static void RegisterScene(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        S.Builders[name] = build;
    }

    public static bool IsRegistered(string name) => S.Builders.ContainsKey(name);

    public static Scene GetActiveScene() => S.Active;

    public static int sceneCount => 1;

    /// <summary>Loads the scene at the end of this frame: every object not kept across loads is destroyed first.</summary>
    public static void LoadScene(string sceneName)
    {
        if (!S.Builders.ContainsKey(sceneName))
        {
            Debug.LogError("Scene '" + sceneName + "' couldn't be loaded because it has not been registered.");
            return;
        }
        S.Pending = sceneName;
    }

    /// <summary>Loads the scene at the end of this frame and reports completion through the returned operation.</summary>
    public static AsyncOperation LoadSceneAsync(string sceneName)
    {
        var op = new AsyncOperationSource();
        S.Waiting.Add((sceneName, op));
        LoadScene(sceneName);
        return op;
    }

    internal static void RunPendingLoad()
    {
        var pending = S.Pending;
        if (pending is null)
            return;
        S.Pending = null;
        LoadNow(pending);
    }

    internal static void LoadNow(string sceneName)
    {
        if (!S.Builders.TryGetValue(sceneName, out var build))
        {
            Debug.LogError("Scene '" + sceneName + "' couldn't be loaded because it has not been registered.");
            return;
        }
        var world = World.Current;
        foreach (var root in world.Roots.Snapshot())
        {
            if (!root.KeptAcrossLoads)
                Destruction.DestroyNow(root);
        }
        var scene = new Scene(sceneName, S.NextHandle++);
        S.Active = scene;
        world.Time.TimeSinceLevelLoadStart = world.Time.Time;
        try
        {
            build();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        for (var i = S.Waiting.Count - 1; i >= 0; i--)
        {
            if (S.Waiting[i].Scene != sceneName)
                continue;
            var op = S.Waiting[i].Operation;
            S.Waiting.RemoveAt(i);
            op.SetDone();
        }
        var handlers = S.Loaded;
        if (handlers is null)
            return;
        foreach (var d in handlers.GetInvocationList())
            Guard.Run(scene, (Action<Scene, LoadSceneMode>)d, static (s, h) => h(s, LoadSceneMode.Single));
    }
}
