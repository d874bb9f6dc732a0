using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using morvel.codec;

namespace morvel.endpoint;

/// <summary>Reads a whole value out of one variable record, for generated views.</summary>
/// <remarks>The number readers allocate nothing; a record too short for its value fails with a text saying so.</remarks>
public static class ViewDataReader
{
    public static int readInt(Octets data) => BinaryPrimitives.ReadInt32BigEndian(Take(data, 4));

    public static long readLong(Octets data) => BinaryPrimitives.ReadInt64BigEndian(Take(data, 8));

    /// <exception cref="InvalidDataException">The record ends inside the text.</exception>
    public static string readString(Octets data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return OctetsStream.wrap(data).unmarshal_string();
        }
        catch (MarshalException)
        {
            ThrowShort(data.size(), "text");
            return "";
        }
    }

    /// <summary>Reads a bean's fields in its own order.</summary>
    /// <exception cref="InvalidDataException">The record ends inside the bean.</exception>
    public static T readBean<T>(Octets data, T bean) where T : Marshal
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(bean);
        try
        {
            bean.unmarshal(OctetsStream.wrap(data));
            return bean;
        }
        catch (MarshalException)
        {
            ThrowShort(data.size(), typeof(T).Name);
            return bean;
        }
    }

    private static ReadOnlySpan<byte> Take(Octets data, int n)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.size() < n)
            ThrowShort(data.size(), n.ToString(CultureInfo.InvariantCulture) + "-byte number");
        return data.array().AsSpan(0, n);
    }

    [DoesNotReturn]
    private static void ThrowShort(int size, string what) =>
        throw new InvalidDataException("view data too short: " + size.ToString(CultureInfo.InvariantCulture) + " bytes for a " + what);
}
