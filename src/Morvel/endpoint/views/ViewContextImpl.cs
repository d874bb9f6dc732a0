using System.Globalization;

namespace morvel.endpoint;

/// <summary>
/// The store behind every view context: one provider's session and global views by class index and its open
/// temporary views by key, made on demand through a factory, and the application of the provider's view data.
/// </summary>
/// <remarks>
/// Its lock guards the two maps only: every map operation holds it for its own duration and releases it before any
/// view operation, except <see cref="clear"/>, which closes the views under it (context lock, then each view's).
/// </remarks>
public sealed partial class ViewContextImpl
{
    /// <summary>Makes a context's views by class index.</summary>
    public interface createViewInstance
    {
        int getProviderId();

        /// <summary>A new view of the class, or none when the class index is not registered.</summary>
        View? createView(short classindex);
    }

    private readonly Lock _lock = new();
    private readonly EndpointManager netmanager;
    private readonly createViewInstance createview;
    private readonly Dictionary<short, View> viewmap = new();
    private readonly Dictionary<long, TemporaryView> tempviewmap = new();

    /// <param name="createview">The factory of the context's views.</param>
    /// <param name="netmanager">The session; its session id is the own session's.</param>
    public ViewContextImpl(createViewInstance createview, EndpointManager netmanager)
    {
        ArgumentNullException.ThrowIfNull(createview);
        ArgumentNullException.ThrowIfNull(netmanager);
        this.createview = createview;
        this.netmanager = netmanager;
    }

    /// <summary>Bits 32–47: the class index as unsigned 16 bits; bits 0–31: the instance index as unsigned 32 bits.</summary>
    public static long getTemporaryViewKey(short classindex, int instanceindex) =>
        (long)(ushort)classindex << 32 | (uint)instanceindex;

    public int getProviderId() => createview.getProviderId();

    public EndpointManager getEndpointManager() => netmanager;

    /// <summary>The view of the class, made on first use; none when the factory knows no such class.</summary>
    public View? getSessionOrGlobalView(short classindex)
    {
        lock (_lock)
        {
            if (viewmap.TryGetValue(classindex, out var v))
                return v;
            v = createview.createView(classindex);
            if (v is not null)
                viewmap[v.getClassIndex()] = v;
            return v;
        }
    }

    /// <summary>The open temporary view under the key, or none.</summary>
    public TemporaryView? findTemporaryView(short classindex, int instanceindex)
    {
        lock (_lock)
            return tempviewmap.GetValueOrDefault(getTemporaryViewKey(classindex, instanceindex));
    }

    // As getSessionOrGlobalView, for view data: a class the provider lacks is the server's fault.
    internal View getViewInstance(short classindex) =>
        getSessionOrGlobalView(classindex) ?? throw new InvalidOperationException(
            "unknown view class pvid = " + Text(getProviderId()) + " classindex = " + Text(classindex));

    internal TemporaryView getTemporaryView(short classindex, int instanceindex)
    {
        long key = getTemporaryViewKey(classindex, instanceindex);
        lock (_lock)
        {
            if (tempviewmap.TryGetValue(key, out var open))
                return open;
            var v = createview.createView(classindex) ?? throw new InvalidOperationException(
                "unknown temp view class pvid = " + Text(getProviderId()) + " classindex = " + Text(classindex)
                + " instanceindex = " + Text(instanceindex));
            if (v is not TemporaryView t)
                throw new InvalidCastException("view class " + v.GetType().FullName + " of classindex " + Text(classindex) + " is not a temporary view");
            t.setInstanceIndex(instanceindex);
            tempviewmap.Add(key, t);
            return t;
        }
    }

    internal TemporaryView? closeTemporaryView(short classindex, int instanceindex)
    {
        lock (_lock)
            return tempviewmap.Remove(getTemporaryViewKey(classindex, instanceindex), out var v) ? v : null;
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
