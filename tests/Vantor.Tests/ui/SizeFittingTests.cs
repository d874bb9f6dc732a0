/*
 * Checks the components that set a UI object's size or scale: ContentSizeFitterEX, UIScaler and
 * AutoNativeSize. Fitted builds a canvas, a parent and a fitter whose wanted size comes from
 * FixedContent, while Sized makes plain rectangles for the scaler and image tests. The components
 * do their work during a frame, so a test sets the inputs, runs Frames(1) and then reads the rect
 * or local scale. RefreshNow, GetSize and Init are the calls expected to act at once, without a
 * frame.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using VantorLib;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>A layout element of a set size.</summary>
public sealed class FixedContent : Behaviour, ILayoutElement
{
    /// <summary>
    /// Plain fields: changing one does not mark the layout for a rebuild, so a test that changes
    /// the size later has to ask for the refresh itself.
    /// </summary>
    public float width;
    public float height;
    public float minWidth => 0f;
    public float preferredWidth => width;
    public float minHeight => 0f;
    public float preferredHeight => height;
}

public sealed class SizeFittingTests : VantorEngineTestBase
{
    private GameObject Canvas()
    {
        var go = new GameObject("Canvas", typeof(RectTransform));
        go.AddComponent<Canvas>();
        return go;
    }

    /// <summary>
    /// The fitter is added while its object is inactive, so setup is finished before it is first
    /// enabled. The maximum of 1000 is far above the sizes used, so it only matters where setup
    /// lowers it.
    /// </summary>
    private (ContentSizeFitterEX Fitter, FixedContent Content, RectTransform Parent) Fitted(float width, float height, Action<ContentSizeFitterEX>? setup = null)
    {
        var parent = new GameObject("Badge", typeof(RectTransform));
        parent.transform.SetParent(Canvas().transform, false);
        var go = new GameObject("Label", typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        var content = go.AddComponent<FixedContent>();
        (content.width, content.height) = (width, height);
        go.SetActive(false);
        var fitter = go.AddComponent<ContentSizeFitterEX>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.maxSize = new Vector2(1000, 1000);
        setup?.Invoke(fitter);
        go.SetActive(true);
        return (fitter, content, (RectTransform)parent.transform);
    }

    [Theory]
    [InlineData(true, 101f, 31f)]
    [InlineData(false, 100.2f, 30.5f)]
    public void A_fitted_size_is_raised_to_whole_units_when_pixel_perfect(bool pixelPerfect, float width, float height)
    {
        var (fitter, _, _) = Fitted(100.2f, 30.5f, f => f.pixelPerfect = pixelPerfect);
        Frames(1);
        Assert.Equal(new Vector2(width, height), fitter.rectTransform.rect.size);
        // A second frame shows that the result is stable and the raised size is not raised again.
        Frames(1);
        Assert.Equal(new Vector2(width, height), fitter.rectTransform.rect.size);
    }

    [Theory]
    [InlineData(40f, 20f, 80f, 80f, 80f)]
    [InlineData(400f, 20f, 80f, 300f, 300f)]
    [InlineData(150f, 20f, 80f, 300f, 150f)]
    // A minimum above the maximum: below the minimum gives the minimum, else the maximum.
    [InlineData(40f, 20f, 80f, 50f, 80f)]
    [InlineData(90f, 20f, 80f, 50f, 50f)]
    public void The_clamp_never_throws_and_keeps_the_size_between_the_bounds(float content, float height, float min, float max, float expected)
    {
        // With the minimum 80 above the maximum 50, 40 is below the minimum and gives 80, while 90
        // is not and so gets the maximum, 50. Math.Clamp would throw on such bounds.
        var (fitter, _, _) = Fitted(content, height, f =>
        {
            f.minSize = new Vector2(min, 0);
            f.maxSize = new Vector2(max, 1000);
        });
        Frames(1);
        Assert.Equal(expected, fitter.rectTransform.rect.width);
        // An exception raised during a frame may surface only as a log entry, so the log is
        // checked as well as the size.
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void SyncToParent_sizes_the_parent_from_the_fitted_size()
    {
        // The parent's size is the fitted size times parentPosOffsetMuti plus parentPosOffset: 100
        // · 1 + 40 = 140 and 30 · 2 + 10 = 70.
        var (fitter, content, parent) = Fitted(100f, 30f, f =>
        {
            f.SyncToParent = true;
            f.parentPosOffsetMuti = new Vector2(1f, 2f);
            f.parentPosOffset = new Vector2(40f, 10f);
        });
        Frames(1);
        Assert.Equal(new Vector2(140, 70), parent.rect.size);

        content.width = 160.5f;
        fitter.RefreshNow();
        // 160.5 is raised to 161 although this test never sets pixelPerfect, so rounding up is the
        // default; the parent follows with 161 + 40 = 201.
        Assert.Equal(161f, fitter.rectTransform.rect.width);
        Assert.Equal(new Vector2(201, 70), parent.rect.size);
    }

    [Fact]
    public void GetSize_rebuilds_now_and_gives_the_preferred_size()
    {
        var (fitter, content, _) = Fitted(50f, 20f);
        Frames(1);
        content.width = 70.4f;
        // GetSize returns the preferred size before rounding, 70.4, while the rect it has just
        // rebuilt is raised to 71.
        Assert.Equal(new Vector2(70.4f, 20f), fitter.GetSize());
        Assert.Equal(71f, fitter.rectTransform.rect.width);
    }

    private static GameObject Sized(Transform parent, Vector2 size, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        ((RectTransform)go.transform).sizeDelta = size;
        return go;
    }

    /// <summary>
    /// The parent is 400 by 300 and the base 200 by 200, so the factors are 2 for x and 1.5 for y.
    /// Both mix types go 0.618 of the way from x to y, 2 - 0.5 · 0.618 = 1.691, and no_bind alone
    /// keeps the two axes apart.
    /// </summary>
    public static TheoryData<UIScaleType, float, float> ScaleTypes => new()
    {
        { UIScaleType.min, 1.5f, 1.5f },
        { UIScaleType.max, 2f, 2f },
        { UIScaleType.x, 2f, 2f },
        { UIScaleType.y, 1.5f, 1.5f },
        { UIScaleType.mix, 2f + (1.5f - 2f) * 0.618f, 2f + (1.5f - 2f) * 0.618f },
        { UIScaleType.base_mix_value, 2f + (1.5f - 2f) * 0.618f, 2f + (1.5f - 2f) * 0.618f },
        { UIScaleType.no_bind, 2f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(ScaleTypes))]
    public void A_scaler_under_a_parent_twice_as_wide_and_one_and_a_half_times_as_high_scales_by_its_type(UIScaleType type, float sx, float sy)
    {
        var parent = Sized(Canvas().transform, new Vector2(400, 300), "parent");
        var go = Sized(parent.transform, new Vector2(50, 50), "emblem");
        go.SetActive(false);
        var scaler = go.AddComponent<UIScaler>();
        scaler.baseSize = new Vector2(200, 200);
        // With x and y at 1 the resulting scale equals the factor itself, and the odd z of 3 shows
        // that scaling leaves z as the base has it.
        scaler.baseScale = new Vector3(1, 1, 3);
        scaler.scaleType = type;
        go.SetActive(true);
        Frames(1);
        var s = go.transform.localScale;
        Assert.Equal(sx, s.X, 4);
        Assert.Equal(sy, s.Y, 4);
        Assert.Equal(3f, s.Z);
    }

    /// <summary>
    /// The max type gives a factor of 2, which is cut to 1.6 in the first row and lifted to 2.5 in
    /// the second. A base of 0 has no finite ratio, and the result must still be a usable number,
    /// the upper bound 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.6f, 200f, 1.6f)]
    [InlineData(2.5f, 3f, 200f, 2.5f)]
    [InlineData(0f, 2f, 0f, 2f)]
    public void Scale_factors_stay_in_their_range_and_a_zero_base_ends_at_its_top(float low, float high, float baseSize, float expected)
    {
        var parent = Sized(Canvas().transform, new Vector2(400, 300), "parent");
        var go = Sized(parent.transform, new Vector2(50, 50), "emblem");
        var scaler = go.AddComponent<UIScaler>();
        scaler.baseSize = new Vector2(baseSize, baseSize);
        scaler.scaleType = UIScaleType.max;
        scaler.range = new Vector2(low, high);
        Frames(1);
        Assert.Equal(expected, go.transform.localScale.X, 4);
    }

    [Fact]
    public void A_root_scaler_divides_the_interface_cameras_pixels_by_the_roots_size_and_Init_records_the_base()
    {
        var root = Sized(Canvas().transform, new Vector2(320, 284), "root");
        var camera = new GameObject("camera").AddComponent<Camera>();
        // The root and camera are static settings that a root-based scaler depends on, so they are
        // set before it is created and before the frame runs.
        UIUtil.UIRoot = (RectTransform)root.transform;
        UIUtil.UICamera = camera;
        var go = Sized(root.transform, new Vector2(50, 50), "emblem");
        var scaler = go.AddComponent<UIScaler>();
        scaler.scaleBaseType = ScaleBaseType.root;
        scaler.scaleType = UIScaleType.no_bind;
        scaler.range = new Vector2(0, 5);
        Frames(1);
        // Factors of 2 and 4 on a 320 by 284 root mean camera pixels of 640 by 1136. The range
        // reaches 5 so that the 4 is not cut.
        Assert.Equal(new Vector3(2, 4, 1), go.transform.localScale);

        scaler.scaleBaseType = ScaleBaseType.self;
        go.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        // With the base type at self, both recorded values come from the object: its own 50 by 50
        // size and the local scale just written.
        scaler.Init();
        Assert.Equal((new Vector2(50, 50), new Vector3(0.5f, 0.5f, 1)), (scaler.baseSize, scaler.baseScale));
    }

    [Fact]
    public void AutoNativeSize_gives_the_image_its_sprites_native_size_when_it_starts()
    {
        var texture = new Texture2D(64, 64);
        var go = Sized(Canvas().transform, new Vector2(10, 10), "portrait");
        var image = go.AddComponent<Image>();
        image.sprite = Sprite.Create(texture, new Rect(0, 0, 50, 20), new Vector2(0.5f, 0.5f), 50f);
        go.AddComponent<AutoNativeSize>();
        Frames(1);
        // The 50 by 20 sprite has 50 pixels per unit, and the expected doubling corresponds to a
        // reference of 100 pixels per unit.
        Assert.Equal(new Vector2(100, 40), image.rectTransform.rect.size);
    }
}
