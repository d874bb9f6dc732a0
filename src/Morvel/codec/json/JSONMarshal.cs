namespace morvel.codec;

/// <summary>An object that writes itself as one JSON object through a <see cref="JSONBuilder"/>.</summary>
public interface JSONMarshal : JSONSerializable
{
    /// <summary>Writes the object: <c>begin</c>, per member name, <c>colon</c>, value, <c>comma</c>, then <c>end</c>.</summary>
    void marshal(JSONBuilder jb);
}
