namespace morvel.endpoint;

/// <summary>How a view's variable changed.</summary>
public enum ViewChangedType
{
    /// <summary>The variable got its first value.</summary>
    NEW = 0,

    /// <summary>A value replaced the one before.</summary>
    REPLACE = 1,

    /// <summary>The value was committed unchanged.</summary>
    TOUCH = 2,

    /// <summary>The variable lost its value; the event carries the one it had.</summary>
    DELETE = 3,
}
