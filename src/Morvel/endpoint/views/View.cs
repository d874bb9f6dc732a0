using System.Globalization;
using morvel.codec;

namespace morvel.endpoint;

/// <summary>A view the server keeps and pushes to the client: one instance per view class in a session.</summary>
/// <remarks>
/// Its lock (<see cref="viewLock"/>, re-entrant) is held while the server's records apply and the listeners run;
/// registering and unregistering listeners take it too, so a listener may do both from inside its call.
/// </remarks>
public abstract partial class View
{
    private readonly AbstractViewContext viewContext;

    protected View(AbstractViewContext viewContext)
    {
        ArgumentNullException.ThrowIfNull(viewContext);
        this.viewContext = viewContext;
    }

    /// <summary>The view's lock; generated views read their values under it.</summary>
    protected internal Lock viewLock { get; } = new();

    /// <summary>The context that owns the view.</summary>
    public ViewContext getViewContext() => viewContext;

    /// <summary>"[class = " + class name + " ProviderId = " + provider id + " classindex = " + class index + "]".</summary>
    public override string ToString() => "[class = " + GetType().Name + " ProviderId = " + ProviderAndClass() + "]";

    private protected string ProviderAndClass() =>
        viewContext.getProviderId().ToString(CultureInfo.InvariantCulture) + " classindex = " + getClassIndex().ToString(CultureInfo.InvariantCulture);

    /// <summary>The view class's index within its provider.</summary>
    public abstract short getClassIndex();

    /// <summary>
    /// Applies one variable record for a session. An index byte with bit 7 set deletes variable (index AND 0x7F);
    /// otherwise empty data commits the variable (reported with the gathered change type, which becomes
    /// <see cref="ViewChangedType.TOUCH"/> again); a field byte with bit 7 set carries the whole new value (reported
    /// at once, <see cref="ViewChangedType.NEW"/> or <see cref="ViewChangedType.REPLACE"/>); a field byte 0 to 127
    /// carries one field of a bound variable, reported by the next commit. An index the class lacks fails with the
    /// view's lost-variable text.
    /// </summary>
    /// <remarks>Called with the view's lock held.</remarks>
    protected abstract void onData(long sessionid, byte index, byte field, Octets data, Octets dataremoved);

    /// <summary>The names of all variables of the view class, the same set for every instance.</summary>
    public abstract IReadOnlySet<string> getFieldNames();

    /// <summary>Drops every listener; the view is closed.</summary>
    public virtual void doClose()
    {
        lock (viewLock)
            listeners.Clear();
    }

    /// <summary>Sends a text to the view on the server.</summary>
    /// <exception cref="CodecException">The message could not be sent.</exception>
    public void sendMessage(string text) => viewContext.sendMessage(this, text);

    internal void doOnData(long sessionid, byte index, byte field, Octets data, Octets dataremoved) =>
        onData(sessionid, index, field, data, dataremoved);

    /// <summary>Under the view's lock, hands the visitor the value when its bit of the flags is set.</summary>
    /// <remarks>For generated views: flags and value are the view's own fields, read once the lock is held.</remarks>
    protected void visit<T>(ref int flags, int bit, ref T value, ViewVisitor<T> visitor)
    {
        ArgumentNullException.ThrowIfNull(visitor);
        lock (viewLock)
        {
            if ((flags & bit) != 0)
                visitor(value);
        }
    }

    /// <summary>The text of the failure for a record whose index names no variable of the class.</summary>
    protected string lostVarText(int index) =>
        "view \"" + this + "\" lost var index = \"" + index.ToString(CultureInfo.InvariantCulture) + "\"";
}
