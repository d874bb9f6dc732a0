namespace Morvel.BeanGenerator;

/// <summary>How a field travels, compares and hashes.</summary>
internal enum FieldKind
{
    /// <summary>bool, byte, short, char, int or long: compared with ==.</summary>
    Integral,

    /// <summary>float or double: compared by the value's own Equals, so NaN equals NaN.</summary>
    Real,

    /// <summary>string.</summary>
    Text,

    /// <summary>Octets, read as a new value.</summary>
    Octets,

    /// <summary>A nested bean, read in place.</summary>
    Bean,

    /// <summary>A list, linked list or hash set, read by appending.</summary>
    Collection,

    /// <summary>A dictionary or sorted dictionary, read by storing each pair.</summary>
    Map,
}
