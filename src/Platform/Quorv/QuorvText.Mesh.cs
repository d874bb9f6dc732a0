/*
 * Turns the parsed characters into quads in two meshes: one the text draws itself, the other drawn
 * by a child graphic for characters the atlas lacks. EnsureMesh is the gate: it parses if needed,
 * then rebuilds when something is dirty or the rectangle changed, and creates the child when the
 * second mesh has content. Readers of vertices, colours or character records go through it first.
 * Colours exist twice, as the caller edits them and as they are drawn, and UpdateVertexData copies
 * the first to the second.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Quorv;

// Placing the shown characters as quads, the character records and the per-mesh vertex colours.
public partial class QuorvText
{
    private readonly MeshData[] _meshes = [new(), new()];
    private QuorvCharacterInfo[] _characters = new QuorvCharacterInfo[64];
    private bool _meshDirty = true;
    /// <summary>
    /// The rectangle the current mesh was laid out in; comparing with it catches a resize that sets
    /// no flag.
    /// </summary>
    private Rect _builtRect;
    private Texture? _meshTexture;
    private readonly List<QuorvSubMesh> _subMeshes = new();

    /// <summary>One mesh of the text: four vertices per drawn character; colours as edited and as last uploaded.</summary>
    private sealed class MeshData
    {
        public Vector3[] Positions = new Vector3[64];
        public Vector2[] Uvs = new Vector2[64];
        /// <summary>
        /// Spare capacity for colours while quads are added; Finish copies the used part out.
        /// </summary>
        private Color32[] _building = new Color32[64];
        public Color32[] Colors = [];
        public Color32[] Drawn = [];
        public int Count;

        /// <summary>
        /// Vertices run bottom left, top left, top right, bottom right. The first UV corner belongs
        /// to the top left, so the bottom vertices take their V from the second one.
        /// </summary>
        public void AddQuad(Vector2 bottomLeft, Vector2 topRight, Vector2 uvTopLeft, Vector2 uvBottomRight, Color32 c)
        {
            if (Count + 4 > Positions.Length)
            {
                var n = Positions.Length * 2;
                Array.Resize(ref Positions, n);
                Array.Resize(ref Uvs, n);
                Array.Resize(ref _building, n);
            }
            var i = Count;
            Positions[i] = new Vector3(bottomLeft.X, bottomLeft.Y, 0f);
            Positions[i + 1] = new Vector3(bottomLeft.X, topRight.Y, 0f);
            Positions[i + 2] = new Vector3(topRight.X, topRight.Y, 0f);
            Positions[i + 3] = new Vector3(topRight.X, bottomLeft.Y, 0f);
            Uvs[i] = new Vector2(uvTopLeft.X, uvBottomRight.Y);
            Uvs[i + 1] = uvTopLeft;
            Uvs[i + 2] = new Vector2(uvBottomRight.X, uvTopLeft.Y);
            Uvs[i + 3] = uvBottomRight;
            _building[i] = _building[i + 1] = _building[i + 2] = _building[i + 3] = c;
            Count += 4;
        }

        /// <summary>Publishes the colours at their exact length (a new array only when the length changes) and uploads them.</summary>
        public void Finish()
        {
            // With an unchanged count the same arrays are refilled, so an array a caller holds
            // then receives the new colours.
            if (Colors.Length != Count)
            {
                Colors = new Color32[Count];
                Drawn = new Color32[Count];
            }
            _building.AsSpan(0, Count).CopyTo(Colors);
            Colors.CopyTo(Drawn, 0);
        }
    }

    /// <summary>The shown characters, markup left out.</summary>
    public int characterCount
    {
        get
        {
            EnsureMesh();
            return _shownCount;
        }
    }

    public int linkCount
    {
        get
        {
            // Links come from the parse alone, so no layout is built here.
            EnsureParsed();
            return _links.Count;
        }
    }

    /// <summary>The meshes that draw characters: the text's own, and the sub-mesh children's when any character needs one.</summary>
    public int meshCount
    {
        get
        {
            EnsureMesh();
            return _meshes[QuorvSubMesh.MeshIndex].Count > 0 ? 2 : 1;
        }
    }

    public int lineCount
    {
        get
        {
            EnsureParsed();
            return _lineCount;
        }
    }

    public QuorvCharacterInfo GetCharacterInfo(int index)
    {
        EnsureMesh();
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)_shownCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"character {index} of {_shownCount}");
        return _characters[index];
    }

    public QuorvLinkInfo GetLinkInfo(int index)
    {
        EnsureParsed();
        if ((uint)index >= (uint)_links.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"link {index} of {_links.Count}");
        return _links[index];
    }

    /// <summary>
    /// The vertex colours of a mesh, four per drawn character, as the text's own array: writes show once
    /// <see cref="UpdateVertexData"/> uploads them. A change of the text builds a new set.
    /// </summary>
    public Color32[] GetVertexColors(int meshIndex)
    {
        EnsureMesh();
        return Mesh(meshIndex).Colors;
    }

    /// <summary>A vertex of a mesh in the text's local space.</summary>
    public Vector3 GetVertex(int meshIndex, int vertexIndex)
    {
        EnsureMesh();
        var m = Mesh(meshIndex);
        if ((uint)vertexIndex >= (uint)m.Count)
            throw new ArgumentOutOfRangeException(nameof(vertexIndex), $"vertex {vertexIndex} of {m.Count}");
        return m.Positions[vertexIndex];
    }

    /// <summary>Uploads the vertex colours of every mesh, so the next frame draws them.</summary>
    public void UpdateVertexData()
    {
        // A pending rebuild runs before the copy and refills the colours, replacing edits made
        // before it.
        EnsureMesh();
        foreach (var m in _meshes)
            m.Colors.CopyTo(m.Drawn, 0);
    }

    /// <summary>Builds the layout now instead of when it is first needed.</summary>
    public void ForceMeshUpdate()
    {
        _meshDirty = true;
        EnsureMesh();
    }

    /// <summary>The child graphics that draw the second mesh.</summary>
    public IReadOnlyList<QuorvSubMesh> subMeshes
    {
        get
        {
            EnsureMesh();
            // The same list is cleared and refilled on each read, so one kept from earlier changes
            // with it.
            FindSubMeshes();
            return _subMeshes;
        }
    }

    private MeshData Mesh(int index) =>
        (uint)index < (uint)_meshes.Length ? _meshes[index] : throw new ArgumentOutOfRangeException(nameof(index), $"mesh {index} of {_meshes.Length}");

    private void EnsureMesh()
    {
        // Parsing must come first, because it may set the dirty flag tested below.
        EnsureParsed();
        var r = rectTransform.rect;
        if (!_meshDirty && r == _builtRect)
            return;
        _meshDirty = false;
        _builtRect = r;
        BuildMesh(r);
        if (_meshes[QuorvSubMesh.MeshIndex].Count > 0)
            EnsureSubMesh();
    }

    /// <summary>
    /// Lays lines from the top down and characters from left to right, writing a record for each
    /// shown character and a quad for each visible one.
    /// </summary>
    private void BuildMesh(Rect r)
    {
        var atlas = _parsedAtlas;
        var texture = atlas?.FontTexture;
        _meshTexture = texture;
        var scale = atlas is null ? 1f : _fontSize / atlas.FontBaseSize;
        var texelW = texture is null ? 0f : 1f / texture.width;
        var texelH = texture is null ? 0f : 1f / texture.height;
        Color32 plain = color;
        foreach (var m in _meshes)
            m.Count = 0;
        // The capacity of _shown is at least _shownCount, so taking it over makes both arrays grow
        // in the same steps.
        if (_characters.Length < _shownCount)
            Array.Resize(ref _characters, _shown.Length);

        var lineHeight = _fontSize * _lineSpacing;
        // The alignment number is read as a three by three grid: 5 gives row 1 and column 2, which
        // is middle and right.
        var row = (int)_alignment / 3;
        var column = (int)_alignment % 3;
        // Row 0, 1 or 2 moves the block down by none, half or all of the free height. With height
        // 100 and two lines of 20, row 1 starts 30 below the top edge.
        var top = r.yMax - (r.height - _lineCount * lineHeight) * row * 0.5f;
        for (var line = 0; line < _lineCount; line++)
        {
            var start = _lineStarts[line];
            // The range includes the line's closing break, so that character gets a record too.
            var end = line + 1 < _lineCount ? _lineStarts[line + 1] : _shownCount;
            var lineTop = top - line * lineHeight;
            // Column shares out the free width in the same way, line by line; a line wider than
            // the rectangle overhangs on the left for columns 1 and 2.
            var pen = r.xMin + (r.width - _lineWidths[line]) * column * 0.5f;
            for (var i = start; i < end; i++)
            {
                ref readonly var s = ref _shown[i];
                var visible = !char.IsWhiteSpace(s.Character) && !char.IsControl(s.Character);
                var vertex = -1;
                if (visible)
                {
                    var mesh = _meshes[s.Mesh];
                    // Taken before the quad is added, so it is the index of the quad's first
                    // vertex.
                    vertex = mesh.Count;
                    var c = s.Coloured ? s.Color : plain;
                    if (atlas is null)
                    {
                        // Without an atlas the quad is half the font size wide, matching the
                        // advance the parse assigned.
                        mesh.AddQuad(new Vector2(pen, lineTop - _fontSize), new Vector2(pen + _fontSize * 0.5f, lineTop), Vector2.Zero, Vector2.One, c);
                    }
                    else
                    {
                        var g = s.Glyph;
                        var x0 = pen + g.OffsetX * scale;
                        // Glyph offsets count down from the line's top, while local Y grows
                        // upwards.
                        var y1 = lineTop - g.OffsetY * scale;
                        mesh.AddQuad(new Vector2(x0, y1 - g.Height * scale), new Vector2(x0 + g.Width * scale, y1),
                            new Vector2(g.AtlasX * texelW, g.AtlasY * texelH), new Vector2((g.AtlasX + g.Width) * texelW, (g.AtlasY + g.Height) * texelH), c);
                    }
                }
                // The box spans the full advance and line height rather than the glyph's quad, so
                // link hit tests also work on spaces and between letters.
                _characters[i] = new QuorvCharacterInfo(s.Character, visible, s.Mesh, vertex, line,
                    new Vector2(pen, lineTop - lineHeight), new Vector2(pen + s.Advance, lineTop));
                pen += s.Advance;
            }
        }
        foreach (var m in _meshes)
            m.Finish();
    }

    private void FindSubMeshes()
    {
        _subMeshes.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).gameObject.GetComponent<QuorvSubMesh>() is { } sub)
                _subMeshes.Add(sub);
        }
    }

    /// <summary>
    /// An existing child is reused, so repeated rebuilds do not add more.
    /// </summary>
    private void EnsureSubMesh()
    {
        FindSubMeshes();
        if (_subMeshes.Count > 0)
            return;
        var go = new GameObject("QuorvSubMesh", typeof(RectTransform));
        go.transform.SetParent(transform, false);
        var rect = (RectTransform)go.transform;
        // Anchors at the parent's corners with no extra size make the child follow the text's
        // rectangle.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        // With equal pivots and rectangles both objects share one local space.
        rect.pivot = rectTransform.pivot;
        rect.anchoredPosition = Vector2.Zero;
        _subMeshes.Add(go.AddComponent<QuorvSubMesh>());
    }

    internal void DrawMesh(UIDrawContext context, int meshIndex, Color tint)
    {
        EnsureMesh();
        var m = _meshes[meshIndex];
        if (m.Count == 0)
            return;
        // Draws the uploaded colours, so edits not yet passed to UpdateVertexData stay unseen.
        context.DrawQuads(_meshTexture, m.Positions.AsSpan(0, m.Count), m.Uvs.AsSpan(0, m.Count), m.Drawn, transform.localToWorldMatrix, tint);
    }
}
