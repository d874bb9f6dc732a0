namespace morvel.codec;

/// <summary>A text sink the JSON encoder writes to.</summary>
public interface Appendable
{
    /// <summary>Appends one character; returns the sink.</summary>
    Appendable Append(char c);

    /// <summary>Appends a text; returns the sink.</summary>
    Appendable Append(string s);
}
