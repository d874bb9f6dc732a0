/*
 * Checks the mesh an Image builds for a bordered sprite, by asking for the mesh directly and
 * comparing the distinct vertex coordinates. The sprite is 40 x 20 pixels and the rectangle is
 * centred on its pivot, so a width of 200 runs from -100 to 100. No canvas or frame is involved.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class SlicedImageTests : EngineTestBase
{
    /// <summary>
    /// A subclass can call OnPopulateMesh itself, which gives the tests the vertices before any
    /// drawing.
    /// </summary>
    private sealed class MeshImage : Image
    {
        public VertexHelper Mesh()
        {
            var vh = new VertexHelper();
            OnPopulateMesh(vh);
            return vh;
        }
    }

    private static List<UIVertex> Vertices(VertexHelper vh)
    {
        var list = new List<UIVertex>();
        for (var i = 0; i < vh.currentVertCount; i++)
        {
            var v = new UIVertex();
            vh.PopulateUIVertex(ref v, i);
            list.Add(v);
        }
        return list;
    }

    /// <summary>
    /// In the border, X is the left width and Z the right, in sprite pixels.
    /// </summary>
    private static MeshImage SlicedImage(Vector2 size, Vector4 border, float pixelsPerUnit = 100f)
    {
        var go = new GameObject("sliced", typeof(RectTransform));
        var image = go.AddComponent<MeshImage>();
        image.sprite = Sprite.Create(new Texture2D(40, 20), new Rect(0, 0, 40, 20), new Vector2(0.5f, 0.5f), pixelsPerUnit, 2, SpriteMeshType.FullRect, border);
        image.type = Image.Type.Sliced;
        image.rectTransform.sizeDelta = size;
        return image;
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var image = SlicedImage(new Vector2(200, 50), new Vector4(10, 5, 10, 5));
        var verts = Vertices(image.Mesh());
        // Nine quads with four vertices of their own make 36. The u cuts come from the sprite, 10
        // / 40 and 30 / 40, while the x cuts stay 10 units from each edge.
        Assert.Equal(36, verts.Count);
        var xs = verts.Select(v => v.position.X).Distinct().Order().ToArray();
        var us = verts.Select(v => v.uv0.X).Distinct().Order().ToArray();
        Assert.Equal([-100f, -90f, 90f, 100f], xs);
        Assert.Equal([0f, 0.25f, 0.75f, 1f], us);
        var ys = verts.Select(v => v.position.Y).Distinct().Order().ToArray();
        Assert.Equal([-25f, -20f, 20f, 25f], ys);
    }

    [Fact]
    public void Borders_scale_with_pixels_per_unit_and_shrink_when_the_image_is_narrower()
    {
        // At 200 pixels per unit a 10 pixel border is 10 * 100 / 200 = 5 units wide.
        var half = SlicedImage(new Vector2(200, 50), new Vector4(10, 0, 10, 0), 200f);
        Assert.Equal([-100f, -95f, 95f, 100f], Vertices(half.Mesh()).Select(v => v.position.X).Distinct().Order().ToArray());

        // The borders need 40 units but have 10, so both shrink to a quarter: 2.5 on the left and
        // 7.5 on the right, meeting at -2.5.
        var narrow = SlicedImage(new Vector2(10, 50), new Vector4(10, 0, 30, 0));
        var verts = Vertices(narrow.Mesh());
        // No middle column is left: two columns of three rows, the bottom and top rows empty.
        Assert.Equal([-5f, -2.5f, 5f], verts.Select(v => v.position.X).Distinct().Order().ToArray());
    }

    [Fact]
    public void A_sprite_without_borders_draws_as_one_quad_and_bad_borders_are_refused()
    {
        var plain = SlicedImage(new Vector2(200, 50), Vector4.Zero);
        Assert.Equal(4, plain.Mesh().currentVertCount);
        // Left and right borders add up to 50, more than the 40 pixel width. NaN has its own case
        // below because ordering comparisons with it are false, so it can slip through a range
        // check.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            Sprite.Create(new Texture2D(40, 20), new Rect(0, 0, 40, 20), Vector2.Zero, 100f, 0, SpriteMeshType.FullRect, new Vector4(30, 0, 20, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            Sprite.Create(new Texture2D(40, 20), new Rect(0, 0, 40, 20), Vector2.Zero, 100f, 0, SpriteMeshType.FullRect, new Vector4(float.NaN, 0, 0, 0)));
    }
}
