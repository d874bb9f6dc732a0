/*
 * Times two kinds of interface work on a headless host: frames in which nothing changes, and a
 * batch of fades from start to end. Each benchmark has its own setup, which builds a canvas
 * through the shared helpers and runs ten frames before measuring starts. The fade setups also
 * collect the canvas groups and faders in lists, which the benchmarks walk to restart every fade.
 * Since one host serves all iterations, each fade operation has to put its elements back to the
 * transparent state first.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Platform;
using Platform.Tweening;
using Platform.UI;
using VantorLib.UI;

namespace Quellar.Benchmarks.Vantor;

/// <summary>
/// The interface layout and fades on the headless backend. Steady frame: 1,000 labels on one canvas,
/// none changing, each with a fitter against the same screen without fitters. Fade: 200 elements
/// fading in at once, by their faders against a plain canvas-group alpha tween each; one operation
/// starts the 200 fades and runs the 12 frames (0.2 s) they take.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LayoutBenchmarks
{
    public const int Labels = 1000;
    public const int Faders = 200;
    /// <summary>
    /// Long enough for a whole fade: 12 frames take 0.2 s, so one frame is 1/60 s, and a 0.18 s
    /// tween needs about 11 of them. A longer fade needs a higher count, or it would run on into
    /// the next operation.
    /// </summary>
    public const int FadeFrames = 12;

    private GameHost _host = null!;
    private readonly List<BenchFader> _faders = new();
    private readonly List<CanvasGroup> _groups = new();

    private GameObject NewCanvas()
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 position)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        ((RectTransform)go.transform).anchoredPosition = position;
        return go;
    }

    /// <summary>
    /// Builds the same labels either way; only the fitter is optional, so the difference between
    /// the two benchmarks is the fitters' cost.
    /// </summary>
    private void Labelled(bool fitted)
    {
        var canvas = NewCanvas();
        for (var i = 0; i < Labels; i++)
        {
            // Rows of 20: label 21 falls in column 1 of row 1, at (-270, -480).
            var go = Child(canvas, "label" + i, new Vector2(i % 20 * 30 - 300, i / 20 * 20 - 500));
            go.AddComponent<Text>().text = "label " + i;
            if (!fitted)
                continue;
            var fitter = go.AddComponent<ContentSizeFitterEX>();
            fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            fitter.maxSize = new Vector2(1000, 1000);
        }
        // Steady state: starts done, the first fits made, lists grown.
        for (var i = 0; i < 10; i++)
            _host.RunFrame();
    }

    /// <summary>
    /// Every panel gets a canvas group in both variants, so the fader case adds only the fader
    /// component to the same screen.
    /// </summary>
    private GameObject Panels(bool faders)
    {
        var canvas = NewCanvas();
        for (var i = 0; i < Faders; i++)
        {
            var go = Child(canvas, "panel" + i, new Vector2(i % 10 * 60 - 300, i / 10 * 50 - 500));
            go.AddComponent<Image>();
            _groups.Add(go.AddComponent<CanvasGroup>());
            if (faders)
                _faders.Add(go.AddComponent<BenchFader>());
        }
        for (var i = 0; i < 10; i++)
            _host.RunFrame();
        return canvas;
    }

    [GlobalSetup(Target = nameof(SteadyFramePlainLabels))]
    public void SetupPlain() => Labelled(fitted: false);

    [GlobalSetup(Target = nameof(SteadyFrameFittedLabels))]
    public void SetupFitted() => Labelled(fitted: true);

    [GlobalSetup(Target = nameof(FadeInCanvasGroupTweens))]
    public void SetupTweens() => Panels(faders: false);

    [GlobalSetup(Target = nameof(FadeInFaders))]
    public void SetupFaders() => Panels(faders: true);

    /// <summary>
    /// The lists refer to objects of the disposed host, so they are emptied as well; a later setup
    /// would otherwise add to stale entries.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _faders.Clear();
        _groups.Clear();
    }

    /// <summary>
    /// One of two baselines in the class, which works because results are grouped by category: each
    /// ratio compares within its own group.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("SteadyFrame")]
    public void SteadyFramePlainLabels() => _host.RunFrame();

    [Benchmark, BenchmarkCategory("SteadyFrame")]
    public void SteadyFrameFittedLabels() => _host.RunFrame();

    [Benchmark(Baseline = true), BenchmarkCategory("FadeIn")]
    public void FadeInCanvasGroupTweens()
    {
        foreach (var g in _groups)
        {
            // The previous operation left the alpha at 1, so it is set to 0 to give the tween its
            // full range again.
            g.alpha = 0f;
            g.TweenFade(1f, 0.18f);
        }
        for (var i = 0; i < FadeFrames; i++)
            _host.RunFrame();
    }

    [Benchmark, BenchmarkCategory("FadeIn")]
    public void FadeInFaders()
    {
        foreach (var f in _faders)
        {
            // The order matters: the state left by the last fade-in is cleared first, then the
            // element is reset to faded out, and only then does the new fade start.
            f.Rearm();
            f.ResetOut();
            f.FadeIn();
        }
        for (var i = 0; i < FadeFrames; i++)
            _host.RunFrame();
    }

    /// <summary>A fader that can fade in again from scratch, as after a fade-out.</summary>
    public sealed class BenchFader : Fader
    {
        /// <summary>
        /// Writes the inherited state directly and changes nothing visible by itself, which is why
        /// the benchmark calls ResetOut straight after it.
        /// </summary>
        public void Rearm() => isInOut = 0;
    }
}
