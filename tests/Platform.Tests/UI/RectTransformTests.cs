/*
 * Checks how anchors, pivot, size and offsets become a rectangle, and how that rectangle maps to
 * world corners and screen points. The tests run a frame first so that the overlay canvas has its
 * 640 x 1136 size, then place children under it and read the results without another frame. The
 * last test needs no canvas: it checks that a RectTransform can take over from a plain Transform.
 */
using System.Numerics;

namespace Platform.Tests.UI;

public sealed class RectTransformTests : UITestBase
{
    [Fact]
    public void Overlay_canvas_covers_the_screen_in_pixels()
    {
        Host.RunFrame();
        var rect = (RectTransform)CanvasObject.transform;
        Assert.Equal(new Rect(-320f, -568f, 640f, 1136f), rect.rect);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        Assert.Equal(Vector3.Zero, corners[0]);
        Assert.Equal(new Vector3(640f, 1136f, 0f), corners[2]);
    }

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta, and the rect starts at minus
    /// pivot times size. In the third row 640 - 40 gives width 600, starting at -300. In the last
    /// row the pivot sits on the top edge at 1136 - 10 = 1126, so the lower corner is at 1126 - 100
    /// = 1026.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition → rect, world lower-left corner
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new Rect(-50, -25, 100, 50), new(270, 543) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(5, 6), new Rect(0, 0, 10, 20), new(5, 6) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-40, -40), Vector2.Zero, new Rect(-300, -548, 600, 1096), new(20, 20) },
        { new(0, 1), new(1, 1), new(0.5f, 1f), new(0, 100), new(0, -10), new Rect(-320, -100, 640, 100), new(0, 1026) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 position, Rect expected, Vector2 corner)
    {
        Host.RunFrame();
        var go = new GameObject("r", typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(CanvasObject.transform, false);
        rect.anchorMin = min;
        rect.anchorMax = max;
        rect.pivot = pivot;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        Assert.Equal(expected, rect.rect);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        Assert.Equal(corner.X, corners[0].X, 3);
        Assert.Equal(corner.Y, corners[0].Y, 3);
    }

    [Fact]
    public void Offsets_move_the_edges_and_screen_points_map_into_the_rectangle()
    {
        Host.RunFrame();
        var image = AddImage("i", 100, 200, 50, 40);
        var rect = image.rectTransform;
        // Moving offsetMax shifts the right edge alone: x now runs from 100 to 160. The pivot
        // stays at the lower-left corner, so screen (130, 210) is local (30, 10).
        rect.offsetMax += new Vector2(10, 0);
        Assert.Equal(60f, rect.rect.width);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(130, 210), null, out var local));
        Assert.Equal(new Vector2(30, 10), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(159, 239)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(161, 239)));
    }

    [Fact]
    public void Adding_a_rectangle_transform_keeps_the_hierarchy()
    {
        var parent = new GameObject("p");
        var go = new GameObject("g");
        var child = new GameObject("c");
        go.transform.SetParent(parent.transform);
        child.transform.SetParent(go.transform);
        go.transform.localScale = new Vector3(2f, 2f, 2f);
        // The new component replaces the object's Transform, so the parent link, the child's link
        // and the scale set above must all carry over to it.
        var rect = go.AddComponent<RectTransform>();
        Assert.Same(rect, go.transform);
        Assert.Same(parent.transform, rect.parent);
        Assert.Same(rect, child.transform.parent);
        Assert.Equal(new Vector3(2f, 2f, 2f), rect.localScale);
        Assert.Same(rect, go.GetComponent<Transform>());
    }
}
