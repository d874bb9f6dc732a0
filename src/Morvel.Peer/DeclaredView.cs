using System.Globalization;
using morvel.codec;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.variant;
using morvel.providerendpoint;

namespace morvel.peer;

/// <summary>
/// One declared dynamic view: declares its variables, member variables and controls, in that order, numbering them
/// as the client does, and writes their records and reads their controls by name.
/// </summary>
public sealed class DeclaredView
{
    private readonly VariantDefinesBuilder builder;
    private readonly defines.VariantViewDefine define;
    private readonly Dictionary<string, (byte index, DeclaredType type)> variables = new(StringComparer.Ordinal);
    private readonly Dictionary<byte, (string name, MarshalMethod method)> controls = new();
    private int next;

    internal DeclaredView(VariantDefinesBuilder builder, defines.VariantViewDefine define, string name)
    {
        this.builder = builder;
        this.define = define;
        this.name = name;
    }

    public string name { get; }

    public short classindex => define.clsindex;

    /// <summary>Declares one of the view's own variables; a bound one's bean fields may be sent one by one.</summary>
    /// <returns>The variable's index.</returns>
    public byte variable(string name, DeclaredType type, bool bind = false)
    {
        InOrder(define.subs.Count == 0 && define.ctrls.Count == 0, "variables come before member variables and controls");
        define.vars.Add(new(builder.nameId(name), type.type, type.typeKey, type.typeValue, bind));
        return Declare(name, type);
    }

    /// <summary>Declares a member variable of a temporary view: one value per member session.</summary>
    /// <returns>The variable's index.</returns>
    public byte member(string name, DeclaredType type, bool bind = false)
    {
        InOrder(define.ctrls.Count == 0, "member variables come before controls");
        define.subs.Add(new(builder.nameId(name), type.type, type.typeKey, type.typeValue, bind));
        return Declare(name, type);
    }

    /// <summary>Declares a control with its parameters in wire order.</summary>
    /// <returns>The control's index.</returns>
    public byte control(string name, params (string name, DeclaredType type)[] parameters)
    {
        define.ctrls.Add(new(builder.nameId(name), parameters.Select(p => p.type.define(builder.nameId(p.name))).ToList()));
        byte index = Next();
        controls.Add(index, (name, VariantDefinesBuilder.structure(parameters).createMarshalMethod()));
        return index;
    }

    /// <summary>The index the client numbers the variable with.</summary>
    public byte indexOf(string variable) => Find(variable).index;

    /// <summary>The variable's whole new value.</summary>
    public ViewVariableData whole(string variable, Variant value)
    {
        var (index, type) = Find(variable);
        return ViewRecords.whole(index, Write(type.declaration, value));
    }

    /// <summary>One field of a bound variable, its whole value; reported by the next commit.</summary>
    public ViewVariableData field(string variable, string field, Variant value)
    {
        var (index, number, declaration) = Field(variable, field);
        return ViewRecords.field(index, number, Write(declaration, value), new Octets());
    }

    /// <summary>
    /// A set or map field of a bound variable that the client holds already: elements added (for a map, its entries)
    /// and removed (for a map, its keys), each a vector of elements or keys.
    /// </summary>
    public ViewVariableData fieldChange(string variable, string field, Variant added, Variant removed)
    {
        var (index, number, declaration) = Field(variable, field);
        var (addedAs, removedAs) = declaration switch
        {
            MapDeclaration m => (declaration, m.getKey()),
            CollectionDeclaration c when c.getType() == VariantType.Set => (Vector(c.getValue()), c.getValue()),
            _ => throw new ArgumentException("field " + field + " of " + variable + " is no set or map"),
        };
        return ViewRecords.field(index, number, Write(addedAs, added), Write(Vector(removedAs), removed));
    }

    public ViewVariableData commit(string variable) => ViewRecords.commit(Find(variable).index);

    public ViewVariableData delete(string variable) => ViewRecords.delete(Find(variable).index);

    /// <summary>The control's name and argument, read by its structure.</summary>
    /// <exception cref="InvalidDataException">The view has no control of the index, or the parameter is longer than the argument.</exception>
    /// <exception cref="MarshalException">The parameter ends inside the argument.</exception>
    public (string name, Variant arg) readControl(SendControlToServer c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (!controls.TryGetValue(c.controlindex, out var control))
            throw new InvalidDataException("view " + name + " has no control " + c.controlindex.ToString(CultureInfo.InvariantCulture));
        var os = OctetsStream.wrap(c.controlparameter);
        var arg = control.method.unmarshal(os);
        if (os.remain() != 0)
            throw new InvalidDataException("control " + control.name + " is longer than its parameters");
        return (control.name, arg);
    }

    private static Declaration Vector(Declaration element) => DeclarationCreator.create(VariantType.Vector, element);

    private static Octets Write(Declaration declaration, Variant value) => declaration.createMarshalMethod().marshal(new OctetsStream(), value);

    private byte Declare(string name, DeclaredType type)
    {
        byte index = Next();
        variables.Add(name, (index, type));
        return index;
    }

    private byte Next()
    {
        if (next > byte.MaxValue)
            throw new InvalidOperationException("a view has at most 256 variables and controls");
        return (byte)next++;
    }

    private (byte index, DeclaredType type) Find(string variable) =>
        variables.TryGetValue(variable, out var v) ? v : throw new ArgumentException("view " + name + " has no variable " + variable);

    private (byte index, byte number, Declaration declaration) Field(string variable, string field)
    {
        var (index, type) = Find(variable);
        int number = type.fields.ToList().IndexOf(field);
        if (number < 0)
            throw new ArgumentException("variable " + variable + " has no bean field " + field);
        return (index, (byte)number, ((StructDeclaration)type.declaration).getFields()[number].getDeclaration());
    }

    private static void InOrder(bool ok, string rule)
    {
        if (!ok)
            throw new InvalidOperationException(rule);
    }
}
