using morvel.codec;
using morvel.endpoint;
using morvel.net;
using Morvel.Tests.transport;

namespace Morvel.Tests.endpoint.views;

/// <summary>A logged-in session as the views see it: a session id the test sets and a recording transport.</summary>
internal sealed class FakeSession : EndpointManager
{
    public long sessionid = 42;
    public readonly FakeTransport transport = new() { table = morvel.endpoint.states.Endpoint.EndpointClient };
    public readonly CallLog log = new();
    /// <summary>
    /// A whole log line, as RecordingView would write it, at which onData throws instead. Null
    /// matches nothing.
    /// </summary>
    public string? failOnData;

    public long getSessionID() => sessionid;

    public long getAccountFlags() => 0;

    public ViewContext? getViewContext(int pvid, ViewContextKind kind) => null;

    public Transport? getTransport() => transport;

    public void close()
    {
    }

    public void close(Transport transport)
    {
    }

    public Listener getListener() => throw new NotSupportedException();

    public Manager? getWrapperManager() => null;
}

/// <summary>What the recording views were asked to do, in order, across views.</summary>
internal sealed class CallLog
{
    private readonly List<string> _calls = new();

    public void Add(string call)
    {
        // The list is its own lock, shared with Take.
        lock (_calls)
            _calls.Add(call);
    }

    public List<string> Take()
    {
        lock (_calls)
        {
            // Copied before the list is cleared, both under one lock, so a call added from another
            // thread lands in this result or in the next and is not lost.
            var all = _calls.ToList();
            _calls.Clear();
            return all;
        }
    }
}

/// <summary>A session view that records every record applied to it.</summary>
internal sealed class RecordingView : View
{
    public RecordingView(AbstractViewContext context) : base(context)
    {
        // The base constructor has run by now, so the session can be reached through the view
        // context.
        Session.log.Add("made view " + context.getProviderId());
    }

    private FakeSession Session => (FakeSession)getViewContext().getEndpointManager();

    public override short getClassIndex() => 3;

    public override IReadOnlySet<string> getFieldNames() => new HashSet<string> { "a" };

    protected override void onData(long sessionid, byte index, byte field, Octets data, Octets dataremoved)
    {
        // Session 42, index 0, field 0x80 and the bytes 1 and 2 give "data 42 00 80 01 02".
        // Without data the line ends in a space, which expected texts must include.
        var call = "data " + sessionid + " " + index.ToString("X2") + " " + field.ToString("X2") + " " + Hex.Of(data);
        // Checked before the call is logged, so a failing record leaves no line.
        if (call == Session.failOnData)
            throw new InvalidOperationException("failed " + call);
        Session.log.Add(call);
    }

    public override void doClose()
    {
        // The line is added only once the base class has closed without throwing.
        base.doClose();
        Session.log.Add("close " + getClassIndex());
    }
}

/// <summary>A temporary view that records its calls and records.</summary>
internal sealed class RecordingTemporaryView : TemporaryView
{
    public RecordingTemporaryView(AbstractViewContext context) : base(context)
    {
        Log.Add("made temp " + context.getProviderId());
    }

    private CallLog Log => ((FakeSession)getViewContext().getEndpointManager()).log;

    public override short getClassIndex() => 2;

    public override IReadOnlySet<string> getFieldNames() => new HashSet<string>();

    /// <summary>
    /// Read at each call, because the instance index is not part of construction; the constructor
    /// logs without it.
    /// </summary>
    private string Me => "#" + getInstanceIndex() + " ";

    protected override void onData(long sessionid, byte index, byte field, Octets data, Octets dataremoved) =>
        Log.Add(Me + "data " + sessionid + " " + index.ToString("X2"));

    /// <summary>
    /// Sorted, so the line does not depend on the order of the collection.
    /// </summary>
    protected override void onOpen(ICollection<long> sessionids) => Log.Add(Me + "open " + string.Join(",", sessionids.Order()));

    protected override void onClose() => Log.Add(Me + "onClose");

    protected override void onAttach(long sessionid) => Log.Add(Me + "attach " + sessionid);

    /// <summary>
    /// Overridden next to onDetach, and neither calls its base, so the log tells which of the two
    /// was entered.
    /// </summary>
    protected override void detach(long sessionid, byte reason) => Log.Add(Me + "detach " + sessionid + " " + reason);

    protected override void onDetach(long sessionid, byte reason) => Log.Add(Me + "onDetach");
}

/// <summary>A view class that is abstract, so no context can make it.</summary>
internal abstract class UnmakeableView(AbstractViewContext context) : View(context);

/// <summary>A view class whose constructor takes no context.</summary>
internal sealed class ContextlessView : View
{
    /// <summary>
    /// The null only satisfies the base constructor. What matters is that the sole constructor has
    /// no context parameter.
    /// </summary>
    public ContextlessView() : base(null!)
    {
    }

    public override short getClassIndex() => 9;

    public override IReadOnlySet<string> getFieldNames() => new HashSet<string>();

    protected override void onData(long sessionid, byte index, byte field, Octets data, Octets dataremoved)
    {
    }
}
