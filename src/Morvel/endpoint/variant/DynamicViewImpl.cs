using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using morvel.codec;

namespace morvel.endpoint.variant;

/// <summary>
/// The values of one dynamic view and the rules that apply the server's records to them: plain variables, member
/// variables (one value per member session), bound structures updated field by field.
/// </summary>
/// <remarks>Owned by its view; every operation runs under the view's lock.</remarks>
public sealed class DynamicViewImpl
{
    /// <summary>Tells the owning view's listeners of a change.</summary>
    public delegate void FireViewChanged(long sessionid, string fieldname, Variant? value, ViewChangedType type);

    private const byte DeletedIndexBit = 0x80;
    private const byte WholeValueFieldBit = 0x80;

    private readonly ViewDefine define;
    private readonly Dictionary<byte, VariableDefine> vardefMap = new();
    private readonly Dictionary<string, ControlDefine> ctrldefMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Variant> variableMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Variant> subscribeMap = new(StringComparer.Ordinal);
    private readonly HashSet<string> fieldnames = new(StringComparer.Ordinal);
    private ViewChangedType type = ViewChangedType.TOUCH;

    /// <exception cref="ArgumentException">Two variables or controls share an index, or two controls a name.</exception>
    public DynamicViewImpl(int providerId, ViewDefine define)
    {
        ArgumentNullException.ThrowIfNull(define);
        this.providerId = providerId;
        this.define = define;
        foreach (var v in define.getVars())
        {
            vardefMap.Add(v.varindex, v);
            fieldnames.Add(v.name);
        }
        foreach (var c in define.getCtrls())
            ctrldefMap.Add(c.name, c);
    }

    public int providerId { get; }

    public string viewName => define.viewName;

    public short classindex => define.classindex;

    internal ViewDefine getDefine() => define;

    /// <summary>The names of every variable, plain and member.</summary>
    public IReadOnlySet<string> getFieldNames() => fieldnames;

    /// <summary>The class's qualified name, which the lost-variable text carries.</summary>
    public override string ToString() => "morvel.endpoint.variant.DynamicViewImpl";

    /// <exception cref="ArgumentException">The view has no such control: "unknown control name " and the quoted name.</exception>
    internal ControlDefine getControl(string ctrlname)
    {
        ArgumentNullException.ThrowIfNull(ctrlname);
        return ctrldefMap.TryGetValue(ctrlname, out var c) ? c : throw new ArgumentException("unknown control name \"" + ctrlname + "\"");
    }

    /// <summary>Applies one record of session <paramref name="sessionid"/>; see <see cref="View"/> for the record's forms.</summary>
    /// <exception cref="InvalidDataException">No variable of the index, or no bean field of the number.</exception>
    /// <exception cref="MarshalException">The data does not decode by the variable's declaration.</exception>
    public void onData(long sessionid, byte index, byte field, Octets data, Octets dataremoved, FireViewChanged fire)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(dataremoved);
        ArgumentNullException.ThrowIfNull(fire);
        if (!vardefMap.TryGetValue((byte)(index & ~DeletedIndexBit), out var d))
            ThrowLost(index);
        if ((index & DeletedIndexBit) != 0)
        {
            // The gathered type stays for the next commit.
            fire(sessionid, d.name, Delete(d, sessionid), ViewChangedType.DELETE);
            return;
        }
        if (data.size() == 0)
        {
            var committed = d.isSubscribe ? MemberEntry(d.name, sessionid) : variableMap.GetValueOrDefault(d.name);
            var gathered = type;
            type = ViewChangedType.TOUCH;
            fire(sessionid, d.name, committed, gathered);
            return;
        }
        if ((field & WholeValueFieldBit) == 0)
        {
            ApplyField(d, field, data, dataremoved);
            return;
        }
        var v = d.method.unmarshal(OctetsStream.wrap(data));
        Variant old;
        if (d.isSubscribe)
        {
            if (!subscribeMap.TryGetValue(d.name, out var members))
                subscribeMap.Add(d.name, members = Variant.createMap());
            old = members.mapInsert(Variant.create(sessionid), v);
        }
        else
        {
            old = variableMap.GetValueOrDefault(d.name, Variant.Null);
            variableMap[d.name] = v;
        }
        fire(sessionid, d.name, v, old.isNull() ? ViewChangedType.NEW : ViewChangedType.REPLACE);
    }

    // A member's entry goes from the member map (Null when it had none); a plain value from the variables (none when unset).
    private Variant? Delete(VariableDefine d, long sessionid)
    {
        if (d.isSubscribe)
        {
            if (!subscribeMap.TryGetValue(d.name, out var members))
                return Variant.Null;
            return members.getMapValue().Remove(Variant.create(sessionid), out var old) ? old : Variant.Null;
        }
        return variableMap.Remove(d.name, out var value) ? value : null;
    }

    private Variant MemberEntry(string name, long sessionid) =>
        subscribeMap.TryGetValue(name, out var members) && members.getMapValue().TryGetValue(Variant.create(sessionid), out var v) ? v : Variant.Null;

    // One field of a bound structure. The structure lives once per view, with the plain variables, also for a member
    // variable; the change is reported by the next commit.
    private void ApplyField(VariableDefine d, byte field, Octets data, Octets dataremoved)
    {
        if (variableMap.TryGetValue(d.name, out var bound))
        {
            type = ViewChangedType.REPLACE;
        }
        else
        {
            type = ViewChangedType.NEW;
            variableMap.Add(d.name, bound = Variant.createStruct());
        }
        if (!d.bindVars.TryGetValue(field, out var b))
            throw new InvalidDataException("view " + define.viewName + " variable " + d.name + " has no field " + field.ToString(CultureInfo.InvariantCulture));
        var current = bound.getVariant(b.name);
        switch (b.method.getDeclaration().getType())
        {
            case VariantType.Map:
                var added = b.method.unmarshal(OctetsStream.wrap(data));
                if (current.isNull())
                {
                    bound.setValue(b.name, current = added);
                }
                else
                {
                    // A key already held takes the new value rather than failing the message.
                    foreach (var (k, v) in added.getMapValue())
                        current.mapInsert(k, v);
                }
                foreach (var k in Removed(b, dataremoved))
                    current.getMapValue().Remove(k);
                break;
            case VariantType.Set:
                if (current.isNull())
                {
                    bound.setValue(b.name, current = b.method.unmarshal(OctetsStream.wrap(data)));
                }
                else
                {
                    foreach (var e in b.vectorMethod!.unmarshal(OctetsStream.wrap(data)).getCollectionValue())
                        current.collectionInsert(e);
                }
                foreach (var e in Removed(b, dataremoved))
                    current.getCollectionValue().Remove(e);
                break;
            default:
                bound.setValue(b.name, b.method.unmarshal(OctetsStream.wrap(data)));
                break;
        }
    }

    // Empty removed data removes nothing; read as a vector it would be short input.
    private static ICollection<Variant> Removed(BindVarDefine b, Octets dataremoved) =>
        dataremoved.size() == 0 ? Array.Empty<Variant>() : b.vectorMethod!.unmarshal(OctetsStream.wrap(dataremoved)).getCollectionValue();

    /// <summary>Drops a member session's values from every member variable; nobody is told.</summary>
    public void removeSession(long sessionid)
    {
        var key = Variant.create(sessionid);
        foreach (var members in subscribeMap.Values)
            members.getMapValue().Remove(key);
    }

    /// <summary>Hands the visitor the variable's value, else its member map, else a new empty map.</summary>
    /// <exception cref="ArgumentException">"In View " + view + " field " + field + " not exists.".</exception>
    public void visitField(string fieldname, ViewVisitor<Variant> visitor)
    {
        ArgumentNullException.ThrowIfNull(fieldname);
        ArgumentNullException.ThrowIfNull(visitor);
        if (!fieldnames.Contains(fieldname))
            throw new ArgumentException("In View " + define.viewName + " field " + fieldname + " not exists.");
        visitor(variableMap.GetValueOrDefault(fieldname) ?? subscribeMap.GetValueOrDefault(fieldname) ?? Variant.createMap());
    }

    [DoesNotReturn]
    private void ThrowLost(byte index) =>
        throw new InvalidDataException("view \"" + this + "\" lost var index = \"" + index.ToString(CultureInfo.InvariantCulture) + "\"");
}
