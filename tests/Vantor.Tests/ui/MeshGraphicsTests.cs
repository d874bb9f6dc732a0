/*
 * Exercises SimpleRotateImage and SkewImage by building their meshes through MeshOf and comparing
 * vertex positions, UVs, colours and indices with values worked out by hand. Each test makes its
 * image with Graphic, sets tilt or corner offsets, then reads the mesh, since the setters alone
 * give nothing to compare. SimpleRotateImage is expected as a grid of nine vertices, SkewImage as
 * the ordinary image mesh with its vertices moved. Near absorbs rounding in positions, while UVs
 * and indices are compared exactly.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>The tilted and the skewed image meshes, and the trimmed sprites they read.</summary>
public sealed class MeshGraphicsTests : ControlsTestBase
{
    /// <summary>
    /// Both anchors sit at zero, so sizeDelta is the whole size and no parent is needed. The pivot
    /// is the local origin and decides every expected position: the default centre gives x from
    /// -100 to 100, a zero pivot gives 0 to 200.
    /// </summary>
    private static T Graphic<T>(float w = 200, float h = 100, Vector2? pivot = null) where T : Image, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(w, h);
        return go.AddComponent<T>();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Untilted_the_mesh_is_the_flat_three_by_three_grid_with_full_rectangle_uvs_and_a_fan_around_the_centre()
    {
        // A pivot a quarter of the way across 200 puts the left edge at -50 and the right at 150,
        // so a mix-up of pivot and centre would show.
        var image = Graphic<SimpleRotateImage>(pivot: new Vector2(0.25f, 0.5f));
        image.color = new Color(1f, 0f, 0f, 0.5f);
        var (vertices, indices) = MeshOf.Of(image);

        Assert.Equal(9, vertices.Length);
        for (var i = 0; i < 9; i++)
        {
            // Integer division gives the row and the remainder the column, both in steps of a
            // half. Vertex 5 is column 2, row 1, so its UV is (1, 0.5) and its position (150, 0).
            var b = new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
            Near(new Vector3(b.X * 200 - 50, b.Y * 100 - 50, 0), vertices[i].position);
            Assert.Equal(b, vertices[i].uv0);
            Assert.Equal(new Color32(255, 0, 0, 128), vertices[i].color);
        }
        // Eight triangles, each ending in the centre vertex 4. The order inside a triangle counts
        // too, because the whole list is compared.
        Assert.Equal([0, 3, 4, 0, 1, 4, 1, 2, 4, 5, 2, 4, 6, 3, 4, 6, 7, 4, 7, 8, 4, 8, 5, 4], indices);
    }

    [Fact]
    public void The_focus_is_normalised_and_stored_back()
    {
        // The focus (3, 0) has length 3 and must act like (1, 0): only its direction may matter,
        // never its length.
        var three = Graphic<SimpleRotateImage>();
        three.SetSimpleRotateValues(new Vector2(3, 0), 0.7f, new Vector3(5, -3, 20));
        var one = Graphic<SimpleRotateImage>();
        one.SetSimpleRotateValues(new Vector2(1, 0), 0.7f, new Vector3(5, -3, 20));

        // The mesh is built before the focus is read back, so the check covers the value that
        // stands after drawing.
        var tilted = MeshOf.Positions(three);
        Assert.Equal(new Vector2(1, 0), three.rotateFocus);
        Assert.Equal(MeshOf.Positions(one), tilted);

        three.ResetSimpleRotateValues();
        Assert.Equal((new Vector2(1, 0), 0f, Vector3.Zero), (three.rotateFocus, three.rotateValue, three.offsetValue));
    }

    [Fact]
    public void At_a_right_angle_every_vertex_lies_on_the_axis_and_the_positive_side_comes_nearer()
    {
        var image = Graphic<SimpleRotateImage>();
        var focus = Vector2.Normalize(new Vector2(1, 1));
        // At 90 degrees the part of each position along the focus is multiplied by a cosine of
        // zero, which leaves only the part across it. Corners 0 and 8 would then both lie 35.4
        // from the pivot, so the difference in length checked below comes from their depth.
        image.SetSimpleRotateValues(focus, MathF.PI / 2, Vector3.Zero);
        var positions = MeshOf.Positions(image);

        foreach (var p in positions)
            Assert.True(MathF.Abs(Vector2.Dot(focus, new Vector2(p.X, p.Y))) < 1e-3f, $"{p} is off the axis");
        // Upper-right (8) lies on the positive side of the focus, lower-left (0) on the negative.
        Assert.True(new Vector2(positions[8].X, positions[8].Y).Length() < new Vector2(positions[0].X, positions[0].Y).Length());
    }

    [Fact]
    public void A_zero_focus_draws_flat_instead_of_NaN()
    {
        var image = Graphic<SimpleRotateImage>();
        // A zero vector has no direction, and dividing it by its length would give NaN in every
        // vertex. The angle of 1 is set on purpose: the corner must still lie at its flat place
        // (100, 50).
        image.SetSimpleRotateValues(Vector2.Zero, 1f, Vector3.Zero);
        var positions = MeshOf.Positions(image);
        Assert.Equal(Vector2.Zero, image.rotateFocus);
        Near(new Vector3(100, 50, 0), positions[8]);
    }

    [Fact]
    public void A_trimmed_sprite_maps_its_full_rectangle()
    {
        var texture = new Texture2D(200, 100);
        // Full rectangle 40 x 40 at (10, 20); only 30 x 20 of it, 5 right and 10 up, is packed.
        var sprite = Sprite.Create(texture, new Rect(10, 20, 40, 40), new Vector2(0.5f, 0.5f), 100f, new Rect(15, 30, 30, 20));
        Assert.Equal(new Vector2(5, 10), sprite.textureRectOffset);
        var image = Graphic<SimpleRotateImage>();
        image.sprite = sprite;
        var vertices = MeshOf.Of(image).Vertices;
        // The mesh spans the full rectangle, not the packed one: 10/200 and 20/100 at the lower
        // left, 50/200 and 60/100 at the upper right.
        Assert.Equal(new Vector2(10f / 200, 20f / 100), vertices[0].uv0);
        Assert.Equal(new Vector2(50f / 200, 60f / 100), vertices[8].uv0);

        // The plain image draws only the packed pixels, where they lie in the full rectangle.
        var plain = Graphic<Image>(40, 40, Vector2.Zero);
        // The image is 40 x 40 like the full rectangle, so one unit is one pixel. The packed part
        // then runs from (5, 10) to (5 + 30, 10 + 20) = (35, 30).
        plain.sprite = sprite;
        var quad = MeshOf.Of(plain).Vertices;
        Near(new Vector3(5, 10, 0), quad[0].position);
        Near(new Vector3(35, 30, 0), quad[2].position);
        Assert.Equal(new Vector2(15f / 200, 30f / 100), quad[0].uv0);

        // This packed rectangle starts at x 0, left of the full rectangle's 10, and a packed part
        // must lie inside the full one.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(10, 20, 40, 40), Vector2.Zero, 100f, new Rect(0, 20, 30, 20)));
    }

    [Fact]
    public void One_corner_offset_moves_that_corner_keeps_the_opposite_and_moves_the_centre_a_quarter()
    {
        // With the pivot at the lower-left corner the flat corners are (0, 0), (0, 100), (200,
        // 100) and (200, 0), so expected values need no shift.
        var image = Graphic<SkewImage>(pivot: Vector2.Zero);
        var flat = MeshOf.Positions(image);
        image.OffsetRightTop = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(10, 0, 0), image.OffsetRightTop);
        var skewed = MeshOf.Positions(image);

        // Quad order: lower-left, upper-left, upper-right, lower-right.
        Near(flat[0], skewed[0]);
        Near(flat[2] + new Vector3(10, 0, 0), skewed[2]);
        Near(flat[1], skewed[1]);
        // The mean of the four corners is the bilinear centre. Moving one of them by 10 moves it
        // by 10 / 4 = 2.5.
        var centre = skewed.Aggregate(Vector3.Zero, (a, p) => a + p) / 4;
        Near(new Vector3(100 + 2.5f, 50, 0), centre);
    }

    [Fact]
    public void Every_offset_mixes_bilinearly_including_depth()
    {
        var image = Graphic<SkewImage>(pivot: Vector2.Zero);
        // At a corner its own offset has weight 1 and the others 0, so each vertex is its flat
        // corner plus its own offset: the lower right is (200 + 8, 0, 2). Four different depths
        // show up any swapped corners.
        image.OffsetLeftBottom = new Vector3(0, 4, 1);
        image.OffsetRightBottom = new Vector3(8, 0, 2);
        image.OffsetLeftTop = new Vector3(-4, 0, 3);
        image.OffsetRightTop = new Vector3(0, -8, 4);
        var skewed = MeshOf.Positions(image);
        Near(new Vector3(0, 4, 1), skewed[0]);
        Near(new Vector3(-4, 100, 3), skewed[1]);
        Near(new Vector3(200, 92, 4), skewed[2]);
        Near(new Vector3(208, 0, 2), skewed[3]);
    }

    [Fact]
    public void A_sliced_image_is_skewed_patch_by_patch()
    {
        var texture = new Texture2D(64, 64);
        // Borders of 16 on all four sides cut the image into nine patches of four vertices each,
        // hence the 36 below.
        var sprite = Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect, new Vector4(16, 16, 16, 16));
        var image = Graphic<SkewImage>(pivot: Vector2.Zero);
        image.sprite = sprite;
        image.type = Image.Type.Sliced;
        var flat = MeshOf.Positions(image);
        Assert.Equal(36, flat.Length);
        image.OffsetRightTop = new Vector3(10, 0, 0);
        var skewed = MeshOf.Positions(image);
        // The upper-right offset is weighted by the fraction across times the fraction up. A
        // vertex at (100, 50) would move by 10 * 0.5 * 0.5 = 2.5, and one on the left or bottom
        // edge not at all.
        for (var i = 0; i < flat.Length; i++)
            Near(flat[i] + new Vector3(10 * flat[i].X / 200 * flat[i].Y / 100, 0, 0), skewed[i]);
    }

    /// <summary>
    /// The point is clamped to the rectangle before the offsets are mixed. (300, 50) becomes (200,
    /// 50), halfway up the right edge, and takes half of both right-hand offsets: (5, 3). (100,
    /// 400) becomes the middle of the top edge and takes half of the upper-right one: (5, 0).
    /// </summary>
    [Theory]
    [InlineData(-50f, -50f, 0f, 0f)]
    [InlineData(250f, 150f, 10f, 0f)]
    [InlineData(250f, -50f, 0f, 6f)]
    [InlineData(300f, 50f, 5f, 3f)]
    [InlineData(100f, 400f, 5f, 0f)]
    public void A_point_outside_the_rectangle_takes_the_nearest_edge_or_corner_offset(float x, float y, float dx, float dy)
    {
        var image = Graphic<SkewImage>(pivot: Vector2.Zero);
        image.OffsetRightTop = new Vector3(10, 0, 0);
        image.OffsetRightBottom = new Vector3(0, 6, 0);
        MeshOf.Of(image);
        Near(new Vector3(dx, dy, 0), image.OffsetAt(new Vector3(x, y, 0)));
    }
}
