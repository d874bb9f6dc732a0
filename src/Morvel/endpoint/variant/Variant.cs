using morvel.codec;

namespace morvel.endpoint.variant;

/// <summary>
/// A self-describing dynamic value: a handle around one data object whose kind never changes.
/// Asking a value for something its kind does not hold never fails but gives a neutral answer
/// (false, 0, the empty text, an empty read-only container, <see cref="Null"/>); only turning
/// one number type into another is checked.
/// </summary>
/// <remarks>
/// Numbers are equal only within their kind: an Int 5 never equals a Long 5, although the Int
/// marshal method writes a Long 5 fine. From Lua, <c>Variant.create(5)</c> makes an Int,
/// <c>create(1 &lt;&lt; 40)</c> a Long and <c>create(2^40)</c> (a Lua float) a Double, while the
/// untyped forms (<see cref="setValue(string, object)"/>, <see cref="collectionInsert(object)"/>,
/// <see cref="mapInsert(object, object)"/>) receive Lua integers as Long and floats as Double.
/// Values are not synchronised; build and read them on one thread.
/// </remarks>
public sealed partial class Variant
{
    /// <summary>The null value; every "no such value" answer is this very object.</summary>
    public static readonly Variant Null = new(Data.nullData);

    /// <summary>The boolean true; <see cref="create(bool)"/> hands out this object.</summary>
    public static readonly Variant True = new(BooleanData.trueData);

    /// <summary>The boolean false; <see cref="create(bool)"/> hands out this object.</summary>
    public static readonly Variant False = new(BooleanData.falseData);

    private delegate Variant CreateVariantAction(object value);

    // Exactly the runtime types the untyped create accepts.
    private static readonly Dictionary<Type, CreateVariantAction> createVariantActionMap = new()
    {
        [typeof(byte)] = v => create((byte)v),
        [typeof(bool)] = v => create((bool)v),
        [typeof(short)] = v => create((short)v),
        [typeof(int)] = v => create((int)v),
        [typeof(long)] = v => create((long)v),
        [typeof(float)] = v => create((float)v),
        [typeof(double)] = v => create((double)v),
        [typeof(string)] = v => create((string)v),
        [typeof(Octets)] = v => create((Octets)v),
    };

    internal readonly Data data;

    private Variant(Data data)
    {
        this.data = data;
    }

    private Variant(ICollection<Variant> values, Declaration decl)
    {
        data = new CollectionData(values, decl);
    }

    private Variant(Dictionary<Variant, Variant> values, Declaration decl)
    {
        data = new MapData(values, decl);
    }

    /// <summary><see cref="True"/> or <see cref="False"/> itself.</summary>
    public static Variant create(bool value) => value ? True : False;

    /// <summary>A new Byte value (0 to 255).</summary>
    public static Variant create(byte value) => new(new NumberData<byte>(value, DeclarationImpl.Byte));

    /// <summary>A new Short value.</summary>
    public static Variant create(short value) => new(new NumberData<short>(value, DeclarationImpl.Short));

    /// <summary>A new Int value.</summary>
    public static Variant create(int value) => new(new NumberData<int>(value, DeclarationImpl.Int));

    /// <summary>A new Long value.</summary>
    public static Variant create(long value) => new(new NumberData<long>(value, DeclarationImpl.Long));

    /// <summary>A new Float value.</summary>
    public static Variant create(float value) => new(new NumberData<float>(value, DeclarationImpl.Float));

    /// <summary>A new Double value.</summary>
    public static Variant create(double value) => new(new NumberData<double>(value, DeclarationImpl.Double));

    /// <summary>A new String value.</summary>
    public static Variant create(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new(new StringData(value));
    }

    /// <summary>A new Binary value holding <paramref name="value"/> itself, not a copy.</summary>
    public static Variant create(Octets value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new(new OctetsData(value));
    }

    /// <summary>
    /// A value of the kind of <paramref name="value"/>'s exact runtime type: byte, bool, short,
    /// int, long, float, double, string or <see cref="Octets"/>.
    /// </summary>
    /// <exception cref="ArgumentException">Any other type, with the text "unsupported type " and the type's name in double quotes.</exception>
    /// <exception cref="ArgumentNullException">No value.</exception>
    public static Variant create(object value)
    {
        ArgumentNullException.ThrowIfNull(value, nameof(value));
        var type = value.GetType();
        if (!createVariantActionMap.TryGetValue(type, out var action))
        {
            throw new ArgumentException("unsupported type \"" + (type.FullName ?? type.Name) + "\"");
        }
        return action(value);
    }

    /// <summary>A new empty list (kept in insertion order) declared as a list of Object.</summary>
    public static Variant createList() => new(new LinkedList<Variant>(), DeclarationImpl.createList(DeclarationImpl.Object));

    /// <summary>A new empty vector declared as a vector of Object.</summary>
    public static Variant createVector() => new(new List<Variant>(), DeclarationImpl.createVector(DeclarationImpl.Object));

    /// <summary>A new empty set declared as a set of Object; an element equal to one held is ignored.</summary>
    public static Variant createSet() => new(new HashSet<Variant>(), DeclarationImpl.createSet(DeclarationImpl.Object));

    /// <summary>A new empty map declared with Object keys and values.</summary>
    public static Variant createMap() =>
        new(new Dictionary<Variant, Variant>(), DeclarationImpl.createMap(DeclarationImpl.Object, DeclarationImpl.Object));

    /// <summary>A new structure without fields.</summary>
    public static Variant createStruct() => new(new StructData());

    // A structure with room for its fields, for the structure method's reads.
    internal static Variant createStruct(int capacity) => new(new StructData(capacity));

    /// <summary>Equal when <paramref name="obj"/> is a value whose data finds this value's data equal.</summary>
    /// <remarks>The question goes to the other value: a value holding the empty text equals <see cref="Null"/>, not the other way round.</remarks>
    public override bool Equals(object? obj) => obj is Variant other && other.data.Equals(data);

    /// <summary>The data's hash; the same in every run.</summary>
    public override int GetHashCode() => data.GetHashCode();

    /// <summary>The data's text: numbers in the current culture, containers as "[…]".</summary>
    public override string ToString() => data.ToString();
}
