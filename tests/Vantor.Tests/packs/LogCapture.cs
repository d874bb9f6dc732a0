using Platform;

namespace Vantor.Tests.packs;

/// <summary>Collects engine log lines written on this thread while it is alive.</summary>
internal sealed class LogCapture() : Quellar.Testing.LogCapture(thisThreadOnly: true)
{
    public IReadOnlyList<LogEntry> Lines => Entries;
}
