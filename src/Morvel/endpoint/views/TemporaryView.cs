using System.Globalization;

namespace morvel.endpoint;

/// <summary>
/// A view of which the server opens any number of instances, told apart by an instance index, and shares each with
/// a set of member sessions.
/// </summary>
public abstract class TemporaryView : View
{
    // Written once by the context before the view is published; volatile, so every reader sees it.
    private volatile int instanceindex;

    protected TemporaryView(AbstractViewContext viewContext) : base(viewContext)
    {
    }

    public int getInstanceIndex() => instanceindex;

    internal void setInstanceIndex(int index) => instanceindex = index;

    /// <summary>"[class = " + name + " ProviderId = " + id + " classindex = " + index + " instanceindex = " + instance + "]".</summary>
    public override string ToString() =>
        "[class = " + GetType().Name + " ProviderId = " + ProviderAndClass() + " instanceindex = " + getInstanceIndex().ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>Drops the listeners, then tells the view it is closed.</summary>
    public override void doClose()
    {
        lock (viewLock)
        {
            base.doClose();
            onClose();
        }
    }

    /// <summary>The server opened the view (again) with these member sessions, each once.</summary>
    protected abstract void onOpen(ICollection<long> sessionids);

    /// <summary>The server closed the view.</summary>
    protected abstract void onClose();

    /// <summary>A member session joined.</summary>
    protected abstract void onAttach(long sessionid);

    /// <summary>A member session left, for the reason given; what the context calls.</summary>
    protected abstract void detach(long sessionid, byte reason);

    /// <summary>The notification of a member's leaving, for view classes whose <see cref="detach"/> passes it on.</summary>
    protected abstract void onDetach(long sessionid, byte reason);

    internal void doOnOpen(ICollection<long> sessionids) => onOpen(sessionids);

    internal void doOnClose() => onClose();

    internal void doOnAttach(long sessionid) => onAttach(sessionid);

    internal void doDetach(long sessionid, byte reason) => detach(sessionid, reason);
}
