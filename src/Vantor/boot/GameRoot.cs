using Platform;
using VantorLib.ABX;

namespace VantorLib;

/// <summary>
/// The persistent root: applies the design resolution, mounts the packs, starts the bundle manager
/// and, once the bundle manifest has been read, creates the root services in their fixed order.
/// </summary>
/// <remarks>Main thread only. The root and its children live for the whole run.</remarks>
public sealed class GameRoot : MSingleton<GameRoot>
{
    public const int DesignWidth = 640;
    public const int DesignHeight = 1136;

    /// <summary>The stored preference that, when non-zero, leaves the in-game log out.</summary>
    public const string DisableDebugLoggerKey = "DisableDebugLogger";

    // The float nearest to 640 / 1136.
    private const float DesignRatio = 0.5633803f;

    /// <summary>The resolution applied, once computed; 0 until then.</summary>
    public int scaleWidth;

    public int scaleHeight;

    /// <summary>Computes (once) and applies the design resolution.</summary>
    /// <remarks>
    /// Each application flips the width by one, so the scene is rebuilt at a new size even when the
    /// screen reports the old one; widths alternate between two neighbours.
    /// </remarks>
    public void setDesignContentScale()
    {
        if (scaleWidth == 0 && scaleHeight == 0)
        {
            var current = Screen.currentResolution;
            var r = (float)current.width / current.height;
            var width = DesignWidth;
            var height = DesignHeight;
            if (r > DesignRatio)
                width = (int)MathF.Floor(r * DesignHeight);
            else if (r < DesignRatio)
                height = (int)MathF.Floor(DesignWidth / r);
            if ((float)width / current.width < 1f)
            {
                scaleWidth = width;
                scaleHeight = height;
            }
        }
        if (scaleWidth == 0 && scaleHeight != 0)
            return;
        if (scaleWidth >= 1 && scaleHeight >= 1)
        {
            scaleWidth += scaleWidth % 2 == 0 ? 1 : -1;
            Screen.SetResolution(scaleWidth, scaleHeight, true);
        }
    }

    /// <summary>Creates the child "DebugLogger" with the in-game log.</summary>
    public void InitDebugLogger() => AddChild("DebugLogger").AddComponent<DebugLogger>();

    protected override void Awake()
    {
        Instance = this;
        setDesignContentScale();
        var assetRoot = AddChild("AssetRoot");
        var packs = assetRoot.AddComponent<AssetsManager>();
        var bundles = assetRoot.AddComponent<AssetBundleXManager>();
        // A mounter failure ends the wake-up here: no bundle manager start, no root services.
        packs.Init();
        bundles.Init(CreateServices);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            setDesignContentScale();
    }

    private void CreateServices()
    {
        AddChild("sndRoot").AddComponent<SoundManager>();
        AddChild("LuaRoot").AddComponent<LuaRoot>();
        AddChild("ThreadHelper").AddComponent<ThreadHelper>();
        AddChild("TimeTikcer").AddComponent<TimeTicker>();
        AddChild("SDKRoot").AddComponent<SDKRoot>();
        if (PlayerPrefs.GetInt(DisableDebugLoggerKey, 0) == 0)
            InitDebugLogger();
    }

    private GameObject AddChild(string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(transform, false);
        return child;
    }
}
