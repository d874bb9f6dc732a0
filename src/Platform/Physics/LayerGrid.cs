using System.Numerics;

namespace Platform;

/// <summary>
/// The bounding spheres of one crowded layer, bucketed by centre into a uniform grid over their extent, so a cast
/// visits only the cells its box reaches. Spheres without a finite centre and radius sit apart and are always visited.
/// </summary>
/// <remarks>Rebuilt with the layer's bounds; main thread only.</remarks>
internal sealed class LayerGrid
{
    /// <summary>Layers with fewer colliders are walked whole: a grid would cost more than it saves.</summary>
    public const int MinColliders = 64;

    private const int MaxCellsPerAxis = 64;

    private int[] _cellStart = new int[1];
    private int[] _items = [];
    private int[] _always = [];
    private int _alwaysCount;
    private Vector3 _min;
    private Vector3 _cellsPerUnit;
    private int _nx;
    private int _ny;
    private int _nz;

    /// <summary>The largest finite radius of the bucketed spheres: a cast's box grows by it to reach every cell a sphere overlaps.</summary>
    public float MaxRadius { get; private set; }

    public ReadOnlySpan<int> Always => _always.AsSpan(0, _alwaysCount);

    public void Build(ReadOnlySpan<PhysicsRegistry.Sphere> bounds)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var maxRadius = 0f;
        var bucketed = 0;
        if (_always.Length < bounds.Length)
            _always = new int[bounds.Length];
        _alwaysCount = 0;
        for (var i = 0; i < bounds.Length; i++)
        {
            ref readonly var b = ref bounds[i];
            if (!Bucketed(b))
            {
                _always[_alwaysCount++] = i;
                continue;
            }
            min = Vector3.Min(min, b.Center);
            max = Vector3.Max(max, b.Center);
            maxRadius = MathF.Max(maxRadius, b.Radius);
            bucketed++;
        }
        MaxRadius = maxRadius;
        if (bucketed == 0)
            min = max = Vector3.Zero;
        _min = min;
        var extent = max - min;
        // Cells of one size along the axes the spheres spread over, about one sphere a cell.
        var spread = 0;
        var measure = 1d;
        for (var k = 0; k < 3; k++)
        {
            if (extent[k] > 1e-4f)
            {
                spread++;
                measure *= extent[k];
            }
        }
        var cell = spread == 0 ? 1f : (float)Math.Pow(measure / Math.Max(1, bucketed), 1d / spread);
        // Centres too far apart for float sizes share one cell.
        if (!float.IsFinite(extent.X) || !float.IsFinite(extent.Y) || !float.IsFinite(extent.Z) || !(cell > 0f) || !float.IsFinite(cell))
        {
            extent = Vector3.Zero;
            cell = 1f;
        }
        // A flat but not quite flat spread makes tiny cells: coarser ones keep the count near the spheres'.
        do
        {
            _nx = Cells(extent.X, cell);
            _ny = Cells(extent.Y, cell);
            _nz = Cells(extent.Z, cell);
            cell *= 2f;
        }
        while ((long)_nx * _ny * _nz > 4L * bucketed + 64);
        _cellsPerUnit = new Vector3(PerUnit(_nx, extent.X), PerUnit(_ny, extent.Y), PerUnit(_nz, extent.Z));

        var cells = _nx * _ny * _nz;
        if (_cellStart.Length < cells + 1)
            _cellStart = new int[cells + 1];
        Array.Clear(_cellStart, 0, cells + 1);
        if (_items.Length < bucketed)
            _items = new int[bucketed];
        for (var i = 0; i < bounds.Length; i++)
        {
            if (Bucketed(bounds[i]))
                _cellStart[CellOf(bounds[i].Center) + 1]++;
        }
        for (var c = 0; c < cells; c++)
            _cellStart[c + 1] += _cellStart[c];
        // Filled through the starts, which then stand one cell on; shifted back below.
        for (var i = 0; i < bounds.Length; i++)
        {
            if (Bucketed(bounds[i]))
                _items[_cellStart[CellOf(bounds[i].Center)]++] = i;
        }
        for (var c = cells; c > 0; c--)
            _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
    }

    /// <summary>The cells, per axis, whose spheres may reach into the box from <paramref name="lo"/> to <paramref name="hi"/>.</summary>
    public void Cover(Vector3 lo, Vector3 hi, out int x0, out int x1, out int y0, out int y1, out int z0, out int z1)
    {
        var grow = new Vector3(MaxRadius * (1f + 1e-4f) + 2e-3f);
        var a = (lo - grow - _min) * _cellsPerUnit;
        var b = (hi + grow - _min) * _cellsPerUnit;
        x0 = Low(a.X, _nx);
        x1 = High(b.X, _nx);
        y0 = Low(a.Y, _ny);
        y1 = High(b.Y, _ny);
        z0 = Low(a.Z, _nz);
        z1 = High(b.Z, _nz);
    }

    /// <summary>The indices of the spheres bucketed in one cell.</summary>
    public ReadOnlySpan<int> Cell(int x, int y, int z)
    {
        var c = (z * _ny + y) * _nx + x;
        return _items.AsSpan(_cellStart[c], _cellStart[c + 1] - _cellStart[c]);
    }

    private static bool Bucketed(in PhysicsRegistry.Sphere b) =>
        float.IsFinite(b.Radius) && float.IsFinite(b.Center.X) && float.IsFinite(b.Center.Y) && float.IsFinite(b.Center.Z);

    private int CellOf(Vector3 center)
    {
        var p = (center - _min) * _cellsPerUnit;
        return (Clamp(p.Z, _nz) * _ny + Clamp(p.Y, _ny)) * _nx + Clamp(p.X, _nx);
    }

    private static int Cells(float extent, float cell) =>
        extent > 1e-4f ? (int)Math.Clamp(MathF.Floor(extent / cell) + 1f, 1f, MaxCellsPerAxis) : 1;

    private static float PerUnit(int cells, float extent) => extent > 1e-4f ? cells / extent : 0f;

    private static int Clamp(float at, int cells) => at >= cells - 1 ? cells - 1 : at > 0f ? (int)at : 0;

    // A NaN end takes the whole axis, so no sphere is passed over by mistake.
    private static int Low(float at, int cells) => float.IsNaN(at) ? 0 : Clamp(MathF.Floor(at), cells);

    private static int High(float at, int cells) => float.IsNaN(at) ? cells - 1 : Clamp(MathF.Floor(at), cells);
}
