using Platform;

namespace VantorLib;

/// <summary>The host's module loader: modules come from the Lua bundle as text assets.</summary>
public static class LuaLoader
{
    private const string AssetPrefix = "Assets/Gen/Lua/";
    private const string AssetSuffix = ".lua.bytes";

    /// <summary>
    /// The chunk of module <paramref name="filepath"/> ("ui.login.main" reads "Assets/Gen/Lua/ui/login/main.lua.bytes"),
    /// or null before the Lua bundle is loaded and for a module the bundle lacks, so Lua's own searchers go on.
    /// </summary>
    /// <remarks>Reads the module name and leaves it unchanged. Main thread only.</remarks>
    public static byte[]? LuaFileLoader(ref string filepath)
    {
        var bundle = LuaRoot.luaBundle;
        if (bundle == null)
            return null;
        var asset = bundle.LoadAsset<TextAsset>(AssetName(filepath));
        return asset == null ? null : asset.bytes;
    }

    internal static string AssetName(string module) => AssetPrefix + module.Replace('.', '/') + AssetSuffix;
}
