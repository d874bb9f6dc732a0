/*
 * Sorts the files of a content folder into the lists that ContentBuilder writes out. Read walks
 * the files once and routes each by its top folder; atlas images are only gathered there and
 * packed after the walk, when each folder's set is complete. Then the assets are sorted, missing
 * languages are noted, and LinkNamedAssets fills in the dependencies, which needs the full, sorted
 * list. Problems that leave a usable result become warnings, while unreadable images, borders or
 * JSON throw.
 */
using System.Text.Json;
using Platform;
using VantorLib.ABX;

namespace Quellar.Content;

/// <summary>
/// What content/ becomes: Lua modules for the Lua bundle, language files for streaming assets,
/// one sprite atlas per folder of atlases/ packed from its PNG images, and every other file
/// (language files included) as one bundle named from its asset path. Templates and materials
/// (materials/*.material) depend on the bundles of the assets they name.
/// </summary>
internal sealed class ContentPlan
{
    public const string LuaFolder = "lua";
    public const string LangFolder = "lang";
    public const string WebFolder = "web";
    public const string AtlasFolder = "atlases";
    public const string AssetRoot = "Assets/Res/";
    public const string LuaRoot = "Assets/Gen/Lua/";

    /// <summary>The language codes the game copies, in its copy order.</summary>
    public static readonly string[] LanguageCodes = ["kr", "cn", "de", "en", "tw", "ar", "pid"];

    /// <summary>
    /// Name is the full path under LuaRoot, which becomes the entry name in the Lua bundle.
    /// </summary>
    public List<(string Name, byte[] Data)> LuaModules { get; } = new();

    public List<(string Code, byte[] Data)> Languages { get; } = new();

    public List<ContentAsset> Assets { get; } = new();

    /// <summary>The files the embedded web server serves, by path below web/.</summary>
    public List<(string Path, byte[] Data)> WebFiles { get; } = new();

    /// <summary>
    /// Printed by ContentBuilder.Build before its first step; they do not stop the build.
    /// </summary>
    public List<string> Warnings { get; } = new();

    /// <summary>Reads the content folder; every list is in ordinal path order, so builds repeat byte for byte.</summary>
    public static ContentPlan Read(string contentDir)
    {
        var plan = new ContentPlan();
        var root = Path.GetFullPath(contentDir);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !Path.GetFileName(f).StartsWith('.'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        // Images by atlas folder name, sorted so that the atlases are packed in a fixed order.
        var atlases = new SortedDictionary<string, List<(string, byte[])>>(StringComparer.Ordinal);
        // Raw border files by atlas folder name, parsed only when that folder's images are packed.
        var borders = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var rel in files)
        {
            var data = File.ReadAllBytes(Path.Combine(root, rel));
            if (rel.StartsWith(AtlasFolder + "/", StringComparison.Ordinal))
            {
                // Exactly three parts are accepted, as in "atlases/icons/a.png"; a file directly
                // in atlases/ or in a deeper folder gets the warning.
                var parts = rel.Split('/');
                if (parts.Length == 3 && parts[2] == AtlasPacker.BordersFile)
                {
                    borders[parts[1]] = data;
                }
                else if (parts.Length == 3 && rel.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    if (!atlases.TryGetValue(parts[1], out var images))
                        atlases[parts[1]] = images = new();
                    images.Add((rel, data));
                }
                else
                {
                    plan.Warnings.Add("not a PNG image of an atlas folder, left out: " + rel);
                }
                // Atlas sources end here, so single images do not also become bundles of their
                // own.
                continue;
            }
            if (rel.StartsWith(LuaFolder + "/", StringComparison.Ordinal))
            {
                // "lua/ui/main.lua" becomes "Assets/Gen/Lua/ui/main.lua.bytes".
                if (rel.EndsWith(".lua", StringComparison.OrdinalIgnoreCase))
                    plan.LuaModules.Add((LuaRoot + rel[(LuaFolder.Length + 1)..] + ".bytes", data));
                else
                    plan.Warnings.Add("not a Lua module, left out: " + rel);
                continue;
            }
            if (rel.StartsWith(WebFolder + "/", StringComparison.Ordinal))
            {
                plan.WebFiles.Add((rel[(WebFolder.Length + 1)..], data));
                continue;
            }
            // There is no continue here on purpose of the double use: "lang/en.lang" is listed as
            // language "en" and then also becomes an asset below.
            if (rel.StartsWith(LangFolder + "/", StringComparison.Ordinal) && rel.EndsWith(".lang", StringComparison.Ordinal))
                plan.Languages.Add((Path.GetFileNameWithoutExtension(rel), data));
            var assetPath = AssetRoot + rel;
            plan.Assets.Add(new ContentAsset(rel, assetPath, BundleNames.FileNameOfAsset(assetPath), AssetBundleWriter.KindOf(rel), data));
        }
        foreach (var (name, images) in atlases)
        {
            // The folder "icons" becomes the asset "Assets/Res/atlases/icons.spriteatlas", with
            // "atlases/icons" as its relative path.
            var assetPath = AssetRoot + AtlasFolder + "/" + name + AtlasPacker.Extension;
            plan.Assets.Add(new ContentAsset(AtlasFolder + "/" + name, assetPath, BundleNames.FileNameOfAsset(assetPath), AssetKind.SpriteAtlas,
                AtlasPacker.Pack(images, borders.TryGetValue(name, out var b) ? AtlasPacker.ReadBorders(AtlasFolder + "/" + name + "/" + AtlasPacker.BordersFile, b) : null)));
        }
        // The atlases were appended after the plain files, so the list needs sorting again.
        // Relative paths are unique, so the unstable sort still gives one fixed order.
        plan.Assets.Sort(static (a, b) => string.CompareOrdinal(a.RelativePath, b.RelativePath));
        // A missing code only warns, and a language file with a code outside this list is still
        // copied.
        foreach (var code in LanguageCodes)
        {
            if (!plan.Languages.Exists(l => l.Code == code))
                plan.Warnings.Add("missing language file: " + LangFolder + "/" + code + ".lang");
        }
        plan.LinkNamedAssets();
        return plan;
    }

    // A template or a material depends on the bundles of the assets it names, so they are loaded before it.
    private void LinkNamedAssets()
    {
        // Only direct references are recorded; what a named asset itself depends on is not added
        // here.
        foreach (var asset in Assets.Where(a => a.Kind is AssetKind.Template or AssetKind.Material))
        {
            var what = asset.Kind == AssetKind.Template ? "template " : "material ";
            List<string> names;
            try
            {
                // Comments and trailing commas are accepted. The collected names are separate
                // strings, so they outlive the document, which is disposed at the end of the
                // block.
                using var doc = JsonDocument.Parse(asset.Data, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                names = new List<string>();
                CollectAssetNames(doc.RootElement, names);
            }
            catch (JsonException e)
            {
                // Rethrown as InvalidDataException, which ContentCommand catches and reports; it
                // does not catch JsonException.
                throw new InvalidDataException(what + asset.RelativePath + " is not valid JSON: " + e.Message, e);
            }
            foreach (var name in names)
            {
                // Takes the first match in sorted order, ignoring case, so when two assets share a
                // short name the one with the lower path wins. The asset itself is passed over, so
                // it cannot become its own dependency.
                var target = Assets.Find(a => a != asset && Names(a).Contains(name, StringComparer.OrdinalIgnoreCase));
                if (target is null)
                    Warnings.Add(what + asset.RelativePath + " names an asset that content/ lacks: " + name);
                else if (!asset.Dependencies.Contains(target.BundleName))
                    asset.Dependencies.Add(target.BundleName);
            }
        }
    }

    /// <summary>
    /// An asset can be named in three ways: "Assets/Res/atlases/icons.spriteatlas",
    /// "icons.spriteatlas" or "icons".
    /// </summary>
    private static IEnumerable<string> Names(ContentAsset a)
    {
        var file = Path.GetFileName(a.AssetPath);
        return [a.AssetPath, file, Path.GetFileNameWithoutExtension(file)];
    }

    /// <summary>
    /// Walks the whole tree in document order: {"asset":"a","children":[{"asset":"b"}]} gives a,
    /// then b. Repeats are kept, and LinkNamedAssets drops the double dependencies.
    /// </summary>
    private static void CollectAssetNames(JsonElement e, List<string> names)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // The property name must match exactly, case included. An "asset" that holds
                    // an object or array is searched like any other value.
                    if (p.Name == "asset" && p.Value.ValueKind == JsonValueKind.String)
                        names.Add(p.Value.GetString()!);
                    else
                        CollectAssetNames(p.Value, names);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    CollectAssetNames(item, names);
                break;
        }
    }
}
