/*
 * Builds the game's content outputs from a content folder and tells whether they are out of date.
 * Build has ContentPlan.Read sort the files into kinds, makes the bundles and the manifest in
 * memory, has BuildPack turn them into one pack, then writes the pack, the archive, and the
 * language and web files through WriteIfChanged. The content stamp goes last, and IsStale later
 * compares it with a fresh digest. The step counter and the Changed list belong to one run and are
 * reset when Build starts.
 */
using System.Security.Cryptography;
using System.Text;
using Platform;
using VantorLib.KPF;

namespace Quellar.Content;

/// <summary>
/// Turns content/ into what the game reads: resource bundles, the manifest "dep.all", the Lua bundle,
/// the base pack "data.kpf", the package archive "game.apk" and the language files under streaming
/// assets. A build repeats byte for byte, and output files whose bytes did not change are not touched.
/// </summary>
internal sealed class ContentBuilder
{
    public const string PackageName = "game.apk";
    public const string PackName = "data";
    public const string StampName = "content.stamp";
    /// <summary>
    /// A folder inside the pack, not one under the output folder.
    /// </summary>
    public const string BundleFolder = "AssetBundles";
    public const string LuaBundleName = "lua.ab";
    public const string StreamingFolder = "StreamingAssets";
    public const string WebFolder = "web";

    // Raised when the build's output format changes, so older outputs count as stale.
    private const string BuilderVersion = "content-build 2";
    /// <summary>
    /// The number of Step calls in Build, printed as the total, as in "[3/7]" for the manifest;
    /// change it when a step is added or removed.
    /// </summary>
    private const int Steps = 7;
    /// <summary>
    /// Given to the staged files and folders, so that the time of the build does not reach the
    /// pack.
    /// </summary>
    private static readonly DateTime s_fixedTime = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly string _contentDir;
    private readonly string _outputDir;
    private readonly TextWriter _progress;
    private int _step;

    public ContentBuilder(string contentDir, string outputDir, TextWriter progress)
    {
        // Made absolute here, so a later change of the working folder does not move the input or
        // the output.
        _contentDir = Path.GetFullPath(contentDir);
        _outputDir = Path.GetFullPath(outputDir);
        _progress = progress;
    }

    /// <summary>Output files written or replaced by the last build.</summary>
    public List<string> Changed { get; } = new();

    /// <summary>
    /// ContentCommand hands this to the game as its data path.
    /// </summary>
    public string PackagePath => Path.Combine(_outputDir, PackageName);

    /// <summary>
    /// The pack on its own; the same bytes also go into the package archive.
    /// </summary>
    public string PackPath => Path.Combine(_outputDir, PackName + ".kpf");

    public string StreamingAssetsPath => Path.Combine(_outputDir, StreamingFolder);

    /// <summary>The folder the embedded web server serves.</summary>
    public string WebPath => Path.Combine(_outputDir, WebFolder);

    /// <summary>Whether the outputs are missing or were built from other content.</summary>
    public bool IsStale()
    {
        // The content is hashed only when the stamp and the package both exist, since that reads
        // each content file in full.
        var stamp = Path.Combine(_outputDir, StampName);
        return !File.Exists(stamp) || !File.Exists(PackagePath) || File.ReadAllText(stamp) != Stamp(_contentDir);
    }

    /// <summary>Runs every step; failures are raised with what went wrong.</summary>
    public void Build()
    {
        if (!Directory.Exists(_contentDir))
            throw new DirectoryNotFoundException("content folder not found: " + _contentDir);
        // Lets one builder run more than once without carrying over the last run's counts.
        Changed.Clear();
        _step = 0;

        var plan = ContentPlan.Read(_contentDir);
        foreach (var w in plan.Warnings)
            _progress.WriteLine("  warning: " + w);
        Step($"Bundles: {plan.Assets.Count} from {_contentDir}");
        // The bundles stay in memory on the assets; BuildPack writes them from there, so this has
        // to come before it.
        foreach (var a in plan.Assets)
            a.Bundle = new AssetBundleWriter().Add(a.AssetPath, a.Data, a.Kind).ToArray();

        Step($"Lua bundle: {plan.LuaModules.Count} module(s)");
        var lua = new AssetBundleWriter();
        foreach (var (name, data) in plan.LuaModules)
            lua.Add(name, data, AssetKind.Text);
        var luaBundle = lua.ToArray();

        Step($"Manifest dep.all: {plan.Assets.Count} record(s)");
        var manifest = ManifestWriter.Write(plan.Assets);

        Step("Base pack " + PackName + ".kpf");
        var pack = BuildPack(plan, manifest, luaBundle);
        WriteIfChanged(PackPath, pack);

        Step("Package archive " + PackageName + " with " + PackageArchive.PackEntry);
        WriteIfChanged(PackagePath, PackageArchive.Write(pack));

        Step($"Language files: {plan.Languages.Count} to {StreamingFolder}/lang");
        foreach (var (code, data) in plan.Languages)
            WriteIfChanged(Path.Combine(StreamingAssetsPath, "lang", code + ".lang"), data);

        var web = WebOutputs(plan.WebFiles);
        Step($"Web files: {web.Count} to {WebFolder}");
        foreach (var (name, data) in web)
            WriteIfChanged(Path.Combine(WebPath, name), data);

        // Written after the other outputs: when an earlier step throws, the old stamp stays, and
        // it does not match the changed content, so the next IsStale asks for a build again.
        WriteIfChanged(Path.Combine(_outputDir, StampName), Encoding.UTF8.GetBytes(Stamp(_contentDir)));
        _progress.WriteLine($"Content built in {_outputDir}: {Changed.Count} file(s) changed");
    }

    /// <summary>The files of web/ as they stand, except that each folder becomes one archive of its files, "name.zip".</summary>
    internal static List<(string Name, byte[] Data)> WebOutputs(List<(string Path, byte[] Data)> files)
    {
        // Files directly in web/ keep their names. The rest are grouped by their first folder, and
        // that folder is cut from the entry names: "app/js/x.js" becomes the entry "js/x.js" of
        // "app.zip".
        var outputs = files.Where(f => !f.Path.Contains('/')).ToList();
        foreach (var folder in files.Where(f => f.Path.Contains('/')).GroupBy(f => f.Path[..f.Path.IndexOf('/')], StringComparer.Ordinal))
        {
            var entries = folder.Select(f => (f.Path[(folder.Key.Length + 1)..], f.Data));
            outputs.Add((folder.Key + ".zip", PackageArchive.Write(entries, System.IO.Compression.CompressionLevel.Optimal)));
        }
        return outputs;
    }

    private void Step(string text) => _progress.WriteLine($"[{++_step}/{Steps}] {text}");

    // The pack writer reads a folder; it is staged with fixed times and attributes so the pack repeats.
    private static byte[] BuildPack(ContentPlan plan, byte[] manifest, byte[] luaBundle)
    {
        // A fresh name for each call keeps builds that run at the same time out of each other's
        // folders. The pack is written to the work folder beside the stage, so it is not part of
        // its own input.
        var work = Path.Combine(Path.GetTempPath(), "quellar-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stage = Path.Combine(work, "stage");
            var bundles = Path.Combine(stage, BundleFolder);
            Directory.CreateDirectory(bundles);
            File.WriteAllBytes(Path.Combine(bundles, "dep.all"), manifest);
            File.WriteAllBytes(Path.Combine(bundles, LuaBundleName), luaBundle);
            foreach (var a in plan.Assets)
                File.WriteAllBytes(Path.Combine(bundles, a.BundleName), a.Bundle);
            // Times are set once all files are written, because creating a file in a folder
            // changes the folder's own time.
            foreach (var file in Directory.GetFiles(stage, "*", SearchOption.AllDirectories))
                FixTimes(file, isDirectory: false);
            FixTimes(bundles, isDirectory: true);
            FixTimes(stage, isDirectory: true);

            new KPFFileBuilder().BuildKPFFromDirectory(work, PackName, stage);
            var built = Path.Combine(work, PackName + ".kpf");
            // The pack's presence is the test of success here; without it the build stops before
            // any output is replaced.
            if (!File.Exists(built))
                throw new IOException("the pack writer did not write " + PackName + ".kpf (see the log above)");
            return File.ReadAllBytes(built);
        }
        finally
        {
            // A temporary folder that cannot be deleted, or was never created, does not fail the
            // build or hide an earlier exception.
            try
            {
                Directory.Delete(work, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void FixTimes(string path, bool isDirectory)
    {
        if (isDirectory)
        {
            Directory.SetCreationTimeUtc(path, s_fixedTime);
            Directory.SetLastWriteTimeUtc(path, s_fixedTime);
            Directory.SetLastAccessTimeUtc(path, s_fixedTime);
        }
        else
        {
            File.SetCreationTimeUtc(path, s_fixedTime);
            File.SetLastWriteTimeUtc(path, s_fixedTime);
            File.SetLastAccessTimeUtc(path, s_fixedTime);
        }
    }

    private void WriteIfChanged(string path, byte[] data)
    {
        // The lengths are compared first, so a file of another size is replaced without being
        // read.
        if (File.Exists(path) && new FileInfo(path).Length == data.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(data))
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The temporary file lies in the target's folder, so the move is a rename on the same
        // volume and readers do not meet a half-written file.
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // After a successful move there is nothing left at this path, and File.Delete accepts
            // that; after a failure it removes the partial file.
            File.Delete(temp);
        }
        Changed.Add(path);
    }

    /// <summary>A digest of every content file's path and bytes, with the builder's version.</summary>
    internal static string Stamp(string contentDir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(BuilderVersion + "\n"));
        if (Directory.Exists(contentDir))
        {
            var root = Path.GetFullPath(contentDir);
            // The file system promises no order, so the paths are sorted ordinally, and slashes
            // are unified so that the digest does not depend on the platform.
            foreach (var rel in Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .OrderBy(f => f, StringComparer.Ordinal))
            {
                // The path is hashed with the bytes, so renaming a file changes the stamp even
                // when its content stays the same.
                sha.AppendData(Encoding.UTF8.GetBytes(rel + "\n"));
                sha.AppendData(File.ReadAllBytes(Path.Combine(root, rel)));
                sha.AppendData("\n"u8);
            }
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
