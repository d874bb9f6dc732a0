namespace Vantor.Tests.net;

/// <summary>
/// Tests that touch the network framework's global state (engine, main-thread queue, trace) run alone; with the
/// engine collection also unparallelised, the two never overlap.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetCollection
{
    public const string Name = "vantor-net";
}
