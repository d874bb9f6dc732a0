/*
 * Checks the in-game log list and the timing lines. DebugLogger shortens and stores each message,
 * holds at most 32 entries, and takes in engine log lines for as long as its component lives. Most
 * cases call GotMsg directly to control text and type; the capture test goes through the engine's
 * log and frames instead. The timing test works on EditorUtil's static last time and so resets it
 * first.
 */
using Platform;
using VantorLib;

namespace Vantor.Tests.core;

public sealed class DebugLoggerTests : VantorEngineTestBase
{
    private readonly DebugLogger _logger;

    public DebugLoggerTests()
    {
        _logger = new GameObject("DebugLogger").AddComponent<DebugLogger>();
    }

    /// <summary>
    /// A message of 81 characters becomes 77 plus three dots, which is 80 again; one of exactly 80
    /// is left whole.
    /// </summary>
    [Theory]
    [InlineData(80, 80, false)]
    [InlineData(81, 80, true)]
    [InlineData(0, 0, false)]
    public void Short_messages_keep_80_characters_longer_ones_77_and_dots(int length, int shortLength, bool dotted)
    {
        var msg = new string('x', length);
        _logger.GotMsg(msg, "at here", LogType.Warning);
        var entry = _logger.logList.Single();
        Assert.Equal(shortLength, entry.shortmsg.Length);
        Assert.Equal(dotted, entry.shortmsg.EndsWith("...", StringComparison.Ordinal));
        Assert.Equal(msg, entry.msg);
        Assert.Equal("at here", entry.stack);
        Assert.Equal(LogType.Warning, entry.type);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{4}$", entry.time);
    }

    /// <summary>
    /// The entry to drop is looked for among indices 0 to 22. An info line at 5 or 22 goes itself;
    /// with none there, or one only at 24, index 23 goes, even though it is an error.
    /// </summary>
    [Theory]
    [InlineData(-1, 23)]
    [InlineData(5, 5)]
    [InlineData(22, 22)]
    [InlineData(23, 23)]
    [InlineData(24, 23)]
    public void A_full_list_drops_the_oldest_early_info_line_else_the_entry_at_23(int infoAt, int removed)
    {
        for (var i = 0; i < 32; i++)
            _logger.GotMsg("m" + i, string.Empty, i == infoAt ? LogType.Log : LogType.Error);
        // The 33rd message forces one entry out, so the count stays at 32.
        _logger.GotMsg("new", string.Empty, LogType.Error);
        var msgs = _logger.logList.Select(e => e.msg).ToList();
        Assert.Equal(32, msgs.Count);
        Assert.DoesNotContain("m" + removed, msgs);
        Assert.Equal("new", msgs[^1]);
    }

    [Fact]
    public void Engine_log_lines_are_captured_while_it_lives_and_raise_the_event()
    {
        var raised = 0;
        _logger.onNewLog.AddListener(() => raised++);
        Debug.LogWarning("<color=red>careful</color>");
        Host.RunFrame();
        var entry = Assert.Single(_logger.logList, e => e.msg == "<color=red>careful</color>");
        Assert.Equal(LogType.Warning, entry.type);
        // Other engine lines may raise the event too, so only a lower bound is checked.
        Assert.True(raised >= 1);

        Assert.Same(_logger, DebugLogger.Instance);
        // The frame after Destroy completes the removal; the managed object can still be read,
        // which lets the test see that its list no longer grows.
        EngineObject.Destroy(_logger.gameObject);
        Host.RunFrame();
        Assert.Null(DebugLogger.Instance);
        var count = _logger.logList.Count;
        Debug.Log("after");
        Frames(2);
        Assert.Equal(count, _logger.logList.Count);
    }

    [Fact]
    public void Timing_lines_report_game_time_and_ticks_since_the_last()
    {
        // With the last time at 0, the first difference equals the current tick count, which the
        // check against half of it relies on.
        EditorUtil.lastLoggedTime = 0;
        EditorUtil.LogTime("boot");
        var first = Messages.Last(m => m.StartsWith("████游戏已经运行了:████ ", StringComparison.Ordinal));
        Assert.EndsWith(" ████ boot", first);
        var since = long.Parse(first.Split("████距离上次log:████")[1].Split(' ')[0]);
        Assert.True(since > DateTime.Now.Ticks / 2, "the first line counts from the start of year 1");
        EditorUtil.LogTime();
        var second = Messages.Last(m => m.StartsWith("████游戏已经运行了:████ ", StringComparison.Ordinal));
        Assert.Contains(" ;; + ████距离上次log:████", second);
        Assert.EndsWith(" ████ ", second);
        Assert.True(EditorUtil.lastLoggedTime > 0);
    }
}
