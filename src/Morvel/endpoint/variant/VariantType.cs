namespace morvel.endpoint.variant;

/// <summary>The kinds of a dynamic value. <see cref="Object"/> appears only in declarations: an element of any kind.</summary>
public enum VariantType
{
    Null = 0,
    Boolean = 1,
    Byte = 2,
    Short = 3,
    Int = 4,
    Long = 5,
    Float = 6,
    Double = 7,
    String = 8,
    Binary = 9,
    List = 10,
    Vector = 11,
    Set = 12,
    Map = 13,
    Struct = 14,
    Object = 15,
}
