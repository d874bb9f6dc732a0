namespace Quellar.Testing;

/// <summary>The one time-out rule of the tests: a wait that has not ended after this long fails instead of hanging.</summary>
public static class Waits
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);
}
