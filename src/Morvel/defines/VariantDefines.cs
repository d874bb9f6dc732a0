using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>The declarations of a provider's dynamic views, received in the login reply.</summary>
[Bean]
public partial class VariantDefines : Marshal
{
    public const int BASE_TYPE_BINARY = 1;
    public const int BASE_TYPE_BOOLEAN = 2;
    public const int BASE_TYPE_BYTE = 3;
    public const int BASE_TYPE_DOUBLE = 4;
    public const int BASE_TYPE_FLOAT = 5;
    public const int BASE_TYPE_INT = 6;
    public const int BASE_TYPE_LIST = 7;
    public const int BASE_TYPE_LONG = 8;
    public const int BASE_TYPE_MAP = 9;
    public const int BASE_TYPE_SET = 10;
    public const int BASE_TYPE_SHORT = 11;
    public const int BASE_TYPE_STRING = 12;
    public const int BASE_TYPE_VECTOR = 13;
    /// <summary>Type codes from this one up name the <see cref="VariantBeanDefine"/> of that <c>type</c>; those below are base types.</summary>
    public const int BASE_TYPE_MAX = 32;

    /// <summary>Name id to name text.</summary>
    public Dictionary<int, string> namedict;

    /// <summary>The bean types that variables may hold.</summary>
    public List<VariantBeanDefine> beans;

    /// <summary>The views.</summary>
    public List<VariantViewDefine> views;
}
