namespace morvel.peer;

/// <summary>How slowly the HTTP peer sends one file: pieces of <paramref name="bytes"/> with a pause between them.</summary>
public sealed record HttpDrip(int bytes, TimeSpan interval);
