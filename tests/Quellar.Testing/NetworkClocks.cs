namespace Quellar.Testing;

/// <summary>The network framework's clocks, given for the length of a test.</summary>
public static class NetworkClocks
{
    /// <summary>
    /// Runs the authentication service's request time-outs on <paramref name="clock"/> until the result is
    /// disposed, which puts the clock before it back.
    /// </summary>
    public static IDisposable ForRequests(TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var before = morvel.util.TestHooks.OskryTime;
        morvel.util.TestHooks.OskryTime = clock;
        return new Restore(() => morvel.util.TestHooks.OskryTime = before);
    }

    private sealed class Restore(Action restore) : IDisposable
    {
        private Action? _restore = restore;

        public void Dispose() => Interlocked.Exchange(ref _restore, null)?.Invoke();
    }
}
