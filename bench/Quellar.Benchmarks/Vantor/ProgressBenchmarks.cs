/*
 * Measures progress bars against simpler work that has a comparable visible effect, in three
 * categories with their own setups. Each setup calls Canvas first, which creates the host that the
 * later objects live in, then fills the lists or the single bar that its benchmarks walk. The
 * benchmarks that change a value alternate between two targets through the shared turn counter, so
 * each call has a real change to make. Only the two SliceChange benchmarks run frames; the others
 * time the direct calls alone.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Platform;
using Platform.Quorv;
using Platform.Tweening;
using Platform.UI;
using VantorLib;
using VantorLib.UI;

namespace Quellar.Benchmarks.Vantor;

/// <summary>
/// Progress bars on the headless backend. 100 SLICE bars each animating a change and the frames of one second
/// after it, against 100 images with a plain fill tween; one step of a border-keeping bar (a new override sprite
/// each time, so its allocation is reported); and 100 timer bars on one ticker second against 100
/// <see cref="QuorvEx.ApplyData"/> calls of the same texts.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ProgressBenchmarks
{
    private const int Bars = 100;
    private const int FramesPerSecond = 30;

    private GameHost _host = null!;
    private readonly List<ProgressEx> _bars = new();
    private readonly List<Image> _images = new();
    private readonly List<QuorvEx> _labels = new();
    private ProgressEx _border = null!;
    private string[] _timerText = [];
    /// <summary>
    /// Only its lowest bit is used, so the alternation survives the counter wrapping around:
    /// int.MaxValue is odd and int.MinValue, which follows it, is even.
    /// </summary>
    private int _turn;

    /// <summary>
    /// Must run before a setup creates anything else, since it replaces the host.
    /// </summary>
    private GameObject Canvas()
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    private static Image NewImage(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var image = go.AddComponent<Image>();
        image.type = Image.Type.Filled;
        image.rectTransform.sizeDelta = new Vector2(200, 20);
        return image;
    }

    /// <summary>
    /// Leaves Wake to the caller, so that each setup can finish its fields first; every setup here
    /// calls Wake only once the bar is complete.
    /// </summary>
    private ProgressEx NewBar(Transform parent, ProgressType type, bool trail)
    {
        var go = new GameObject("bar", typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var bar = go.AddComponent<ProgressEx>();
        bar.type = type;
        bar.progress = NewImage(go.transform, "fill");
        // Adds a second image to the bar, so the 100 slice bars own 200 images while the plain
        // tween baseline has 100.
        if (trail)
            bar.sub_progress = NewImage(go.transform, "trail");
        return bar;
    }

    [GlobalSetup(Target = nameof(SliceBarsChange))]
    public void SetupSlice()
    {
        var canvas = Canvas();
        for (var i = 0; i < Bars; i++)
        {
            var bar = NewBar(canvas.transform, ProgressType.SLICE, trail: true);
            bar.Wake();
            // Starts at the lower of the two fractions, so the first measured change, to 0.8, is a
            // real move.
            bar.ApplyData(0.2f);
            _bars.Add(bar);
        }
    }

    [GlobalSetup(Target = nameof(ImagesFillTween))]
    public void SetupImages()
    {
        var canvas = Canvas();
        for (var i = 0; i < Bars; i++)
            _images.Add(NewImage(canvas.transform, "image"));
    }

    [GlobalSetup(Target = nameof(BorderKeepingStep))]
    public void SetupBorder()
    {
        var canvas = Canvas();
        _border = NewBar(canvas.transform, ProgressType.SIZE, trail: false);
        _border.fixBorder = true;
        _border.clamp = new Vector2(0.5f, 1f);
        _border.progress!.sprite = Sprite.Create(new Texture2D(64, 16), new Rect(0, 0, 64, 16), new Vector2(0.5f, 0.5f), 100f, 0,
            SpriteMeshType.FullRect, new Vector4(10, 4, 10, 4));
        // NewImage made this image Filled, so the type has to be set again after NewBar.
        _border.progress.type = Image.Type.Sliced;
        _border.Wake();
    }

    [GlobalSetup(Targets = [nameof(TimerBarsTickerSecond), nameof(LabelsApplyData)])]
    public void SetupTimers()
    {
        var canvas = Canvas();
        // Created before the bars, so a ticker already exists when they wake and receive their
        // time.
        new GameObject("TimeTikcer").AddComponent<TimeTicker>();
        var start = TimeExtension.CurrentServerTimeMillis;
        // The end time in milliseconds, one hour after the start, as text. It matches the start
        // and duration given to each bar below, so labels and bars count towards the same moment.
        _timerText = [(start + 3_600_000).ToString(CultureInfo.InvariantCulture)];
        for (var i = 0; i < Bars; i++)
        {
            var bar = NewBar(canvas.transform, ProgressType.SLICE, trail: false);
            var go = new GameObject("label", typeof(RectTransform));
            go.transform.SetParent(bar.transform, false);
            go.AddComponent<QuorvText>();
            bar.textEx = go.AddComponent<QuorvEx>();
            bar.textType = ProgressTextType.TIMER;
            bar.Wake();
            bar.ApplyDataAsTime(start, 3_600_000);
            _bars.Add(bar);
            _labels.Add(bar.textEx);
        }
    }

    /// <summary>
    /// Tweens are stopped through a static class, so they are ended before the host that owns their
    /// targets goes. The lists are emptied because the setups only append; a second setup would
    /// otherwise mix disposed objects with new ones.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        Tweens.KillAll();
        _host.Dispose();
        _bars.Clear();
        _images.Clear();
        _labels.Clear();
    }

    /// <summary>
    /// Gives 0.8, 0.2, 0.8 and so on. A constant target would leave every call after the first with
    /// nothing to animate.
    /// </summary>
    private float NextFraction() => (_turn++ & 1) == 0 ? 0.8f : 0.2f;

    /// <summary>
    /// Times starting 100 tweens and the 30 frames after. At 30 frames a second a 0.3 second tween
    /// covers about 9 of them, so the figure mixes moving and idle frames.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("SliceChange")]
    public void ImagesFillTween()
    {
        var p = NextFraction();
        foreach (var image in _images)
            image.TweenFillAmount(p, 0.3f).SetEase(Ease.InOutSine);
        for (var f = 0; f < FramesPerSecond; f++)
            _host.RunFrame();
    }

    [Benchmark, BenchmarkCategory("SliceChange")]
    public void SliceBarsChange()
    {
        var p = NextFraction();
        foreach (var bar in _bars)
            bar.ApplyData(p);
        for (var f = 0; f < FramesPerSecond; f++)
            _host.RunFrame();
    }

    /// <summary>
    /// The reset comes first, so each step applies its value to a bar without an earlier one. No
    /// frame runs, so drawing is not in the figure.
    /// </summary>
    [Benchmark, BenchmarkCategory("BorderStep")]
    public void BorderKeepingStep()
    {
        _border.ResetToUninit();
        _border.ApplyData((_turn++ & 1) == 0 ? 0.1f : 0.3f);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("TimerSecond")]
    public void LabelsApplyData()
    {
        foreach (var label in _labels)
            label.ApplyData(_timerText);
    }

    /// <summary>
    /// Calls the refresh on each bar directly instead of waiting for a second to pass in the host,
    /// so the figure holds no frame cost.
    /// </summary>
    [Benchmark, BenchmarkCategory("TimerSecond")]
    public void TimerBarsTickerSecond()
    {
        foreach (var bar in _bars)
            bar.RefreshAsTimer();
    }
}
