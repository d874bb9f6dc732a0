namespace morvel.endpoint.variant;

/// <summary>The handler of temporary views nobody handles: it does nothing.</summary>
public sealed class HollowTempViewHandler : TemporaryViewHandler
{
    public void onOpen(VariantView view, ICollection<long> sessionids)
    {
    }

    public void onClose(VariantView view)
    {
    }

    public void onAttach(VariantView view, long sessionid)
    {
    }

    public void onDetach(VariantView view, long sessionid, int reason)
    {
    }
}
