/*
 * Fixes the wire format of OctetsStream and the way it behaves when data is short, malformed or
 * arrives in pieces. Writers append at the end of the content and readers advance a separate
 * position. begin marks that position, rollback returns to the mark and commit may drop bytes
 * already read. The tests compare exact bytes, read values back, and cut or split a mixed record
 * at every offset to show that a reader can fail, roll back and try again once more bytes have
 * come.
 */
using morvel.codec;

namespace Morvel.Tests.codec;

public class OctetsStreamTests
{
    /// <summary>
    /// The leading bits of the first byte give the length: 0 for one byte, 10 for two, 110 for
    /// three, 1110 for four, and F0 followed by a full big-endian int. So 0x3FFF still fits two
    /// bytes as 0x3FFF + 0x8000 = BF FF, and 0x4000 needs three. Negative values take the five-byte
    /// form.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(127, "7F")]
    [InlineData(128, "80 80")]
    [InlineData(0x3FFF, "BF FF")]
    [InlineData(0x4000, "C0 40 00")]
    [InlineData(0x1FFFFF, "DF FF FF")]
    [InlineData(0x200000, "E0 20 00 00")]
    [InlineData(0x0FFFFFFF, "EF FF FF FF")]
    [InlineData(0x10000000, "F0 10 00 00 00")]
    [InlineData(int.MaxValue, "F0 7F FF FF FF")]
    [InlineData(-1, "F0 FF FF FF FF")]
    [InlineData(int.MinValue, "F0 80 00 00 00")]
    public void CompactSizeGoldenForms(int value, string hex)
    {
        var os = new OctetsStream().marshal_size(value);
        Assert.Equal(hex, Hex.Of(os));
        Assert.Equal(value, os.unmarshal_size());
        Assert.True(os.eos());
    }

    public static IEnumerable<object[]> SizeBoundaries()
    {
        // 0x80, 0x4000, 0x200000 and 0x10000000 are the first values of the next longer form, so
        // stepping one down and one up tests both sides: 0x7F takes one byte and 0x80 two.
        int[] boundaries = [0, 0x80, 0x4000, 0x200000, 0x10000000, int.MaxValue, int.MinValue];
        // Each value once: next to int.MaxValue and int.MinValue the neighbours wrap onto each other.
        var seen = new HashSet<int>();
        foreach (int b in boundaries)
        {
            foreach (int d in new[] { -1, 0, 1 })
            {
                // Of the 21 sums 19 are yielded, since int.MaxValue + 1 equals int.MinValue and
                // int.MinValue - 1 equals int.MaxValue.
                if (seen.Add(unchecked(b + d)))
                    yield return [unchecked(b + d)];
            }
        }
    }

    [Theory]
    [MemberData(nameof(SizeBoundaries))]
    public void CompactSize_RoundTripsAtEveryBoundary(int value) => AssertSizeRoundTrip(value);

    [Fact]
    public void CompactSize_RoundTripsForRandomValues()
    {
        // The fixed seed repeats the same values on each run, so a failure can be reproduced.
        var random = new Random(20261227);
        for (int i = 0; i < 10_000; i++)
        {
            // Spread over every length class, not only the 5-byte one.
            AssertSizeRoundTrip(random.Next() >> random.Next(31));
            // random.Next() stays below int.MaxValue, so the negation cannot overflow; apart from
            // a possible 0 the results are negative and need five bytes.
            AssertSizeRoundTrip(-random.Next());
        }
    }

    private static void AssertSizeRoundTrip(int value)
    {
        var os = new OctetsStream().marshal_size(value);
        // As unsigned numbers, negative values lie above 0x10000000: -1 becomes 0xFFFFFFFF and
        // falls into the five-byte class without a case of its own.
        uint u = (uint)value;
        int expected = u < 0x80 ? 1 : u < 0x4000 ? 2 : u < 0x200000 ? 3 : u < 0x10000000 ? 4 : 5;
        Assert.Equal(expected, os.size());
        Assert.Equal(value, os.unmarshal_size());
        Assert.Equal(0, os.remain());
    }

    /// <summary>
    /// The reader does not insist on the shortest form: 80 05 is 5 in two bytes, though the writer
    /// would use one. With a lead byte from F0 up, its low bits do not count, so F7 00 00 00 05 is
    /// 5 as well.
    /// </summary>
    [Theory]
    [InlineData("F0 FF FF FF FF", -1)]
    [InlineData("F7 00 00 00 05", 5)]
    [InlineData("80 05", 5)]
    [InlineData("C0 00 05", 5)]
    [InlineData("E0 00 00 05", 5)]
    [InlineData("F0 00 00 00 05", 5)]
    [InlineData("FF 00 00 01 00", 256)]
    public void CompactSizeReaderAcceptsLongerForms(string hex, int expected)
    {
        var os = new OctetsStream(Hex.Bytes(hex), Hex.Bytes(hex).Length);
        Assert.Equal(expected, os.unmarshal_size());
        Assert.True(os.eos());
    }

    /// <summary>
    /// Unlike the fixed-width reads, a cut size does move the position past the bytes that were
    /// there, so a caller who wants to retry has to call begin first and rollback afterwards.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("81", 1)]
    [InlineData("C0 40", 2)]
    [InlineData("E0 20 00", 3)]
    [InlineData("F0 00 00 00", 4)]
    public void CutSizeThrowsAndLeavesPositionAfterTheBytesRead(string hex, int after)
    {
        byte[] bytes = Hex.Bytes(hex);
        var os = new OctetsStream(bytes, bytes.Length);
        os.begin();
        Assert.Throws<MarshalException>(() => os.unmarshal_size());
        Assert.Equal(after, os.position());
        os.rollback();
        Assert.Equal(0, os.position());
    }

    /// <summary>
    /// Strings, Octets and byte arrays are preceded by a compact size that counts bytes, not
    /// characters: é is one character but gives 02 C3 A9. For 200 bytes the size already takes two,
    /// 80 C8. push_bytes adds its bytes with no size.
    /// </summary>
    public static TheoryData<Action<OctetsStream>, string> ScalarWrites => new()
    {
        { os => os.marshal((byte)0xAB), "AB" },
        { os => os.marshal(true), "01" },
        { os => os.marshal(false), "00" },
        { os => os.marshal((short)-2), "FF FE" },
        { os => os.marshal('\u20AC'), "20 AC" },
        { os => os.marshal(0x01020304), "01 02 03 04" },
        { os => os.marshal(-1), "FF FF FF FF" },
        { os => os.marshal(0x0102030405060708L), "01 02 03 04 05 06 07 08" },
        { os => os.marshal(1.0f), "3F 80 00 00" },
        { os => os.marshal(-0.0f), "80 00 00 00" },
        { os => os.marshal(1.0), "3F F0 00 00 00 00 00 00" },
        { os => os.marshal(""), "00" },
        { os => os.marshal("\u00E9"), "02 C3 A9" },
        { os => os.marshal("ab"), "02 61 62" },
        { os => os.marshal(new Octets(Hex.Bytes("AA BB"))), "02 AA BB" },
        { os => os.marshal(Array.Empty<byte>()), "00" },
        { os => os.marshal(new byte[200]), "80 C8" + string.Concat(Enumerable.Repeat(" 00", 200)) },
        { os => os.push_bytes(Hex.Bytes("01 02")), "01 02" },
    };

    [Theory]
    [MemberData(nameof(ScalarWrites))]
    public void WireForms_AreBigEndian(Action<OctetsStream> write, string hex)
    {
        var os = new OctetsStream();
        write(os);
        Assert.Equal(hex, Hex.Of(os));
    }

    [Fact]
    public void Scalars_ReadBackAsWritten()
    {
        var os = new OctetsStream();
        // The wire carries no type marks, so the reads that follow have to repeat exactly this
        // order.
        os.marshal((byte)0xFE).marshal(true).marshal(short.MinValue).marshal('\uFFFF')
            .marshal(int.MinValue).marshal(long.MinValue).marshal(float.Epsilon).marshal(double.MaxValue)
            .marshal("h\u00E9llo \U0001F600").marshal(new Octets(Hex.Bytes("01"))).marshal(Hex.Bytes("02 03"));

        Assert.Equal(0xFE, os.unmarshal_byte());
        Assert.True(os.unmarshal_bool());
        Assert.Equal(short.MinValue, os.unmarshal_short());
        Assert.Equal('\uFFFF', os.unmarshal_char());
        Assert.Equal(int.MinValue, os.unmarshal_int());
        Assert.Equal(long.MinValue, os.unmarshal_long());
        Assert.Equal(float.Epsilon, os.unmarshal_float());
        Assert.Equal(double.MaxValue, os.unmarshal_double());
        Assert.Equal("h\u00E9llo \U0001F600", os.unmarshal_string());
        var o = os.unmarshal_Octets();
        Assert.Equal("01", Hex.Of(o));
        // Only one byte was read, yet the new Octets has room for 128; the capacity is larger than
        // the content and says nothing about its length.
        Assert.Equal(128, o.capacity());
        Assert.Equal(Hex.Bytes("02 03"), os.unmarshal_bytes());
        Assert.True(os.eos());
    }

    [Fact]
    public void FloatingPointBits_SurviveIncludingNaNPayloadAndNegativeZero()
    {
        // Both are NaN values with extra bits set. The comparisons use raw bits because the
        // numeric value would hide a lost payload, and -0.0 equals 0.0; its bit pattern is that of
        // long.MinValue, or int.MinValue for a float.
        float nanF = BitConverter.Int32BitsToSingle(0x7FC12345);
        double nanD = BitConverter.Int64BitsToDouble(0x7FF8000000ABCDEF);
        var os = new OctetsStream().marshal(nanF).marshal(nanD).marshal(-0.0).marshal(-0.0f);
        Assert.Equal(0x7FC12345, BitConverter.SingleToInt32Bits(os.unmarshal_float()));
        Assert.Equal(0x7FF8000000ABCDEF, BitConverter.DoubleToInt64Bits(os.unmarshal_double()));
        Assert.Equal(long.MinValue, BitConverter.DoubleToInt64Bits(os.unmarshal_double()));
        Assert.Equal(int.MinValue, BitConverter.SingleToInt32Bits(os.unmarshal_float()));
    }

    [Theory]
    [InlineData("00", false)]
    [InlineData("01", true)]
    [InlineData("02", false)]
    [InlineData("FF", false)]
    public void BoolIsTrueOnlyForOne(string hex, bool expected)
    {
        // A byte other than 1 reads as false and does not throw, so 02 and FF are not taken as
        // true.
        Assert.Equal(expected, new OctetsStream(Hex.Bytes(hex), 1).unmarshal_bool());
    }

    /// <summary>
    /// The first byte is the size. In 02 C3 28, C3 opens a two-byte sequence that 28 cannot
    /// continue, so it becomes U+FFFD and 28 is still read as an opening bracket.
    /// </summary>
    [Theory]
    [InlineData("03 61 FF 62", "a\uFFFDb")]
    [InlineData("02 C3 28", "\uFFFD(")]
    [InlineData("01 80", "\uFFFD")]
    public void MalformedUtf8_BecomesReplacementCharacter(string hex, string expected)
    {
        byte[] bytes = Hex.Bytes(hex);
        Assert.Equal(expected, new OctetsStream(bytes, bytes.Length).unmarshal_string());
    }

    public static TheoryData<Func<OctetsStream, object>> SizedReads => new()
    {
        os => os.unmarshal_Octets(),
        os => os.unmarshal_bytes(),
        os => os.unmarshal_string(),
    };

    [Theory]
    [MemberData(nameof(SizedReads))]
    public void SizedReadWithShortBody_ThrowsMarshalExceptionAfterTheSize(Func<OctetsStream, object> read)
    {
        // 80 03 announces three bytes and two follow. The size has been consumed when the read
        // fails, so the position is 2 and not 0, and a retry needs a rollback.
        var os = new OctetsStream(Hex.Bytes("80 03 61 62"), 4);
        Assert.Throws<MarshalException>(() => read(os));
        Assert.Equal(2, os.position());
    }

    [Theory]
    [MemberData(nameof(SizedReads))]
    public void SizedReadWithNegativeSize_IsMalformedNotShort(Func<OctetsStream, object> read)
    {
        // The five bytes decode to -1. MarshalException stands for data that ends too soon, which
        // more input can cure; a negative size never can be, so it has to show up as another
        // ArgumentException.
        var os = new OctetsStream(Hex.Bytes("F0 FF FF FF FF 61"), 6);
        Exception e = Assert.ThrowsAny<ArgumentException>(() => read(os));
        Assert.IsNotType<MarshalException>(e);
        Assert.Equal(5, os.position());
    }

    public static TheoryData<Func<OctetsStream, object>, int> FixedReads => new()
    {
        { os => os.unmarshal_byte(), 1 },
        { os => os.unmarshal_bool(), 1 },
        { os => os.unmarshal_short(), 2 },
        { os => os.unmarshal_char(), 2 },
        { os => os.unmarshal_int(), 4 },
        { os => os.unmarshal_float(), 4 },
        { os => os.unmarshal_long(), 8 },
        { os => os.unmarshal_double(), 8 },
    };

    [Theory]
    [MemberData(nameof(FixedReads))]
    public void FixedWidthReadShortByOne_ThrowsWithoutMoving(Func<OctetsStream, object> read, int width)
    {
        // One byte of the array lies beyond the content. Reading from position 2 would still fit
        // the array but is one byte short of the content, so a check against the array length
        // would not pass this test.
        var os = new OctetsStream(new byte[width + 2], width + 1);
        os.unmarshal_byte();
        Assert.Equal(width, os.remain());
        // begin sets its mark at 1 and returns the stream, so this read takes the exact remainder;
        // the rollback afterwards comes back to 1 before the position is moved to 2.
        read(os.begin());
        Assert.True(os.eos());

        os.rollback().position(2);
        Assert.Throws<MarshalException>(() => read(os));
        Assert.Equal(2, os.position());
    }

    [Fact]
    public void PositionOutsideTheContent_NeverReadsStrayBytes()
    {
        // Setting a position outside the four bytes of content succeeds; the failure comes with
        // the next read. Before the start it is an ArgumentException, past the end a
        // MarshalException, and remain goes negative: 4 - 9 = -5.
        var os = new OctetsStream().marshal(1);
        os.position(-1);
        Assert.ThrowsAny<ArgumentException>(() => os.unmarshal_int());
        Assert.Equal(-1, os.position());
        os.position(9);
        Assert.Throws<MarshalException>(() => os.unmarshal_byte());
        Assert.Throws<MarshalException>(() => os.unmarshal_size());
        Assert.Equal(-5, os.remain());
    }

    // One record of every wire type; the reader returns what it read as text.
    private static OctetsStream WriteMixed(OctetsStream os) =>
        os.marshal((byte)7).marshal(true).marshal((short)-300).marshal('Z').marshal(123456789)
            .marshal(-9876543210L).marshal(2.5f).marshal(-1.25).marshal_size(300).marshal("\u00E9t\u00E9")
            .marshal(new Octets(Hex.Bytes("DE AD"))).marshal(new byte[130]).marshal_size(-7);

    /// <summary>
    /// C# evaluates arguments from left to right, so this list is the read order and must match
    /// WriteMixed field by field. The array of 130 bytes is shown by its length.
    /// </summary>
    private static string ReadMixed(OctetsStream os) => string.Join("|",
        os.unmarshal_byte(), os.unmarshal_bool(), os.unmarshal_short(), os.unmarshal_char(), os.unmarshal_int(),
        os.unmarshal_long(), os.unmarshal_float(), os.unmarshal_double(), os.unmarshal_size(), os.unmarshal_string(),
        Hex.Of(os.unmarshal_Octets()), os.unmarshal_bytes().Length, os.unmarshal_size());

    /// <summary>
    /// Has to be changed together with WriteMixed and ReadMixed, as it is the expected text of both
    /// record tests.
    /// </summary>
    private const string MixedText = "7|True|-300|Z|123456789|-9876543210|2.5|-1.25|300|\u00E9t\u00E9|DE AD|130|-7";

    [Fact]
    public void MixedRecordCutAtEveryPoint_ThrowsMarshalException()
    {
        byte[] whole = WriteMixed(new OctetsStream()).getBytes();
        Assert.Equal(MixedText, ReadMixed(new OctetsStream(whole, whole.Length)));
        for (int cut = 0; cut < whole.Length; cut++)
        {
            // The array still holds the whole record and only the count is cut, so a reader that
            // looked past the content would find valid bytes and wrongly succeed.
            var os = new OctetsStream(whole, cut);
            Assert.Throws<MarshalException>(() => ReadMixed(os));
            Assert.InRange(os.position(), 0, cut);
        }
    }

    [Fact]
    public void MixedRecordSplitAtEveryOffset_ReadsOnceComplete()
    {
        byte[] whole = WriteMixed(new OctetsStream()).getBytes();
        for (int split = 0; split <= whole.Length; split++)
        {
            // Follows the pattern of a receiver: append what has come, mark, try to read, and on
            // failure roll back, append the rest and read again from the mark. The last split
            // delivers the whole record at once, so no failure is expected there.
            var os = new OctetsStream();
            os.push_bytes(whole[..split]);
            os.begin();
            if (split < whole.Length)
            {
                Assert.Throws<MarshalException>(() => ReadMixed(os));
                os.rollback();
                os.push_bytes(whole[split..]);
            }
            Assert.Equal(MixedText, ReadMixed(os));
            os.commit();
            Assert.True(os.eos());
        }
    }

    [Fact]
    public void Rollback_KeepsAppendedBytesAndASecondBeginReplacesTheMark()
    {
        var os = new OctetsStream().marshal(1).marshal(2);
        os.begin();
        os.unmarshal_int();
        // The mark moves from 0 to 4 here. After the rollback 2 is read again, not 1, and the 3
        // appended in between is still there.
        os.begin();
        os.marshal(3);
        os.unmarshal_int();
        os.rollback();
        Assert.Equal(4, os.position());
        Assert.Equal(2, os.unmarshal_int());
        Assert.Equal(3, os.unmarshal_int());
    }

    [Theory]
    [InlineData(8191, false)]
    [InlineData(8192, true)]
    [InlineData(9000, true)]
    public void Commit_CompactsOnlyFromMaxSpare(int consumed, bool compacts)
    {
        var os = new OctetsStream();
        for (int i = 0; i < consumed + 3; i++)
        {
            // The byte value wraps every 256, so the byte at offset 8192 is 0 and the one at 9000
            // is 40; this tells later whether the right tail was kept.
            os.marshal((byte)i);
        }
        int capacity = os.capacity();
        os.position(consumed).begin().commit();

        if (compacts)
        {
            // The three unread bytes have moved to the front while the buffer keeps its capacity.
            // As the mark does not move with them, a new begin is needed before the next attempt
            // to read.
            Assert.Equal(0, os.position());
            Assert.Equal(3, os.size());
            Assert.Equal(capacity, os.capacity());
            Assert.Equal((byte)consumed, os.unmarshal_byte());
            // The mark is left where begin put it.
            Assert.Equal(consumed, os.rollback().position());
        }
        else
        {
            Assert.Equal(consumed, os.position());
            Assert.Equal(consumed + 3, os.size());
        }
    }

    [Fact]
    public void Wrap_SharesTheOctetsArrayAndStartsAtZero()
    {
        var o = new Octets(Hex.Bytes("00 00 00 05"));
        var os = OctetsStream.wrap(o);
        // wrap takes over the array without copying, so the stream and the Octets have the same
        // storage.
        Assert.Same(o.array(), os.array());
        Assert.Equal(5, os.unmarshal_int());
        Assert.True(os.eos());
    }

    [Fact]
    public void MarshalOfItself_WritesItsBytesBeforeTheCall()
    {
        var os = new OctetsStream();
        for (int i = 0; i < 127; i++)
        {
            os.marshal((byte)i);
        }
        // The length has to be taken before the size byte is written, or the stream would count
        // and copy its own prefix. 127 bytes, one size byte and the 127 copied bytes make 255.
        os.marshal((Octets)os);
        Assert.Equal(255, os.size());
        os.position(127);
        Assert.Equal(Enumerable.Range(0, 127).Select(i => (byte)i).ToArray(), os.unmarshal_Octets().getBytes());
    }

    [Fact]
    public void NullArguments_AreArgumentErrors()
    {
        var os = new OctetsStream();
        // The casts choose the overload. The size of 0 at the end shows that null is detected
        // before a length or any other byte is written.
        Assert.Throws<ArgumentNullException>(() => os.marshal((string)null!));
        Assert.Throws<ArgumentNullException>(() => os.marshal((Octets)null!));
        Assert.Throws<ArgumentNullException>(() => os.marshal((Marshal)null!));
        Assert.Equal(0, os.size());
    }

    [Fact]
    public void ScalarWritesAndReads_DoNotAllocate()
    {
        // A round writes at most 26 bytes per pass, 23 for the scalars and up to 3 for the size,
        // so 1000 passes stay below the 65536 reserved and the buffer need not grow.
        var os = new OctetsStream(64 * 1024);
        static long Round(OctetsStream os)
        {
            os.clear();
            os.position(0);
            for (int i = 0; i < 1000; i++)
            {
                os.marshal(i).marshal((long)i).marshal((short)i).marshal(i * 0.5).marshal(i > 3).marshal_size(i * 1000);
            }
            long sum = 0;
            for (int i = 0; i < 1000; i++)
            {
                sum += os.unmarshal_int() + os.unmarshal_long() + os.unmarshal_short()
                    + (long)os.unmarshal_double() + (os.unmarshal_bool() ? 1 : 0) + os.unmarshal_size();
            }
            return sum;
        }

        // The first round is a warm-up that also gives the expected sum, keeping one-time costs
        // out of the measurement. The assertions wait until after the second reading of the
        // counter, as they may allocate themselves.
        long expected = Round(os);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long sum = Round(os);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(expected, sum);
        Assert.Equal(0, allocated);
    }
}
