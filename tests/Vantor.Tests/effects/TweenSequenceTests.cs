/*
 * Checks a component that joins the tween animations on its object into one sequence, including
 * order, loops, back-and-forth play and time scale. WithMoves makes an inactive object with one
 * tween per end point; a test adds the TweenSequence, sets its fields and then activates the
 * object, which starts play. Record steps the clock and samples the position after each frame, and
 * the checks look for moves and turning points in those samples.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;
using VantorLib.Effects;

namespace Vantor.Tests.effects;

/// <summary>Tween sequences on a clock of 0.125 s a frame; each tween moves x or y by 1 in 0.5 s, linearly.</summary>
public sealed class TweenSequenceTests : VantorEngineTestBase
{
    /// <summary>
    /// A tween of 0.5 s takes four frames, and 0.125 is exact in binary, so summed frame times
    /// carry no rounding error.
    /// </summary>
    private const float Step = 0.125f;

    public TweenSequenceTests() : base(Step)
    {
    }

    private static GameObject WithMoves(params Vector3[] ends)
    {
        var go = new GameObject("banner");
        // Keeps the object asleep until the tweens and the sequence are fully set up, since they
        // start on activation.
        go.SetActive(false);
        foreach (var end in ends)
        {
            var a = go.AddComponent<TweenAnimation>();
            a.animationType = TweenAnimationType.LocalMove;
            a.endValueV3 = end;
            a.duration = 0.5f;
            a.easeType = Ease.Linear;
        }
        return go;
    }

    private List<Vector3> Record(GameObject go, int frames)
    {
        var at = new List<Vector3>();
        for (var i = 0; i < frames; i++)
        {
            Frames(1);
            at.Add(go.transform.localPosition);
        }
        return at;
    }

    /// <summary>
    /// Compares x and y to three decimals and leaves z out, as no tween here moves it.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void Plays_its_tweens_in_component_order_and_loops_as_often_as_asked()
    {
        var go = WithMoves(new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f));
        var ts = go.AddComponent<TweenSequence>();
        ts.loopTimes = 2;
        go.SetActive(true);
        var at = Record(go, 24);
        // Counting from the last sample at rest makes the checks independent of how many frames
        // pass before play begins: start + 2 is 2 * 0.125 = 0.25 s into the sequence.
        var start = at.FindIndex(p => p != Vector3.Zero) - 1; // the frame before the first move
        Near(new Vector3(0.5f, 0f, 0f), at[start + 2]); // 0.25 s
        Near(new Vector3(1f, 0.5f, 0f), at[start + 6]); // 0.75 s
        Near(new Vector3(0.5f, 0f, 0f), at[start + 10]); // 1.25 s: the second loop starts again from the start
        Near(new Vector3(1f, 1f, 0f), at[start + 16]); // 2 s: done
        Near(new Vector3(1f, 1f, 0f), at[^1]);
        Assert.False(ts.sequence!.IsActive());
    }

    [Fact]
    public void An_inverse_sequence_plays_forwards_and_backwards_for_loopTimes_rounds()
    {
        var go = WithMoves(new Vector3(1f, 0f, 0f));
        var ts = go.AddComponent<TweenSequence>();
        ts.inverse = true;
        ts.loopTimes = 3;
        go.SetActive(true);
        // 48 frames are 6 s, twice the length of three rounds, so a fourth round would show up.
        var xs = Record(go, 48).ConvertAll(p => p.X);
        var peaks = 0;
        var returns = 0;
        for (var i = 1; i < xs.Count; i++)
        {
            // Counts upward crossings, not samples at the top, so a peak that lasts several frames
            // counts once.
            if (xs[i] >= 0.999f && xs[i - 1] < 0.999f)
                peaks++;
            if (xs[i] <= 0.001f && xs[i - 1] > 0.001f)
                returns++;
        }
        Assert.Equal(3, peaks);
        Assert.Equal(3, returns);
        // Three rounds of 1 s each, then it rests at the start.
        var moving = xs.FindLastIndex(x => x > 0.001f);
        // Three rounds of 8 frames end near sample 24; the range leaves room for the starting
        // delay.
        Assert.InRange(moving, 20, 25);
        Assert.All(xs.GetRange(moving + 1, xs.Count - moving - 1), x => Assert.Equal(0f, x, 4));
        // The component uses loopTimes as its countdown, so the field does not keep the requested
        // 3.
        Assert.Equal(0, ts.loopTimes);
    }

    [Fact]
    public void An_inverse_sequence_without_loop_times_makes_one_round()
    {
        var go = WithMoves(new Vector3(1f, 0f, 0f));
        var ts = go.AddComponent<TweenSequence>();
        ts.inverse = true;
        go.SetActive(true);
        var xs = Record(go, 24).ConvertAll(p => p.X);
        Assert.Contains(xs, x => x >= 0.999f);
        var moving = xs.FindLastIndex(x => x > 0.001f);
        // One round is 8 frames: four out and four back.
        Assert.InRange(moving, 5, 9);
        Assert.All(xs.GetRange(moving + 1, xs.Count - moving - 1), x => Assert.Equal(0f, x, 4));
    }

    [Fact]
    public void A_changed_time_scale_reaches_the_sequence_raised_to_zero_and_logged()
    {
        var go = WithMoves(new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f));
        var ts = go.AddComponent<TweenSequence>();
        go.SetActive(true);
        Frames(1);
        ts.timeScale = 0.5f;
        var before = go.transform.localPosition.X;
        Frames(3); // the change applies in the next frame's update
        Assert.Equal(0.5f, ts.sequence!.timeScale);
        Assert.Contains(Logs, l => l.Type == LogType.Log && l.Message.StartsWith("Sequence (duration 1 s", StringComparison.Ordinal));
        var slow = go.transform.localPosition.X - before;
        ts.timeScale = -2f;
        Frames(1);
        // A negative scale is raised to 0 in the field itself, which freezes the sequence instead
        // of running it backwards.
        Assert.Equal(0f, ts.timeScale);
        var frozen = go.transform.localPosition.X;
        Frames(4);
        Assert.Equal(frozen, go.transform.localPosition.X);
        // Full speed is 1 unit in 0.5 s, or 2 a second, so three frames at half scale cover at
        // most 0.375. The wide lower bound allows for the change taking effect late.
        Assert.InRange(slow, 0.5f * 3 * Step * 2f - 0.3f, 0.5f * 3 * Step * 2f + 0.01f);
    }
}
