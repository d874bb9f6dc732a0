namespace Quellar;

/// <summary>The outlines of a map's water regions as lists of lattice ids, water on the right of each walk.</summary>
internal static class WaterOutlines
{
    private const int Stride = EdgePainter.LatticeStride;

    /// <summary>One square per water cell, merged into one outline per edge-connected region, then split into its outer and inner borders.</summary>
    public static List<List<int>> Build(IReadOnlyList<bool> water, int width)
    {
        var outlines = new List<List<int>>();
        for (var i = 0; i < water.Count; i++)
        {
            if (!water[i])
                continue;
            var v = i % width + i / width * Stride;
            outlines.Add([v, v + Stride, v + Stride + 1, v + 1]);
        }
        for (var j = 0; j < outlines.Count; j++)
        {
            for (var c = j + 1; c < outlines.Count; c++)
            {
                if (!TryMerge(outlines[j], outlines[c]))
                    continue;
                outlines.RemoveAt(c);
                c = j; // start again at j + 1
            }
        }
        for (var o = 0; o < outlines.Count; o++)
        {
            while (TrySplit(outlines[o], out var outer, out var innerLoop))
            {
                outlines[o] = outer;
                outlines.Insert(o + 1, innerLoop);
            }
        }
        return outlines;
    }

    private static int At(List<int> list, int index) => list[((index % list.Count) + list.Count) % list.Count];

    private static bool TryMerge(List<int> a, List<int> b)
    {
        for (var p = 0; p < a.Count; p++)
        {
            var a0 = a[p];
            var a1 = At(a, p + 1);
            for (var q = 0; q < b.Count; q++)
            {
                if (b[q] != a1 || At(b, q + 1) != a0)
                    continue;
                var n = 0;
                while (n + 1 < Math.Min(a.Count, b.Count) - 1 && At(a, p + 2 + n) == At(b, q - 1 - n))
                    n++;
                var insert = b.Count - n - 2;
                for (var k = 0; k < insert; k++)
                    a.Insert(p + 1 + k, At(b, q + 2 + k));
                // Drop the run's interior points, which now lie inside the region (around the end of the list if need be).
                var at = p + 1 + insert;
                for (var k = 0; k < n; k++)
                {
                    if (at < a.Count)
                    {
                        a.RemoveAt(at);
                    }
                    else
                    {
                        a.RemoveAt(0);
                        at--;
                    }
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Finds an edge walked back later in the outline and cuts the outline there into the part before and after
    /// (outer) and the part between (inner). A closing edge that is walked back is split too, around the list.
    /// </summary>
    private static bool TrySplit(List<int> a, out List<int> outer, out List<int> innerLoop)
    {
        var n = a.Count;
        for (var j = 0; j <= n - 2; j++)
        {
            for (var l = j + 1; l <= n - 2; l++)
            {
                if (a[l] != a[j + 1] || a[l + 1] != a[j])
                    continue;
                outer = a.GetRange(0, j + 1);
                outer.AddRange(a.GetRange(l + 2, n - l - 2));
                innerLoop = a.GetRange(j + 1, l - 1 - j);
                return true;
            }
        }
        // The closing edge from the last point to the first, walked back at j: the outer loop is 1 .. j (empty for a spike at the start).
        for (var j = 0; j <= n - 3; j++)
        {
            if (a[n - 1] != a[j + 1] || a[0] != a[j])
                continue;
            outer = a.GetRange(1, j);
            innerLoop = a.GetRange(j + 1, n - 2 - j);
            return true;
        }
        outer = a;
        innerLoop = [];
        return false;
    }
}
