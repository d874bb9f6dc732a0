namespace morvel.endpoint.variant;

/// <summary>Told what happens to the instances of one temporary dynamic view.</summary>
/// <remarks>Called with the view's lock held, on the thread that applies the session's messages.</remarks>
public interface TemporaryViewHandler
{
    /// <summary>The server opened the instance (again) with these member sessions.</summary>
    void onOpen(VariantView view, ICollection<long> sessionids);

    /// <summary>The instance was closed, or the session ended.</summary>
    void onClose(VariantView view);

    /// <summary>A member session joined.</summary>
    void onAttach(VariantView view, long sessionid);

    /// <summary>A member session left; its values are dropped after this call.</summary>
    void onDetach(VariantView view, long sessionid, int reason);
}
