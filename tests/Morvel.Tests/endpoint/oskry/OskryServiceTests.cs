/*
 * Tests the request table of OskryService without a network or real waiting. A request goes out
 * through OskrySession, which records the control; the test reads its serial number back, feeds an
 * answer with that number or advances the fake clock, and compares the outcomes Record has
 * collected. Table and clock hook are static, so the constructor and Dispose both reset them
 * around each test.
 */
using morvel.endpoint;
using morvel.oskryviews;
using morvel.util;
using Morvel.Tests.util;

namespace Morvel.Tests.endpoint.oskry;

/// <summary>Serial numbers, answers, time-outs and clean-up of the authentication-service client, on a fake clock.</summary>
// The pending requests, the default session and the engine are process-wide.
[Collection(TraceCollection.Name)]
public sealed class OskryServiceTests : IDisposable
{
    private readonly FakeTimeProvider _clock = new();
    private readonly OskrySession _session = new();
    private readonly List<string> _outcomes = new();

    public OskryServiceTests()
    {
        // Requests left by an earlier test go first, so that counts start at zero and only
        // requests of this test run on the fake clock.
        OskryService.cleanup();
        TestHooks.OskryTime = _clock;
    }

    public void Dispose()
    {
        OskryService.cleanup();
        TestHooks.Reset();
    }

    private OskryService.Result Record(string name) => (source, code, result) =>
    {
        lock (_outcomes)
            _outcomes.Add(name + " " + source + "," + code + "," + (result ?? "null"));
    };

    /// <summary>
    /// Returns the outcomes since the last call and clears them, so an empty list means that
    /// nothing new was reported.
    /// </summary>
    private List<string> Take()
    {
        lock (_outcomes)
        {
            var all = _outcomes.ToList();
            _outcomes.Clear();
            return all;
        }
    }

    [Fact]
    public void Requests_get_consecutive_serial_numbers_and_their_answers_through_the_session()
    {
        // The serial number is process-wide, so its start is unknown; the test reads the first one
        // and expects the second to be one higher.
        OskryService.derive("c", "a", 1000, Record("first"), _session);
        int first = _session.LastSerial();
        OskryService.pay(1, 2, 3, 4, 5, "r", 1000, Record("second"), _session);
        Assert.Equal(first + 1, _session.LastSerial());
        Assert.Equal([1, 0], _session.Sent().Select(c => (int)c.controlindex));

        // Answers come in the reverse order of the requests: they are matched by serial number,
        // not by position.
        _session.Answer(new Result(first + 1, 0, 0, "paid"));
        _session.Answer(new Result(first, 1, 1031, "bad"));
        Assert.Equal(["second 0,0,paid", "first 1,1031,bad"], Take());
        // Each Answer feeds two messages, one that opens the result view and one that closes it,
        // yet the dispatcher runs only once per answer.
        Assert.Equal(2, _session.dispatched);

        // Answered requests have no time-out left; a repeated answer finds nothing pending.
        _clock.Advance(TimeSpan.FromSeconds(5));
        _session.Answer(new Result(first, 0, 0, "again"));
        Assert.Empty(Take());
        Assert.Equal(0, OskryService.pendingCount());
    }

    [Fact]
    public void A_time_out_reports_once_and_a_later_answer_is_ignored()
    {
        OskryService.derive("c", "a", 3000, Record("late"), _session);
        int sn = _session.LastSerial();
        // Tests the exact limit: nothing at 2999 ms, the outcome at 3000 ms.
        _clock.Advance(TimeSpan.FromMilliseconds(2999));
        Assert.Empty(Take());
        _clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(["late 2,2002,null"], Take());
        _session.Answer(new Result(sn, 0, 0, "too late"));
        _clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Empty(Take());
    }

    [Fact]
    public void Closing_the_engine_ends_every_pending_request_on_the_calling_thread()
    {
        OskryService.derive("c", "a", 1000, Record("one"), _session);
        OskryService.bind("c", "a", LoginConfig.plainLogin("u", "t", "pc"), 1000, Record("two"), _session);
        using var done = new ManualResetEventSlim();
        Endpoint.closeEngine(done.Set);
        // Read before the wait on done, so the outcomes must have been reported by the time
        // closeEngine returned. They are sorted because the order in which requests end is not
        // part of the test. Code 2003 marks the closing, where 2002 marks a time-out.
        Assert.Equal(["one 2,2003,null", "two 2,2003,null"], Take().Order());
        Assert.Equal(0, OskryService.pendingCount());
        Bounded.Wait(done);
        // Goes past both limits of 1000 ms: an ended request must not report a second time.
        _clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Empty(Take());
    }

    [Fact]
    public void An_answer_whose_serial_number_is_not_pending_changes_nothing()
    {
        OskryService.derive("c", "a", 1000, Record("kept"), _session);
        int sn = _session.LastSerial();
        // An unknown number must neither throw nor use up the pending request, which still gets
        // its own answer below.
        _session.Answer(new Result(sn + 1000, 0, 0, "stranger"));
        Assert.Empty(Take());
        Assert.Equal(1, OskryService.pendingCount());
        _session.Answer(new Result(sn, 0, 0, "mine"));
        Assert.Equal(["kept 0,0,mine"], Take());
    }

    [Fact]
    public void A_send_on_a_session_that_has_not_logged_in_fails_and_still_times_out()
    {
        var offline = new OskrySession(loggedIn: false);
        // The request is registered before the send is tried, and the failed send does not take it
        // back. The caller sees the exception at once and the time-out outcome later.
        var e = Assert.Throws<InvalidOperationException>(() => OskryService.derive("c", "a", 500, Record("offline"), offline));
        Assert.Equal(OskryService.NoViewText, e.Message);
        Assert.Empty(offline.transport.sent);
        _clock.Advance(TimeSpan.FromMilliseconds(500));
        Assert.Equal(["offline 2,2002,null"], Take());
    }

    [Fact]
    public void Without_a_default_session_the_default_forms_fail_and_register_nothing()
    {
        // Precondition of the test: a default session left by another test would make the calls
        // below succeed.
        Assert.Null(Endpoint.getDefaultEndpointManager());
        Assert.Throws<InvalidOperationException>(() => OskryService.derive("c", "a", 500, Record("none")));
        Assert.Throws<InvalidOperationException>(() => morvel.endpoint.oskryviews.Service.getInstance());
        // An explicit null session is an argument error, unlike a missing default session, which
        // is an invalid state.
        Assert.Throws<ArgumentNullException>(() => OskryService.derive("c", "a", 500, Record("none"), null!));
        // These checks come before the registration, in contrast to a session that is there but
        // not logged in.
        Assert.Equal(0, OskryService.pendingCount());
    }

    [Fact]
    public void Controls_carry_the_login_values_with_the_platflag_as_stored()
    {
        var login = LoginConfig.plainLogin("user", "token", "pc", "sub");
        // The control's subid must be the "s2" of this call and not the "sub" stored in the login.
        OskryService.temporary(login, 77, "code", 60000, 2, "s2", 1000, Record("t"), _session);
        var c = new morvel.endpoint.oskryviews.TemporaryFromLogin();
        c.unmarshal(morvel.codec.OctetsStream.wrap(_session.Sent()[^1].controlparameter));
        Assert.Equal(("user", "token", "pc", 77, "code", 60000L, (byte)2, "s2"),
            (c.username, c.token, c.platflag, c.appid, c.authcode, c.milliseconds, c.usage, c.subid));
    }
}
