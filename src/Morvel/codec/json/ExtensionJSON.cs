namespace morvel.codec;

/// <summary>Number-kind tests that read as members of <see cref="JSON"/>.</summary>
public static class ExtensionJSON
{
    /// <summary>The value is an integer.</summary>
    public static bool isLong(this JSON json) => json.data is long;

    /// <summary>The value is a double.</summary>
    public static bool isDouble(this JSON json) => json.data is double;
}
