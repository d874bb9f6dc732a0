/*
 * Checks the classes that only hold constants: as beans they carry no data, and their constants
 * have the values and types that callers combine. Each factory is run twice, so equality is tested
 * between separate instances.
 */
using morvel.codec;
using morvel.defines;

namespace Morvel.Tests.defines;

public class ConstantHoldersTests
{
    public static TheoryData<Func<Marshal>> Holders => new()
    {
        () => new ErrorSource(),
        () => new ErrorCodes(),
        () => new SessionType(),
        () => new SessionFlags(),
        () => new GlobalIdFlags(),
        () => new TemporaryCredentialUsage(),
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void Holders_AreFieldlessBeans(Func<Marshal> make)
    {
        var a = make();
        var b = make();
        Assert.Equal(a, b);
        Assert.Equal(0, a.GetHashCode());
        Assert.False(a.Equals(null));
        Assert.False(a.Equals(new object()));

        var os = new OctetsStream();
        a.marshal(os);
        Assert.Equal(0, os.size());
        a.unmarshal(os);
        Assert.Equal(0, os.position());

        // Going through dynamic picks the CompareTo of the run-time class, as the static type here
        // is only Marshal.
        dynamic d = a;
        Assert.Equal(0, (int)d.CompareTo((dynamic)b));
    }

    [Fact]
    public void HoldersOfDifferentClasses_Differ()
    {
        // Both hash to 0 and have no fields, so only the class can tell them apart.
        Assert.False(new ErrorCodes().Equals(new ErrorSource()));
    }

    [Fact]
    public void ValueTypes_AreTheOnesSessionsUse()
    {
        // Session types are OR-ed into one byte per provider; session flags are a long.
        byte variantAndScript = SessionType.ST_VARIANT | SessionType.ST_SCRIPT;
        // The assignment to a byte above needs no cast only because both operands are constants
        // and the result fits.
        Assert.Equal(6, variantAndScript);
        long flags = SessionFlags.FLAG_ACCOUNT_BOUND | SessionFlags.FLAG_CAN_PORT_FORWARD;
        Assert.Equal(5L, flags);
        Assert.IsType<byte>(TemporaryCredentialUsage.USAGE_TRANSFER);
        Assert.Equal(2, ErrorSource.ENDPOINT);
        Assert.Equal(3004, ErrorCodes.PROVIDER_UNSUPPORTED_VARINAT);
    }
}
