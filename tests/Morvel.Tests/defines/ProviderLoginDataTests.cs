/*
 * Pins the wire form, hash and equality of ProviderLoginData, using one sample of provider 1,
 * label 3 and a single data byte. The sample is rebuilt for each use, so changing one copy cannot
 * affect another.
 */
using morvel.codec;
using morvel.defines;

namespace Morvel.Tests.defines;

public class ProviderLoginDataTests
{
    private static ProviderLoginData Sample() => new(1, ProviderLoginData.tUserData, 3, new Octets(Hex.Bytes("AA")));

    [Fact]
    public void MarshalAndHash_MatchTheGoldenValues()
    {
        var os = Sample().marshal(new OctetsStream());
        // Three big-endian ints come first, then the data as a size byte and its content.
        Assert.Equal("00 00 00 01 00 00 00 02 00 00 00 03 01 AA", Hex.Of(os));
        // 35113 is 1*32768 + 2*1024 + 3*32 + 201, where 201 is 31 + 0xAA for the data.
        Assert.Equal(35113, Sample().GetHashCode());
    }

    [Fact]
    public void RoundTrip_ComparesByFields()
    {
        var os = Sample().marshal(new OctetsStream());
        var back = new ProviderLoginData();
        os.unmarshal(back);
        Assert.True(os.eos());
        Assert.Equal(Sample(), back);
        Assert.Equal(Sample().GetHashCode(), back.GetHashCode());

        // Growing the decoded bean's own buffer must break equality, which shows that data is
        // compared by content.
        back.data.push_byte(0);
        Assert.NotEqual(Sample(), back);
        Assert.NotEqual(Sample(), new ProviderLoginData(1, 2, 4, new Octets(Hex.Bytes("AA"))));
        Assert.False(Sample().Equals(null));
    }

    [Fact]
    public void Default_HasEmptyDataAndWritesThirteenBytes()
    {
        var bean = new ProviderLoginData();
        Assert.Equal(0, bean.data.size());
        Assert.Equal(13, bean.marshal(new OctetsStream()).size());
        Assert.Equal(1, bean.GetHashCode());
    }

    [Fact]
    public void CutAtEveryPoint_IsShortInput()
    {
        byte[] whole = Sample().marshal(new OctetsStream()).getBytes();
        // The last cut, 13, leaves a size of 1 with no byte behind it.
        for (int cut = 0; cut < whole.Length; cut++)
        {
            var os = new OctetsStream(whole, cut);
            Assert.Throws<MarshalException>(() => new ProviderLoginData().unmarshal(os));
        }
    }
}
