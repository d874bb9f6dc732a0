namespace morvel.util;

/// <summary>Turns a value into its text form whenever a value must become a text parameter.</summary>
public delegate string ToStringCast(object? obj);
