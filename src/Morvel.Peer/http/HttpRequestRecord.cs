namespace morvel.peer;

/// <summary>One request as the HTTP peer received it: the headers a client's caching and resuming depend on, raw.</summary>
/// <param name="method">The request method.</param>
/// <param name="path">The path, without query.</param>
/// <param name="range">The Range header, or null when absent.</param>
/// <param name="ifNoneMatch">The If-None-Match header, or null when absent (empty when sent empty).</param>
public sealed record HttpRequestRecord(string method, string path, string? range, string? ifNoneMatch);
