/*
 * Checks that CharSink decodes incoming bytes with a charset and hands the characters one at a
 * time to a CharConsumer. The decoder keeps incomplete sequences between updates, so text must not
 * depend on where the bytes are cut. The small consumers here collect text, ask for a closing
 * space or fail on purpose.
 */
using System.Text;
using morvel.codec;

namespace Morvel.Tests.codec;

public class CharSinkTests
{
    private sealed class Collect : CharConsumer
    {
        public readonly StringBuilder Text = new();
        public int Calls;
        public void accept(char c)
        {
            Calls++;
            Text.Append(c);
        }
    }

    /// <summary>
    /// Does the same as Collect but through the other interface; that type alone decides whether
    /// flush appends a space.
    /// </summary>
    private sealed class SpaceWanting : SpaceTerminatedConsumer
    {
        public readonly StringBuilder Text = new();
        public void accept(char c) => Text.Append(c);
    }

    [Fact]
    public void SplitCharacter_ComesOutWholeOnTheSecondCall()
    {
        var c = new Collect();
        var cs = new CharSink(Encoding.UTF8, c);
        // 0xC3 opens the two-byte UTF-8 form of U+00E9, so no character can be delivered until
        // 0xA9 follows.
        cs.update(0xC3);
        Assert.Equal(0, c.Calls);
        cs.update([0xA9], 0, 1);
        Assert.Equal("\u00E9", c.Text.ToString());
    }

    [Fact]
    public void EverySplitPoint_DeliversTheSameText()
    {
        string text = "h\u00E9llo \u20AC w\U0001F600rld " + new string('x', 3000);
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        // The two-, three- and four-byte characters lie within the first 16 bytes, so cuts up to
        // 40 hit the inside of each one. The run of 3000 letters makes the second piece long.
        for (int split = 0; split <= 40; split++)
        {
            var c = new Collect();
            var cs = new CharSink(Encoding.UTF8, c);
            cs.update(bytes, 0, split);
            cs.update(bytes, split, bytes.Length - split);
            cs.flush();
            Assert.Equal(text, c.Text.ToString());
        }
    }

    [Fact]
    public void Flush_AddsASpaceOnlyForConsumersThatNeedIt()
    {
        var plain = new Collect();
        var a = new CharSink(Encoding.UTF8, plain);
        a.update("12"u8.ToArray(), 0, 2);
        a.flush();
        Assert.Equal("12", plain.Text.ToString());

        var wanting = new SpaceWanting();
        var b = new CharSink(Encoding.UTF8, wanting);
        b.update("12"u8.ToArray(), 0, 2);
        b.flush();
        Assert.Equal("12 ", wanting.Text.ToString());
    }

    [Fact]
    public void WithoutCharset_FailsAsCodecException_UntilOneIsSet()
    {
        var c = new Collect();
        var cs = new CharSink(c);
        // The refused byte is lost, not replayed: after setCharset the consumer receives just the
        // character for 0xE9.
        var e = Assert.Throws<CodecException>(() => cs.update(0x41));
        Assert.NotNull(e.InnerException);
        cs.setCharset(Encoding.Latin1);
        cs.update([0xE9], 0, 1);
        Assert.Equal("\u00E9", c.Text.ToString());
    }

    [Fact]
    public void ConsumerFailure_IsWrappedWithItsCause()
    {
        var boom = new InvalidOperationException("boom");
        var cs = new CharSink(Encoding.UTF8, new Failing(boom));
        // The wrapper's message is empty, so the reason for a failure can be read only from
        // InnerException.
        var e = Assert.Throws<CodecException>(() => cs.update("a"u8.ToArray(), 0, 1));
        Assert.Same(boom, e.InnerException);
        Assert.Equal("", e.Message);
    }

    private sealed class Failing(Exception e) : CharConsumer
    {
        public void accept(char c) => throw e;
    }
}
