/*
 * Checks when coroutines and named invokes run as the host steps through frames. The tests start
 * routines on a Probe between frames, run frames of 0.1 s and compare a frame number, a tick count
 * or an order of entries with the expected one. StartCoroutine runs a routine at once up to its
 * first yield; what it yields decides the frame on which it goes on. Invokes follow the game clock
 * and find their method by name.
 */
using System.Collections;
using Platform;

namespace Platform.Tests.Coroutines;

public sealed class CoroutineTests : EngineTestBase
{
    private Probe NewProbe() => Add(new GameObject("host"), "h");

    // Frames advance 0.1 s each; frame n runs at game time 0.1·(n − 1).
    public static TheoryData<string, int> Waits => new()
    {
        { "null", 2 },
        { "seconds 0.25", 4 },
        { "seconds 0", 2 },
        { "realtime 0.25", 4 },
        { "until frame 5", 5 },
        { "nested two nulls", 3 },
        { "operation done at frame 3", 3 },
    };

    /// <summary>
    /// The routine starts after frame 1, at game time 0. A wait of 0.25 s is due between frame 3
    /// (0.2 s) and frame 4 (0.3 s), so it ends on frame 4. The nested routine uses up frames 2 and
    /// 3, and the outer one goes on within frame 3, with no extra frame for the return.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void Routine_resumes_on_the_frame_its_wait_allows(string wait, int resumeFrame)
    {
        var probe = NewProbe();
        var op = new AsyncOperationSource();
        var resumedAt = -1;
        IEnumerator Routine()
        {
            yield return wait switch
            {
                "null" => null,
                "seconds 0.25" => new WaitForSeconds(0.25f),
                "seconds 0" => new WaitForSeconds(0f),
                "realtime 0.25" => new WaitForSecondsRealtime(0.25f),
                "until frame 5" => new WaitUntil(() => Time.frameCount >= 5),
                "nested two nulls" => Nested(),
                "operation done at frame 3" => op,
                _ => throw new ArgumentException(wait),
            };
            resumedAt = Time.frameCount;
        }
        static IEnumerator Nested()
        {
            yield return null;
            yield return null;
        }
        Host.RunFrame(); // frame 1
        probe.StartCoroutine(Routine());
        // Ends at the resume or after frame 8; a routine that never resumes leaves -1 and fails
        // the comparison below.
        for (var frame = 2; frame <= 8 && resumedAt < 0; frame++)
        {
            // Set before frame 3 runs, so the routine can go on within that same frame.
            if (frame == 3)
                op.SetDone();
            Host.RunFrame();
        }
        Assert.Equal(resumeFrame, resumedAt);
    }

    [Fact]
    public void Wait_for_seconds_follows_the_time_scale()
    {
        var probe = NewProbe();
        // At half speed a 0.1 s frame adds 0.05 s of game time, so a wait of 0.1 s takes two
        // frames and not one.
        Time.timeScale = 0.5f;
        var done = false;
        IEnumerator Routine()
        {
            yield return new WaitForSeconds(0.1f);
            done = true;
        }
        Host.RunFrame();
        probe.StartCoroutine(Routine());
        Host.RunFrame(); // 0.05 s of game time
        Assert.False(done);
        Host.RunFrame(); // 0.1 s
        Assert.True(done);
    }

    [Fact]
    public void Yielding_a_started_coroutine_waits_for_it()
    {
        var probe = NewProbe();
        var order = new List<string>();
        IEnumerator Child()
        {
            order.Add("child start");
            yield return new WaitForSeconds(0.2f);
            order.Add("child end");
        }
        IEnumerator Parent()
        {
            // The inner StartCoroutine runs Child to its first yield before Parent starts to wait,
            // which puts "child start" first.
            yield return probe.StartCoroutine(Child());
            order.Add("parent after child");
        }
        probe.StartCoroutine(Parent());
        Frames(5);
        Assert.Equal(["child start", "child end", "parent after child"], order);
    }

    [Theory]
    [InlineData("StopAllCoroutines")]
    [InlineData("StopCoroutine")]
    [InlineData("destroy component")]
    [InlineData("deactivate object")]
    public void Routine_stops_with_its_stop_or_its_component(string how)
    {
        var probe = NewProbe();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var co = probe.StartCoroutine(Forever());
        Frames(2);
        switch (how)
        {
            case "StopAllCoroutines":
                probe.StopAllCoroutines();
                break;
            case "StopCoroutine":
                probe.StopCoroutine(co);
                break;
            case "destroy component":
                EngineObject.Destroy(probe);
                break;
            case "deactivate object":
                probe.gameObject.SetActive(false);
                break;
        }
        // One frame passes before the count is read, because a destroyed component may still tick
        // until the destruction takes effect.
        Host.RunFrame();
        var after = ticks;
        Frames(3);
        Assert.Equal(after, ticks);
        // One tick at the start and one for each of three frames make 4 at most.
        Assert.True(after <= 4);
    }

    [Fact]
    public void Invoke_repeating_calls_by_name_on_the_game_clock_until_cancelled()
    {
        var go = new GameObject("host");
        var counter = go.AddComponent<Counter>();
        counter.InvokeRepeating(nameof(Counter.Tick), 0.15f, 0.2f);
        Assert.True(counter.IsInvoking(nameof(Counter.Tick)));
        Frames(7); // up to 0.6 s: ticks at 0.15 (frame at 0.2), 0.35 (0.4), 0.55 (0.6)
        // Ticks follow their due times and not the frame count: seven frames give three, and the
        // next is due at 0.75 s.
        Assert.Equal(3, counter.Count);
        counter.CancelInvoke(nameof(Counter.Tick));
        // These frames run to 1.1 s, past the ticks due at 0.75 s and 0.95 s, so a failed cancel
        // would show in the count.
        Frames(5);
        Assert.Equal(3, counter.Count);
        // Without a name, IsInvoking asks about any pending invoke on the component.
        Assert.False(counter.IsInvoking());
    }

    [Fact]
    public void Invoke_of_a_missing_method_is_logged()
    {
        var counter = new GameObject("host").AddComponent<Counter>();
        counter.Invoke("NoSuchMethod", 0f);
        // No frame has run since Invoke, so the missing name is reported by the call itself.
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.Contains("NoSuchMethod"));
    }

    /// <summary>
    /// Tick is called through its name, so it needs no reference from the tests beyond nameof.
    /// </summary>
    private sealed class Counter : MonoBehaviour
    {
        public int Count;

        public void Tick() => Count++;
    }
}
