using morvel.codec;
using morvel.providerendpoint;

namespace morvel.peer;

/// <summary>Variable records as a provider sends them.</summary>
public static class ViewRecords
{
    /// <summary>The field byte of a whole value.</summary>
    public const byte WholeValue = 0x80;

    /// <summary>The index bit of a deleted variable.</summary>
    public const byte Deleted = 0x80;

    /// <summary>A variable's whole new value.</summary>
    public static ViewVariableData whole(byte index, Octets data) => new(index, WholeValue, data, new Octets());

    public static ViewVariableData whole(byte index, int value) => whole(index, new OctetsStream().marshal(value));

    public static ViewVariableData whole(byte index, string value) => whole(index, new OctetsStream().marshal(value));

    /// <summary>One field of a bound variable, with the keys or elements removed from it.</summary>
    public static ViewVariableData field(byte index, byte field, Octets data, Octets removed)
    {
        if (field >= 0x80)
            throw new ArgumentOutOfRangeException(nameof(field), "a field number is 0 to 127");
        return new ViewVariableData(index, field, data, removed);
    }

    /// <summary>The commit that reports a bound variable's gathered changes.</summary>
    public static ViewVariableData commit(byte index) => new(index, 0, new Octets(), new Octets());

    /// <summary>Deletes the variable.</summary>
    public static ViewVariableData delete(byte index) => new((byte)(index | Deleted), 0, new Octets(), new Octets());
}
