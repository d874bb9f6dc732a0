/*
 * Pins down the contract of the Octets byte buffer: capacity and growth, hashing, ordering,
 * equality, array sharing and in-place edits. The tests build buffers from hex text with Hex.Bytes
 * and read them back with Hex.Of, so an expected string shows the whole content. They rest on the
 * difference between count, the bytes in use, and capacity, the bytes allocated: size() reports
 * the first and capacity() the second.
 */
using morvel.codec;

namespace Morvel.Tests.codec;

public class OctetsTests
{
    [Theory]
    [InlineData(-5, 128)]
    [InlineData(0, 128)]
    [InlineData(1, 128)]
    [InlineData(128, 128)]
    [InlineData(129, 256)]
    [InlineData(1000, 1024)]
    public void CapacityIsSmallestPowerOfTwoMultipleOf128(int size, int expected)
    {
        // The constructor and reserve must round alike: 128 is the floor, even for a negative
        // size, and 129 goes to 256.
        Assert.Equal(expected, new Octets(size).capacity());
        Assert.Equal(expected, new Octets().reserve(size).capacity());
    }

    [Fact]
    public void Growth_KeepsContentAndNeverShrinks()
    {
        var o = new Octets();
        for (int i = 0; i < 300; i++)
        {
            o.push_byte((byte)i);
        }
        // 300 pushes outgrow 128 and then 256, which leaves 512. The cast of i wraps past 255, so
        // the content starts again at 0 from index 256.
        Assert.Equal(512, o.capacity());
        Assert.Equal(300, o.size());
        Assert.Equal(Enumerable.Range(0, 300).Select(i => (byte)i).ToArray(), o.getBytes());

        // A smaller reserve, a cut to two bytes and a clear may change the count but must not give
        // back the 512 bytes.
        o.reserve(10).resize(2).clear();
        Assert.Equal(512, o.capacity());
        Assert.Equal(0, o.size());
    }

    [Fact]
    public void CapacityAboveTwoToTheThirty_FailsAsArgumentError()
    {
        var o = new Octets();
        // The next power of two above 1 << 30 is 2^31, which an int cannot hold. The request must
        // fail before it alters the buffer, hence the capacity check below.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.reserve((1 << 30) + 1));
        Assert.Equal(128, o.capacity());
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("00", 31)]
    [InlineData("FF", 286)]
    [InlineData("AA", 201)]
    [InlineData("01 02", 31 * 32 + 2)]
    public void HashCodeIsThirtyOneTimesFromOne(string hex, int expected)
    {
        // The hash starts at 1 and takes h * 31 + b per byte, so no bytes give 1, and 01 02 gives
        // (31 + 1) * 31 + 2 = 994.
        Assert.Equal(expected, new Octets(Hex.Bytes(hex)).GetHashCode());
    }

    [Fact]
    public void HashCode_WrapsInThirtyTwoBits()
    {
        var bytes = Enumerable.Repeat((byte)0xFF, 64).ToArray();
        int h = 1;
        // Unchecked keeps this reference loop wrapping even in a build that turns overflow checks
        // on.
        unchecked
        {
            foreach (byte b in bytes)
            {
                h = h * 31 + b;
            }
        }
        Assert.Equal(h, new Octets(bytes).GetHashCode());
    }

    /// <summary>
    /// Count decides before content, and the result is then the difference: 1 - 3 = -2. With equal
    /// counts the bytes compare unsigned, so 80 ranks above 7F, although as signed bytes it would
    /// be -128 against 127.
    /// </summary>
    [Theory]
    [InlineData("01 02", "01", 1)]
    [InlineData("01", "01 02 03", -2)]
    [InlineData("80", "7F", 1)]
    [InlineData("7F", "80", -1)]
    [InlineData("01 FF", "01 FE", 1)]
    [InlineData("01 02", "01 02", 0)]
    [InlineData("", "", 0)]
    public void CompareToByCountThenUnsignedBytes(string a, string b, int expected)
    {
        Assert.Equal(expected, new Octets(Hex.Bytes(a)).CompareTo(new Octets(Hex.Bytes(b))));
        Assert.Equal(expected == 0, new Octets(Hex.Bytes(a)).Equals(new Octets(Hex.Bytes(b))));
    }

    [Fact]
    public void Equality_IgnoresCapacityStreamPositionAndBytesBeyondCount()
    {
        var a = new Octets(Hex.Bytes("01 02 03"));
        var b = new Octets(1000).replace(Hex.Bytes("01 02 03 04"), 0, 3);
        // The count is 3, so this 9 lies beyond it and must not affect equality or the hash.
        b.setByte(3, 9);
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());

        var stream = new OctetsStream(a);
        stream.unmarshal_byte();
        stream.begin();
        Assert.True(a.Equals(stream));
        Assert.True(stream.Equals(a));

        Assert.False(a.Equals(null));
        Assert.False(a.Equals(Hex.Bytes("01 02 03")));
        Assert.Equal(1, a.CompareTo(null));
    }

    [Fact]
    public void Wrap_SharesTheArrayUntilTheFirstGrowth()
    {
        var caller = new byte[4];
        // The count starts at 2, so the two pushes land at indexes 2 and 3 of the caller's own
        // array and fill it.
        var o = Octets.wrap(caller, 2);
        Assert.Same(caller, o.array());
        o.push_byte(7).push_byte(8);
        Assert.Equal(new byte[] { 0, 0, 7, 8 }, caller);

        // A fifth byte does not fit in four, so the buffer moves to a new array and later writes
        // no longer reach the caller.
        o.push_byte(9);
        Assert.NotSame(caller, o.array());
        o.setByte(0, 1);
        Assert.Equal(new byte[] { 0, 0, 7, 8 }, caller);
        Assert.Equal(Hex.Bytes("01 00 07 08 09"), o.getBytes());
        Assert.Equal(128, o.capacity());
    }

    [Fact]
    public void CopyingConstructors_OwnTheirBytes()
    {
        var source = Hex.Bytes("0A 0B 0C 0D");
        var copies = new[]
        {
            new Octets(source),
            new Octets(source, 1, 2),
            new Octets(new Octets(source)),
            new Octets(Octets.wrap(source), 1, 2),
        };
        // Index 1 lies within the range that each of the four copies took, so a shared array would
        // show FF.
        source[1] = 0xFF;
        Assert.Equal("0A 0B 0C 0D", Hex.Of(copies[0]));
        Assert.Equal("0B 0C", Hex.Of(copies[1]));
        Assert.Equal("0A 0B 0C 0D", Hex.Of(copies[2]));
        Assert.Equal("0B 0C", Hex.Of(copies[3]));

        // An array given with just a count is shared, unlike one given with offset and length, so
        // the later write at index 0 shows through.
        var shared = new Octets(source, 3);
        source[0] = 0x11;
        Assert.Equal("11 FF 0C", Hex.Of(shared));
    }

    [Fact]
    public void EraseInsertAndReplace_EditInPlace()
    {
        var o = new Octets(Hex.Bytes("00 01 02 03 04 05"));
        // erase takes a start and an exclusive end: 2 to 4 removes the bytes at 2 and 3.
        Assert.Equal("00 01 04 05", Hex.Of(o.erase(2, 4)));
        Assert.Equal("00 AA BB 01 04 05", Hex.Of(o.insert(1, Hex.Bytes("AA BB"))));
        // Index 6 equals the count, so this insert appends; offset 1 and length 1 pick CC out of
        // FF CC.
        Assert.Equal("00 AA BB 01 04 05 CC", Hex.Of(o.insert(6, Hex.Bytes("FF CC"), 1, 1)));
        Assert.Equal("AA BB", Hex.Of(o.replace(Hex.Bytes("99 AA BB"), 1, 2)));
        // Index 2 is past the count of 2. Writing it first settles the value that resize(3) brings
        // into view, whatever earlier edits left there.
        o.setByte(2, 0);
        Assert.Equal("AA BB 00", Hex.Of(o.resize(3)));

        var other = new Octets(Hex.Bytes("77"));
        o.swap(other);
        Assert.Equal("77", Hex.Of(o));
        Assert.Equal("AA BB 00", Hex.Of(other));
    }

    [Fact]
    public void InsertOfItself_CopiesTheSourceFirst()
    {
        var o = new Octets(Hex.Bytes("01 02 03"));
        // Source and target are one array. The inserted bytes must be those from before the call:
        // 01, then 01 02 03, then the old tail 02 03.
        o.insert(1, o);
        Assert.Equal("01 01 02 03 02 03", Hex.Of(o));
        o.insert(0, o.array(), 4, 2);
        Assert.Equal("02 03 01 01 02 03 02 03", Hex.Of(o));
    }

    [Fact]
    public void OutOfRangeEdits_FailAsArgumentErrorsAndChangeNothing()
    {
        var o = new Octets(Hex.Bytes("00 01 02"));
        Assert.ThrowsAny<ArgumentException>(() => o.erase(2, 1));
        Assert.ThrowsAny<ArgumentException>(() => o.erase(0, 4));
        Assert.ThrowsAny<ArgumentException>(() => o.erase(-1, 1));
        Assert.ThrowsAny<ArgumentException>(() => o.insert(4, Hex.Bytes("AA")));
        Assert.ThrowsAny<ArgumentException>(() => o.insert(0, Hex.Bytes("AA"), 1, 1));
        Assert.ThrowsAny<ArgumentException>(() => o.replace(Hex.Bytes("AA"), -1, 1));
        Assert.ThrowsAny<ArgumentException>(() => o.resize(-1));
        Assert.ThrowsAny<ArgumentException>(() => new Octets(new byte[2], 3));
        Assert.ThrowsAny<ArgumentException>(() => o.insert(0, (byte[])null!));
        // The same buffer went through the failing edits, so a partial change by one of them would
        // show here.
        Assert.Equal("00 01 02", Hex.Of(o));
    }

    [Fact]
    public void ByteAccess_IsBoundedByCapacityNotCount()
    {
        var o = new Octets();
        // Index 127 is the last of the default 128 bytes; writing it leaves the count at 0, and
        // 128 is the first index refused.
        o.setByte(127, 5);
        Assert.Equal(5, o.getByte(127));
        Assert.Equal(0, o.size());
        Assert.Throws<IndexOutOfRangeException>(() => o.getByte(128));
        Assert.Throws<IndexOutOfRangeException>(() => o.setByte(-1, 0));
    }
}
