namespace Quellar.Testing;

/// <summary>
/// The names of the test collections shared across the test projects. xUnit wants each collection defined in the
/// test assembly itself, so each project declares the definition with the name given here.
/// </summary>
public static class TestCollections
{
    /// <summary>Tests that run a headless host: the engine world and the host's singletons are process-wide.</summary>
    public const string Engine = "engine";
}
