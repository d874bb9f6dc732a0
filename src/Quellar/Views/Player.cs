using morvel.codec;
using morvel.endpoint;

namespace Quellar.Views;

/// <summary>The player's session view of the game server's provider 200: variables 0 "name" and 1 "gold".</summary>
/// <remarks>Written as the view generator writes a view class; its values are read under the view's lock.</remarks>
public sealed class Player : View
{
    public const short CLASS_INDEX = 0;

    private static readonly IReadOnlySet<string> s_fieldNames = new HashSet<string>(StringComparer.Ordinal) { "name", "gold" };

    // The provider id of the context that last made a Player; getInstance looks there.
    private static volatile int __pvid__;

    private int __flags__;
    private string name = "";
    private int gold;

    public Player(AbstractViewContext context) : base(context)
    {
        __pvid__ = context.getProviderId();
    }

    /// <summary>The player view of the default session, or none before its login.</summary>
    /// <exception cref="InvalidOperationException">No session has logged in.</exception>
    public static Player? getInstance() =>
        getInstance(Endpoint.getDefaultEndpointManager() ?? throw new InvalidOperationException("no session has logged in"));

    public static Player? getInstance(EndpointManager manager) => getInstance(manager, __pvid__);

    /// <summary>The player view in the manager's static context of the provider, made on first use.</summary>
    public static Player? getInstance(EndpointManager manager, int pvid)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return manager.getViewContext(pvid, ViewContextKind.Static)?.getSessionOrGlobalView(CLASS_INDEX) as Player;
    }

    public override short getClassIndex() => CLASS_INDEX;

    public override IReadOnlySet<string> getFieldNames() => s_fieldNames;

    /// <summary>Calls the visitor with the name when the view has one.</summary>
    public void visitName(ViewVisitor<string> visitor) => visit(ref __flags__, 1, ref name, visitor);

    /// <summary>Calls the visitor with the gold when the view has it.</summary>
    public void visitGold(ViewVisitor<int> visitor) => visit(ref __flags__, 2, ref gold, visitor);

    /// <summary>Asks the server for gold.</summary>
    /// <exception cref="CodecException">The control could not be sent.</exception>
    public void Claim(int amount) => new Claim(this, amount).send();

    protected override void onData(long sessionid, byte index, byte field, Octets data, Octets dataremoved)
    {
        int var = index & 0x7F;
        if (var > 1)
            throw new InvalidOperationException(lostVarText(var));
        int bit = 1 << var;
        bool had = (__flags__ & bit) != 0;
        if ((index & 0x80) != 0)
        {
            __flags__ &= ~bit;
            Report(sessionid, var, ViewChangedType.DELETE);
        }
        else if (data.size() == 0)
        {
            // Neither variable is a bound structure, so nothing gathers between commits.
            Report(sessionid, var, ViewChangedType.TOUCH);
        }
        else if ((field & 0x80) != 0)
        {
            if (var == 0)
                name = ViewDataReader.readString(data);
            else
                gold = ViewDataReader.readInt(data);
            __flags__ |= bit;
            Report(sessionid, var, had ? ViewChangedType.REPLACE : ViewChangedType.NEW);
        }
    }

    private void Report(long sessionid, int var, ViewChangedType type)
    {
        if (var == 0)
            onViewChanged(sessionid, "name", name, type);
        else
            onViewChanged(sessionid, "gold", gold, type);
    }
}
