/*
 * Checks single tweens and sequences by running frames one at a time and comparing the animated
 * value with one worked out by hand. Most tests animate a plain float through a getter and a
 * setter; others move a transform to tie the tween to an object's life. The first frame after the
 * start carries no time, so a test that samples values runs one frame before it counts in steps of
 * 0.1 s. Sequence tests add their parts first and then play, seek, complete or kill the whole.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

// Frames advance 0.1 s each; a tween made before a frame first moves in that frame.
public sealed class TweenTests : EngineTestBase
{
    /// <summary>
    /// Written by the tweens that ValueTo makes. xunit creates a new instance for each test case,
    /// so it starts at 0 each time.
    /// </summary>
    private float _value;

    private Tweener<float> ValueTo(float end, float duration) => Tweens.To(() => _value, v => _value = v, end, duration);

    /// <summary>
    /// Each ease at half its time: InQuad gives 0.5 * 0.5 = 0.25, and OutQuad mirrors it as 1 -
    /// 0.25 = 0.75.
    /// </summary>
    public static TheoryData<Ease, float> HalfwayValues => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InSine, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, MathF.Sin(MathF.PI / 4f) },
        { Ease.OutExpo, 1f - MathF.Pow(2f, -5f) },
        { Ease.InCirc, 1f - MathF.Sqrt(0.75f) },
    };

    [Theory]
    [MemberData(nameof(HalfwayValues))]
    public void Eases_shape_the_value_between_start_and_end(Ease ease, float halfway)
    {
        // With 0.2 s, the second frame falls exactly on the halfway point and the third on the
        // end.
        ValueTo(10f, 0.2f).SetEase(ease);
        Host.RunFrame(); // first frame: no time yet
        Host.RunFrame(); // 0.1 s
        Assert.Equal(halfway * 10f, _value, 3);
        Host.RunFrame();
        Assert.Equal(10f, _value, 4);
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void Completion_delay_and_auto_kill()
    {
        var completed = 0;
        // Time runs 0, 0.1 (delay over), 0.2 (halfway), 0.3 (end). The last Frames(2) goes one
        // frame beyond the end, which would expose a second completion call.
        var tween = ValueTo(1f, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f).OnComplete(() => completed++);
        Frames(2); // the delay passes
        Assert.Equal(0f, _value, 4);
        Host.RunFrame();
        Assert.Equal(0.5f, _value, 3);
        Frames(2);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive());
    }

    /// <summary>
    /// Samples fall at 0.1, 0.2, 0.3 and 0.4 s over two loops of 0.2 s, so the second lies on the
    /// border between loops and the fourth on the very end. Incremental adds the first loop's gain
    /// to the second, which therefore runs from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 0.5f, 1f, 1.5f, 2f })]
    public void Loops_restart_go_back_and_forth_or_carry_on(LoopType type, float[] expected)
    {
        ValueTo(1f, 0.2f).SetEase(Ease.Linear).SetLoops(2, type);
        Host.RunFrame();
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            Host.RunFrame();
            seen.Add(MathF.Round(_value, 3));
        }
        // Restart shows the end of a loop as the start of the next, except at the very end.
        Assert.Equal(type == LoopType.Restart ? [0.5f, 0f, 0.5f, 1f] : expected, seen);
    }

    [Fact]
    public void From_jumps_to_the_given_value_and_tweens_back()
    {
        _value = 3f;
        // From swaps the ends: the current 3 becomes the goal and 10 the start, set at once
        // without a frame. Halfway is (10 + 3) / 2 = 6.5.
        ValueTo(10f, 0.2f).SetEase(Ease.Linear).From();
        Assert.Equal(10f, _value);
        Frames(2);
        Assert.Equal(6.5f, _value, 3);
        Host.RunFrame();
        Assert.Equal(3f, _value, 3);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_a_destroyed_target_kills_its_tweens()
    {
        var completed = false;
        var tween = ValueTo(5f, 1f).OnComplete(() => completed = true);
        Host.RunFrame();
        // Only a little of the 1 s has passed, so the 5 can come only from the jump to the end.
        tween.Kill(complete: true);
        Assert.Equal(5f, _value);
        Assert.True(completed);

        var go = new GameObject("mover");
        var move = go.transform.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f);
        Host.RunFrame();
        EngineObject.Destroy(go);
        // The tween still had most of its second to run; a further write to the destroyed
        // transform could show up as a logged exception.
        Frames(2);
        Assert.False(move.IsActive());
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void Completing_without_callbacks_shows_the_end_and_runs_no_sequence_callback()
    {
        var log = new List<string>();
        var seq = Tweens.Sequence();
        seq.Append(ValueTo(0f, 0.2f));
        seq.AppendCallback(() => log.Add("switch"));
        seq.Append(ValueTo(1f, 0.2f));
        seq.OnComplete(() => log.Add("done"));
        // Gives the first tween, which ends at 0, a distance to cover; from the initial 0 it would
        // not move.
        _value = 0.5f;
        Host.RunFrame();
        Host.RunFrame();
        // Called inside the first tween, so completion has to pass over "switch" and still apply
        // the second tween's end value of 1. The empty log covers both the callback on the
        // timeline and OnComplete.
        seq.Complete(withCallbacks: false);
        Assert.Equal(1f, _value, 4);
        Assert.Empty(log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        Time.timeScale = 0f;
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 0.2f).SetEase(Ease.Linear);
        // SetUpdate(true) makes this tween follow unscaled time, so it is halfway after 0.1 s
        // while the scaled one stays at 0.
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.2f).SetEase(Ease.Linear).SetUpdate(true);
        Frames(2);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void Sequence_places_tweens_waits_and_callbacks_on_one_timeline()
    {
        float a = 0f, b = 0f;
        var log = new List<string>();
        var seq = Tweens.Sequence();
        seq.AppendInterval(0.1f);
        seq.Append(Tweens.To(() => a, v => a = v, 1f, 0.2f).SetEase(Ease.Linear));
        seq.Join(Tweens.To(() => b, v => b = v, 2f, 0.2f).SetEase(Ease.Linear));
        seq.AppendCallback(() => log.Add("middle@" + MathF.Round(a, 2)));
        // Built while a is still 0, yet it must start from the 1 that the first tween leaves; the
        // check for 0.5 at 0.4 s fails if the start is read too early.
        seq.Append(Tweens.To(() => a, v => a = v, 0f, 0.2f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add("done"));
        // 0.1 wait + 0.2 + 0.2. Join starts its tween together with the one before it, so it adds
        // no length.
        Assert.Equal(0.5f, seq.Duration(), 4);
        Host.RunFrame();
        Frames(2); // 0.2 s: the first tween is halfway
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(1f, b, 3);
        Frames(2); // 0.4 s: the second tween on a is halfway back
        // The callback sits at 0.3 s, after the first tween's end. It logs 1 because that tween
        // has written its final value before the callback runs.
        Assert.Equal(["middle@1"], log);
        Assert.Equal(0.5f, a, 3);
        Host.RunFrame();
        Assert.Equal(0f, a, 3);
        Assert.Equal(["middle@1", "done"], log);
    }

    [Fact]
    public void Seeking_and_playing_backwards()
    {
        float a = 0f;
        var seq = Tweens.Sequence();
        seq.Append(Tweens.To(() => a, v => a = v, 1f, 0.2f).SetEase(Ease.Linear));
        seq.Append(Tweens.To(() => a, v => a = v, 3f, 0.2f).SetEase(Ease.Linear));
        // Keeps the sequence alive when it reaches its end at 0.4 s, so that it can still be
        // played backwards.
        seq.SetAutoKill(false);
        // 0.3 s lies halfway through the second tween, which runs from 1 to 3, hence 2. The jump
        // passes the first tween in one go, and its end must still serve as the second's start.
        seq.Goto(0.3f);
        Assert.Equal(2f, a, 3);
        Assert.False(seq.IsPlaying());
        seq.Goto(0.1f);
        Assert.Equal(0.5f, a, 3);
        seq.Goto(0.4f, andPlay: false);
        seq.PlayBackwards();
        Host.RunFrame();
        Frames(2); // back 0.2 s to 0.2
        Assert.Equal(1f, a, 3);
        // Two frames are enough to get from 0.2 s to 0; the third shows that the value stays at
        // the start.
        Frames(3);
        Assert.Equal(0f, a, 3);
        Assert.True(seq.IsActive());
    }

    [Fact]
    public void A_killed_or_finished_sequence_takes_its_tweens_out_of_the_tween_list()
    {
        var go = new GameObject("t");
        // Taken before any sequence exists, so the final count shows that neither the sequences
        // nor their inner tweens remain listed.
        var before = World.Current.Tweens.Count;
        var killed = Tweens.Sequence().Append(go.transform.TweenLocalMoveX(5f, 1f)).Append(go.transform.TweenScale(2f, 1f));
        var finished = Tweens.Sequence().Append(go.transform.TweenLocalMoveY(5f, 0.1f));
        killed.Kill();
        for (var i = 0; i < 3; i++)
            Host.RunFrame();
        Assert.False(finished.IsActive());
        Assert.Equal(before, World.Current.Tweens.Count);
        // The killed sequence never ran a frame, so X is untouched, while the finished one carried
        // Y to 5.
        Assert.Equal(0f, go.transform.localPosition.X);
        Assert.Equal(5f, go.transform.localPosition.Y);
    }

    [Fact]
    public void A_backwards_play_reaching_the_start_completes_a_step_and_may_play_on()
    {
        float a = 0f;
        var rounds = 0;
        var seq = Tweens.Sequence();
        seq.Append(Tweens.To(() => a, v => a = v, 1f, 0.2f).SetEase(Ease.Linear));
        // Turns the sequence round at 0.2 s, while a is at its peak. The interval after it puts
        // the end at 0.4 s, so the turn happens in mid-timeline and not on completion.
        seq.AppendCallback(() => seq.PlayBackwards());
        seq.AppendInterval(0.2f);
        // Runs when the backwards play arrives at 0. The first time it sends the sequence forward
        // again; the second time it leaves it stopped, which limits the test to two rounds.
        seq.OnStepComplete(() =>
        {
            rounds++;
            if (rounds < 2)
                seq.PlayForward();
        });
        var peaks = 0;
        for (var i = 0; i < 20; i++)
        {
            var before = a;
            Host.RunFrame();
            // Counts only the frame in which a rises to its peak, so staying there for several
            // frames counts once.
            if (a >= 0.999f && before < 0.999f)
                peaks++;
        }
        Assert.Equal(2, rounds);
        Assert.Equal(2, peaks);
        Assert.Equal(0f, a, 4);
        Assert.False(seq.IsPlaying());
        Assert.True(seq.IsActive());
    }
}
