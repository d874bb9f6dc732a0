namespace morvel.endpoint;

/// <summary>What kind of views a context holds.</summary>
public enum ViewContextKind
{
    /// <summary>Generated view classes.</summary>
    Static = 0,

    /// <summary>Dynamic views.</summary>
    Variant = 1,

    Script = 2,
}
