namespace Platform;

/// <summary>Operations whose work runs elsewhere and that complete on the main thread, polled once per frame.</summary>
internal sealed class PendingOperations
{
    private readonly List<IPolledOperation> _pending = new();

    public int Count => _pending.Count;

    public void Add(IPolledOperation op) => _pending.Add(op);

    public void Poll()
    {
        // Completion handlers may start new operations; those wait for the next frame.
        var end = _pending.Count;
        var removed = false;
        for (var i = 0; i < end; i++)
        {
            bool done;
            try
            {
                done = _pending[i].Poll();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                done = true;
            }
            if (done)
            {
                _pending[i] = null!;
                removed = true;
            }
        }
        if (removed)
            _pending.RemoveAll(static op => op is null);
    }
}

/// <summary>An operation the frame loop polls until it reports done.</summary>
internal interface IPolledOperation
{
    bool Poll();
}
