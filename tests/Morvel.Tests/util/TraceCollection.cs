namespace Morvel.Tests.util;

/// <summary>Every test class that writes or reads Trace's global state joins this collection.</summary>
[CollectionDefinition(Name)]
public sealed class TraceCollection
{
    public const string Name = "Trace";
}
