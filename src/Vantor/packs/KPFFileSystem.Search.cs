using System.Text.RegularExpressions;

namespace VantorLib.KPF;

public sealed partial class KPFFileSystem
{
    /// <summary>Paths of the files under <paramref name="path"/> whose name matches a wildcard pattern.</summary>
    /// <param name="searchOption">0 this directory only, 1 all sub-directories too.</param>
    public string[] GetFiles(string path, string searchPattern, int searchOption) =>
        Search(path, searchPattern, searchOption, directories: false);

    /// <summary>Paths of the directories under <paramref name="path"/> whose name matches a wildcard pattern.</summary>
    public string[] GetDirectories(string path, string searchPattern, int searchOption) =>
        Search(path, searchPattern, searchOption, directories: true);

    private string[] Search(string path, string searchPattern, int searchOption, bool directories)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(searchPattern);
        path ??= string.Empty;
        ulong start;
        if (path.Length == 0)
        {
            start = _rootOffset;
        }
        else
        {
            var entry = GetEntry(path);
            // A file, an empty directory or a missing path has nothing below it.
            if (entry is null || entry.SubdirOffset == 0)
                return [];
            start = entry.SubdirOffset;
        }

        var regex = new Regex(KPFUtil.ConvertWildcardsToRegEx(searchPattern), RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        var recursive = searchOption == 1;
        var results = new List<string>();
        // Pack bytes are outside input: a list that points back at itself or an ancestor must not
        // recurse for ever, so the walk is iterative and visits each list once.
        var visited = new HashSet<ulong> { start };
        var stack = new Stack<(EntryList List, int Next, string Path)>();
        stack.Push((ReadList(start), 0, path));
        while (stack.Count > 0)
        {
            var (list, next, prefix) = stack.Pop();
            var entries = list.Entries;
            for (var i = next; i < entries.Length; i++)
            {
                var entry = entries[i];
                var isDirectory = entry.IsDirectory;
                string? combined = null;
                if (isDirectory == directories && regex.IsMatch(entry.SearchName))
                    results.Add(combined = KPFUtil.CombinePaths(prefix, entry.FileName));
                if (recursive && isDirectory && entry.SubdirOffset != 0)
                {
                    if (!visited.Add(entry.SubdirOffset))
                        KPFThrow.DirectoryCycle(entry.SubdirOffset);
                    var child = ReadList(entry.SubdirOffset);
                    stack.Push((list, i + 1, prefix));
                    stack.Push((child, 0, combined ?? KPFUtil.CombinePaths(prefix, entry.FileName)));
                    break;
                }
            }
        }
        return results.ToArray();
    }
}
