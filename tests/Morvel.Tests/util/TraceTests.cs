/*
 * Checks that the static Trace class filters by level and hands accepted texts to its destination.
 * Most tests open it through a TraceCapture, write, and compare the collected texts; disposing the
 * capture restores the defaults. Since that state is global, the class joins the Trace collection,
 * whose test classes xUnit does not run in parallel with each other.
 */
using morvel.util;

namespace Morvel.Tests.util;

[Collection(TraceCollection.Name)]
public class TraceTests
{
    /// <summary>
    /// Ordered from most to least severe. The expected names in the theory rows follow the same
    /// order, because the captured texts are compared as a sequence.
    /// </summary>
    private static readonly (string Name, Action<string> Write, Func<bool> Enabled)[] s_methods =
    [
        ("fatal", Trace.fatal, Trace.isFatalEnabled),
        ("error", Trace.error, Trace.isErrorEnabled),
        ("warn", Trace.warn, Trace.isWarnEnabled),
        ("info", Trace.info, Trace.isInfoEnabled),
        ("debug", Trace.debug, Trace.isDebugEnabled),
    ];

    [Theory]
    [InlineData(Trace.Level.Warn, "fatal error warn")]
    [InlineData(Trace.Level.Debug, "fatal error warn info debug")]
    [InlineData(Trace.Level.Info, "fatal error warn info")]
    [InlineData(Trace.Level.Error, "fatal error")]
    [InlineData(Trace.Level.Fatal, "fatal")]
    [InlineData((Trace.Level)(-1), "")]
    public void Level_gates_each_method(Trace.Level level, string enabled)
    {
        // Without RemoveEmptyEntries a blank list would split into one blank name instead of none.
        var expected = enabled.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        using var capture = new TraceCapture(level);
        foreach (var (name, write, isEnabled) in s_methods)
        {
            write(name);
            Assert.Equal(expected.Contains(name), isEnabled());
        }
        Assert.Equal(expected, capture.Texts);
    }

    [Fact]
    public void Text_with_exception_is_text_crlf_and_full_exception()
    {
        Exception thrown;
        try
        {
            // Really thrown, because an exception that is only constructed has no stack trace, and
            // the last assertion looks for this method's name in it.
            throw new InvalidOperationException("boom");
        }
        catch (Exception e)
        {
            thrown = e;
        }
        using var capture = new TraceCapture(Trace.Level.Debug);

        Trace.error("x", thrown);
        Trace.debug("y", thrown);

        var expected = thrown.ToString();
        Assert.Equal(["x\r\n" + expected, "y\r\n" + expected], capture.Texts);
        Assert.Contains("System.InvalidOperationException: boom", expected);
        Assert.Contains(nameof(Text_with_exception_is_text_crlf_and_full_exception), expected);
    }

    [Fact]
    public void Text_reaches_the_destination_unchanged()
    {
        using var capture = new TraceCapture(Trace.Level.Warn);
        Trace.warn(" a line\n");
        Trace.warn("");
        Assert.Equal([" a line\n", ""], capture.Texts);
    }

    [Fact]
    public void Disabled_level_with_exception_delivers_nothing()
    {
        using var capture = new TraceCapture(Trace.Level.Fatal);
        Trace.info("x", new Exception());
        Assert.Empty(capture.Texts);
    }

    [Fact]
    public void Open_without_destination_discards()
    {
        try
        {
            // Debug lets both calls below past the level check, so they reach the missing
            // destination. The test passes if neither throws.
            Trace.open(null, Trace.Level.Debug);
            Trace.debug("nowhere");
            Trace.fatal("nowhere", new Exception());
        }
        finally
        {
            Trace.open(null, Trace.Level.Warn);
        }
    }
}
