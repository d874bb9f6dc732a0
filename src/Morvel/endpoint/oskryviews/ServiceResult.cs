using morvel.codec;
using morvel.oskryviews;

namespace morvel.endpoint.oskryviews;

/// <summary>
/// The authentication service's temporary view (class 1): its one variable "result" (index 0) carries the answer
/// to one request.
/// </summary>
public sealed class ServiceResult : TemporaryView
{
    private const int ResultBit = 1;
    private const string ResultName = "result";

    private static readonly IReadOnlySet<string> s_names = new HashSet<string> { ResultName };
    private static volatile int s_pvid;

    private int __flags__;
    private ViewChangedType __type__ = ViewChangedType.TOUCH;
    private Result result = new();

    public ServiceResult(AbstractViewContext context) : base(context)
    {
        s_pvid = context.getProviderId();
    }

    /// <summary>The provider id of the context that made the last instance; 0 before any.</summary>
    public static int __pvid__ => s_pvid;

    public override short getClassIndex() => 1;

    public override IReadOnlySet<string> getFieldNames() => s_names;

    /// <summary>The open view of that instance in the default session.</summary>
    /// <exception cref="InvalidOperationException">No session is logged in.</exception>
    public static ServiceResult? getInstance(int instanceindex) => getInstance(ServiceViews.defaultManager(), instanceindex);

    public static ServiceResult? getInstance(EndpointManager manager, int instanceindex) => getInstance(manager, s_pvid, instanceindex);

    /// <summary>The open view in the manager's static context of <paramref name="pvid"/>; none without it.</summary>
    public static ServiceResult? getInstance(EndpointManager manager, int pvid, int instanceindex)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return manager.getViewContext(pvid, ViewContextKind.Static)?.findTemporaryView(1, instanceindex) as ServiceResult;
    }

    /// <summary>Under the view's lock, hands the visitor the answer once there is one.</summary>
    public void visitResult(ViewVisitor<Result> visitor) => visit(ref __flags__, ResultBit, ref result, visitor);

    protected override void onData(long sessionid, byte index, byte field, Octets data, Octets dataremoved)
    {
        if ((index & 0x80) != 0)
        {
            CheckIndex(index & 0x7F);
            __flags__ &= ~ResultBit;
            onViewChanged(sessionid, ResultName, result, ViewChangedType.DELETE);
            return;
        }
        if (data.size() == 0)
        {
            CheckIndex(index);
            var type = __type__;
            __type__ = ViewChangedType.TOUCH;
            onViewChanged(sessionid, ResultName, result, type);
            return;
        }
        if ((field & 0x80) != 0)
        {
            CheckIndex(index);
            bool had = (__flags__ & ResultBit) != 0;
            __flags__ |= ResultBit;
            result = ViewDataReader.readBean(data, new Result());
            onViewChanged(sessionid, ResultName, result, had ? ViewChangedType.REPLACE : ViewChangedType.NEW);
        }
        // A field of a bound structure: the answer is a bean, it has none.
    }

    private void CheckIndex(int index)
    {
        if (index != 0)
            throw new InvalidOperationException(lostVarText(index));
    }

    protected override void onOpen(ICollection<long> sessionids) => OskryService.onResultViewOpen(this);

    protected override void onClose()
    {
    }

    protected override void onAttach(long sessionid)
    {
    }

    protected override void detach(long sessionid, byte reason) => onDetach(sessionid, reason);

    protected override void onDetach(long sessionid, byte reason)
    {
    }
}
