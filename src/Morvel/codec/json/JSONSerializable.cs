namespace morvel.codec;

/// <summary>Marks a class written as a JSON object of its own instance fields, in declaration order.</summary>
public interface JSONSerializable
{
}
