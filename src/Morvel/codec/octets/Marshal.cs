namespace morvel.codec;

/// <summary>Everything that travels on the wire: fields written and read in declaration order.</summary>
public interface Marshal
{
    /// <summary>Appends the object's fields to <paramref name="os"/> and returns it.</summary>
    OctetsStream marshal(OctetsStream os);

    /// <summary>Reads the object's fields from <paramref name="os"/> into the object and returns it.</summary>
    /// <exception cref="MarshalException">The input ended inside the object.</exception>
    OctetsStream unmarshal(OctetsStream os);
}
