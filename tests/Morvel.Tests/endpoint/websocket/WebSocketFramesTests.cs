/*
 * Checks how WebSocketFrames writes client frame headers and reads server frames out of an
 * OctetsStream. The reading tests build wire bytes, through Frame or as literals, insert them into
 * the stream and let ReadServerFrames move finished texts into a queue. Bytes of an unfinished
 * frame stay in the stream, so a test can insert the rest and call the reader again. The class
 * shares a collection with other tests because the receive limit is process-wide state.
 */
using System.Buffers.Binary;
using System.Text;
using morvel.codec;
using morvel.endpoint;
using morvel.net;
using Morvel.Tests.util;

namespace Morvel.Tests.endpoint.websocket;

// The receive limit is class-wide; a test in this collection changes it.
[Collection(TraceCollection.Name)]
public class WebSocketFramesTests
{
    [Theory]
    [InlineData(0, "81 80")]
    [InlineData(125, "81 FD")]
    [InlineData(126, "81 FE 00 7E")]
    [InlineData(65535, "81 FE FF FF")]
    [InlineData(65536, "81 FF 00 00 00 00 00 01 00 00")]
    public void Client_headers_carry_the_length_the_mask_bit_and_a_zero_mask_key(int length, string lengthBytes)
    {
        var header = new byte[WebSocketFrames.MaxHeaderSize];
        // The filler shows that the four zero mask bytes are really written: in a fresh array they
        // would be zero anyway.
        header.AsSpan().Fill(0xEE);
        int size = WebSocketFrames.WriteClientHeader(header, length);
        Assert.Equal(Hex.Bytes(lengthBytes + " 00 00 00 00"), header[..size]);
    }

    // Two texts, a binary frame between them, a 126-length and a 127-length text: the kinds and lengths a server writes.
    private static byte[] ServerStream(out string[] texts)
    {
        var big = new string('b', 300);
        var huge = new string('h', 70000);
        texts = ["one", big, huge, "last"];
        var s = new MemoryStream();
        Frame(s, 0x81, "one");
        Frame(s, 0x82, "skipped binary");
        Frame(s, 0x81, big);
        // An empty frame of another kind (0x89, a ping) has no payload bytes, so the reader must
        // step over its two header bytes alone.
        Frame(s, 0x89, "");
        Frame(s, 0x81, huge);
        Frame(s, 0x81, "last");
        return s.ToArray();
    }

    /// <summary>
    /// Writes the shortest length form that fits: 3 bytes give 03, 300 give 7E 01 2C, and 70000
    /// give 7F with eight bytes. With longForm even a short text takes the eight-byte form.
    /// </summary>
    internal static void Frame(Stream s, byte kind, string text, bool longForm = false)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        s.WriteByte(kind);
        if (!longForm && payload.Length < 126)
        {
            s.WriteByte((byte)payload.Length);
        }
        else if (!longForm && payload.Length < 65536)
        {
            s.WriteByte(126);
            Span<byte> l = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(l, (ushort)payload.Length);
            s.Write(l);
        }
        else
        {
            s.WriteByte(127);
            Span<byte> l = stackalloc byte[8];
            BinaryPrimitives.WriteInt64BigEndian(l, payload.Length);
            s.Write(l);
        }
        s.Write(payload);
    }

    [Fact]
    public void Server_frames_split_at_every_offset_give_the_same_texts_and_skip_other_kinds()
    {
        var bytes = ServerStream(out var expected);
        // Every offset near the frame boundaries, and a stride through the long payload.
        var splits = Enumerable.Range(0, 400).Concat(Enumerable.Range(0, bytes.Length / 997).Select(i => i * 997)).Append(bytes.Length - 1);
        // The headers up to the 70000-byte text end at offset 337, so the first 400 splits cut
        // through them all. The last split holds back one byte of "last".
        foreach (var split in splits)
        {
            var os = new OctetsStream();
            var texts = new Queue<string>();
            os.insert(os.size(), bytes, 0, split);
            WebSocketFrames.ReadServerFrames(os, texts);
            os.insert(os.size(), bytes, split, bytes.Length - split);
            WebSocketFrames.ReadServerFrames(os, texts);
            Assert.Equal(expected, texts);
            Assert.Equal(0, os.remain());
        }
    }

    [Fact]
    public void An_incomplete_frame_waits_and_the_length_byte_top_bit_is_not_read()
    {
        var os = new OctetsStream();
        var texts = new Queue<string>();
        // 0x83 is length 3 with the top bit set. Two payload bytes are there, so all four bytes
        // must stay until "c" arrives, and no mask key is expected.
        os.insert(0, [0x81, 0x83, (byte)'a', (byte)'b']);
        WebSocketFrames.ReadServerFrames(os, texts);
        Assert.Empty(texts);
        Assert.Equal(4, os.remain());
        os.insert(os.size(), [(byte)'c']);
        WebSocketFrames.ReadServerFrames(os, texts);
        Assert.Equal(["abc"], texts);
    }

    [Theory]
    [InlineData("81 7F 00 00 00 01 00 00 00 00")]
    [InlineData("81 7F FF FF FF FF FF FF FF FF")]
    [InlineData("81 7F 00 00 00 00 01 00 00 01")]
    public void A_frame_longer_than_the_receive_limit_or_32_bits_fails_before_buffering(string head)
    {
        var os = new OctetsStream();
        os.insert(0, Hex.Bytes(head));
        // The third case announces 0x01000001 bytes, so it tests the limit only while the limit is
        // below that number.
        Assert.True(State.maxReceiveSize < 0x01000001);
        Assert.Throws<InvalidDataException>(() => WebSocketFrames.ReadServerFrames(os, new Queue<string>()));
    }

    [Fact]
    public void A_long_form_length_below_126_is_taken()
    {
        var s = new MemoryStream();
        Frame(s, 0x81, "short", longForm: true);
        var os = new OctetsStream();
        os.insert(0, s.ToArray());
        var texts = new Queue<string>();
        WebSocketFrames.ReadServerFrames(os, texts);
        Assert.Equal(["short"], texts);
    }
}
