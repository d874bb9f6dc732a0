using morvel.codec;

namespace morvel.endpoint.variant;

/// <summary>Writes values of one declared kind to a stream and reads them back, without tags.</summary>
public interface MarshalMethod
{
    /// <summary>Appends <paramref name="v"/> in this method's form; a value of another kind is written as this kind's answer for it.</summary>
    /// <exception cref="OverflowException">A number does not convert to this method's number type; what was written before stays.</exception>
    OctetsStream marshal(OctetsStream os, Variant v);

    /// <summary>Reads one value from the stream's position.</summary>
    /// <exception cref="MarshalException">The data ends before the value does.</exception>
    Variant unmarshal(OctetsStream os);

    /// <summary>The declaration this method writes.</summary>
    Declaration getDeclaration();
}
