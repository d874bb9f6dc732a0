/*
 * Feeds FrameDecoder hand-built bytes and records what reaches its handler. PeerFrames builds the
 * input, so the decoder is checked against a separate writer. Recorder can refuse a type in
 * header, which throws, or end decoding by returning false from frame. The tests use these to
 * cover split input, an early stop and a refusal ahead of the payload.
 */
using morvel.codec;
using morvel.net;

namespace Morvel.Tests.transport;

public class FrameDecoderTests
{
    /// <summary>Keeps each frame's type and payload; refuses a type, or stops after one, when told to.</summary>
    private sealed class Recorder : FrameHandler
    {
        public List<(int Type, byte[] Payload)> Frames { get; } = new();

        public int? Refused { get; init; }

        public int? StopAfter { get; init; }

        public void header(int type, int size)
        {
            // With Refused unset the comparison with null is false, so every type passes.
            if (type == Refused)
                throw new InvalidDataException("refused " + type);
        }

        public bool frame(int type, int size, OctetsStream os)
        {
            var payload = new byte[size];
            // Reads exactly size bytes, which leaves the stream at the start of the next frame.
            for (var i = 0; i < size; i++)
                payload[i] = os.unmarshal_byte();
            Frames.Add((type, payload));
            return type != StopAfter;
        }
    }

    /// <summary>
    /// The frames take 8, 306 and 5 bytes, 319 in all: four for the type, one or two for the size,
    /// then the payload.
    /// </summary>
    private static readonly byte[] s_wire =
        [.. PeerFrames.Frame(7, [1, 2, 3]), .. PeerFrames.Frame(8, new byte[300]), .. PeerFrames.Frame(9, [])];

    [Fact]
    public void Frames_split_at_every_offset_reach_the_handler_once_each_and_in_order()
    {
        // Both ends are included: cut 0 decodes an empty stream first, and the last cut adds
        // nothing before the second decode.
        for (var cut = 0; cut <= s_wire.Length; cut++)
        {
            var os = new OctetsStream();
            var handler = new Recorder();
            os.insert(0, s_wire, 0, cut);
            FrameDecoder.decode(os, ref handler);
            os.insert(os.size(), s_wire, cut, s_wire.Length - cut);
            FrameDecoder.decode(os, ref handler);

            Assert.Equal([7, 8, 9], handler.Frames.Select(f => f.Type));
            Assert.Equal([1, 2, 3], handler.Frames[0].Payload);
            Assert.Equal(300, handler.Frames[1].Payload.Length);
            Assert.Empty(handler.Frames[2].Payload);
            Assert.True(os.eos());
        }
    }

    [Fact]
    public void A_handler_that_stops_leaves_the_next_frame_unread_at_the_read_position()
    {
        var os = new OctetsStream();
        os.insert(0, s_wire);
        var handler = new Recorder { StopAfter = 7 };

        FrameDecoder.decode(os, ref handler);

        Assert.Equal([7], handler.Frames.Select(f => f.Type));
        // 319 - 8 leaves 311 bytes, starting with the type of the second frame.
        Assert.Equal(s_wire.Length - PeerFrames.Frame(7, [1, 2, 3]).Length, os.remain());
        Assert.Equal(8, os.unmarshal_int());
    }

    [Fact]
    public void A_refused_header_fails_before_its_payload_arrives()
    {
        var frame = PeerFrames.Frame(8, new byte[300]);
        var os = new OctetsStream();
        // The type and the two-byte size of 300, none of the payload.
        os.insert(0, frame, 0, 6);
        var handler = new Recorder { Refused = 8 };

        Assert.Throws<InvalidDataException>(() => FrameDecoder.decode(os, ref handler));
        Assert.Empty(handler.Frames);
    }
}
