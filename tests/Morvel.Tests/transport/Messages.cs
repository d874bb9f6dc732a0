using morvel.codec;
using morvel.net;

namespace Morvel.Tests.transport;

/// <summary>Where the test messages report that they were processed: the session object of their transport.</summary>
internal interface IInbox
{
    void Received(Protocol p);
}

internal abstract class TestMessage : Protocol
{
    public override void process() => (getTransport()?.getSessionObject() as IInbox)?.Received(this);
}

/// <summary>Type 1: one string (compact length, UTF-8).</summary>
internal sealed class Text : TestMessage
{
    public const int TYPE = 1;

    public string value = "";

    public Text()
    {
    }

    public Text(string value) => this.value = value;

    public override int getType() => TYPE;

    public override OctetsStream marshal(OctetsStream os) => os.marshal(value);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        value = os.unmarshal_string();
        return os;
    }
}

/// <summary>Reads and writes a fixed number of single bytes.</summary>
internal abstract class FixedBytes(int count) : TestMessage
{
    public byte[] bytes = new byte[count];

    public override OctetsStream marshal(OctetsStream os)
    {
        foreach (var b in bytes)
            os.marshal(b);
        return os;
    }

    public override OctetsStream unmarshal(OctetsStream os)
    {
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] = os.unmarshal_byte();
        return os;
    }
}

/// <summary>Type 7: three bytes.</summary>
internal sealed class Three() : FixedBytes(3)
{
    public override int getType() => 7;
}

/// <summary>Type 8: two bytes.</summary>
internal sealed class Two() : FixedBytes(2)
{
    public override int getType() => 8;
}

/// <summary>Type 9: four bytes.</summary>
internal sealed class Four() : FixedBytes(4)
{
    public override int getType() => 9;
}

/// <summary>Type 66: its processing throws.</summary>
internal sealed class Bomb : TestMessage
{
    public override int getType() => 66;

    public override void process() => throw new InvalidOperationException("bomb");

    public override OctetsStream marshal(OctetsStream os) => os;

    public override OctetsStream unmarshal(OctetsStream os) => os;
}

internal static class Tables
{
    /// <summary>Text (1), Three (7), Two (8), Four (9), Bomb (66); no size limits.</summary>
    public static State All()
    {
        var s = new State();
        s.addStub<Text>(Text.TYPE, 0);
        s.addStub<Three>(7, 0);
        s.addStub<Two>(8, 0);
        s.addStub<Four>(9, 0);
        s.addStub<Bomb>(66, 0);
        return s;
    }
}
