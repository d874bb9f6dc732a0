/*
 * Collects vertices and triangle indices in two growing arrays, of which only the counted front
 * part is valid. A graphic clears the helper and adds vertices before the triangles that refer to
 * them; mesh modifiers can then read and replace vertices by index. Drawing reads the result
 * through the two spans.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>The mesh a graphic builds: vertices and triangles. One helper is reused for every graphic, so filling it allocates nothing.</summary>
public sealed class VertexHelper
{
    private UIVertex[] _vertices = new UIVertex[64];
    private int[] _indices = new int[96];
    private int _vertexCount;
    private int _indexCount;

    public int currentVertCount => _vertexCount;

    public int currentIndexCount => _indexCount;

    /// <summary>
    /// The span covers the present array and count; a later AddVert may move the vertices to a
    /// larger array, so take it again after adding.
    /// </summary>
    internal ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    internal ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    public void Clear()
    {
        // Resetting the counts keeps the arrays for reuse; old entries stay behind but are out of
        // reach of the checked accessors.
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(new UIVertex { position = position, color = color, uv0 = uv0 });

    public void AddVert(UIVertex v)
    {
        if (_vertexCount == _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = v;
    }

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        // The cast makes a negative index a huge one, so one comparison covers both ends. A
        // rejected triangle leaves the indices untouched.
        if ((uint)idx0 >= (uint)_vertexCount || (uint)idx1 >= (uint)_vertexCount || (uint)idx2 >= (uint)_vertexCount)
            throw new ArgumentOutOfRangeException(nameof(idx0), "triangle index past the vertices");
        // One doubling is enough, as the array starts at 96 and needs room for only three more.
        if (_indexCount + 3 > _indices.Length)
            Array.Resize(ref _indices, _indices.Length * 2);
        _indices[_indexCount++] = idx0;
        _indices[_indexCount++] = idx1;
        _indices[_indexCount++] = idx2;
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right) and their two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> verts)
    {
        if (verts.Length < 4)
            throw new ArgumentException("a quad needs four vertices", nameof(verts));
        // Indices are relative to the vertices already present: with 4 there, the triangles are 4,
        // 5, 6 and 6, 7, 4.
        var start = _vertexCount;
        for (var i = 0; i < 4; i++)
            AddVert(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i)
    {
        if ((uint)i >= (uint)_vertexCount)
            throw new ArgumentOutOfRangeException(nameof(i));
        vertex = _vertices[i];
    }

    /// <summary>Fills <paramref name="indices"/> with the triangles' vertex indices, three per triangle, in the order they were added.</summary>
    public void GetIndices(List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        indices.Clear();
        for (var i = 0; i < _indexCount; i++)
            indices.Add(_indices[i]);
    }

    public void SetUIVertex(UIVertex vertex, int i)
    {
        if ((uint)i >= (uint)_vertexCount)
            throw new ArgumentOutOfRangeException(nameof(i));
        _vertices[i] = vertex;
    }
}
