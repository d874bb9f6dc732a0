using morvel.codec;

namespace morvel.endpoint.variant;

public sealed partial class Variant
{
    /// <summary>A boolean's value; false for every other kind.</summary>
    public bool getBooleanValue() => data.getBooleanValue();

    /// <summary>The value as an unsigned byte: checked for numbers, 1 or 0 for a boolean, else 0.</summary>
    /// <exception cref="OverflowException">The number does not fit 0 to 255.</exception>
    public byte getInt8Value() => data.getInt8Value();

    /// <summary>The value as a 16-bit integer: checked for numbers, 1 or 0 for a boolean, else 0.</summary>
    /// <exception cref="OverflowException">The number does not fit.</exception>
    public short getInt16Value() => data.getInt16Value();

    /// <summary>The value as a 32-bit integer: checked for numbers, 1 or 0 for a boolean, else 0.</summary>
    /// <exception cref="OverflowException">The number does not fit.</exception>
    public int getInt32Value() => data.getInt32Value();

    /// <summary>The value as a 64-bit integer: checked for numbers, 1 or 0 for a boolean, else 0.</summary>
    /// <exception cref="OverflowException">A floating-point number does not fit, or is NaN or infinite.</exception>
    public long getInt64Value() => data.getInt64Value();

    /// <summary>The nearest float of a number; 0 for every other kind, booleans included.</summary>
    public float getFloatValue() => data.getFloatValue();

    /// <summary>The nearest double of a number; 0 for every other kind, booleans included.</summary>
    public double getDoubleValue() => data.getDoubleValue();

    /// <summary>A string's text, "true" or "false" for a boolean; the empty text otherwise (a number's digits come from <see cref="ToString"/>).</summary>
    public string getStringValue() => data.getStringValue();

    /// <summary>A binary value's own buffer; one shared empty buffer for every other kind.</summary>
    public Octets getOctetsValue() => data.getOctetsValue();

    /// <summary>A list's, vector's or set's live container; a new empty read-only one for every other kind.</summary>
    public ICollection<Variant> getCollectionValue() => data.getListValue();

    /// <summary>A map's live container; a new empty read-only one for every other kind.</summary>
    public IDictionary<Variant, Variant> getMapValue() => data.getMapValue();

    /// <summary>A structure's field of that name; <see cref="Null"/> when there is none or this is no structure.</summary>
    public Variant getVariant(string name) => data.getVariant(name);

    /// <summary><see cref="getBooleanValue"/> of the field <paramref name="name"/>.</summary>
    public bool getBoolean(string name) => data.getBoolean(name);

    /// <summary><see cref="getInt8Value"/> of the field <paramref name="name"/>.</summary>
    public byte getInt8(string name) => data.getInt8(name);

    /// <summary><see cref="getInt16Value"/> of the field <paramref name="name"/>.</summary>
    public short getInt16(string name) => data.getInt16(name);

    /// <summary><see cref="getInt32Value"/> of the field <paramref name="name"/>.</summary>
    public int getInt32(string name) => data.getInt32(name);

    /// <summary><see cref="getInt64Value"/> of the field <paramref name="name"/>.</summary>
    public long getInt64(string name) => data.getInt64(name);

    /// <summary><see cref="getFloatValue"/> of the field <paramref name="name"/>.</summary>
    public float getFloat(string name) => data.getFloat(name);

    /// <summary><see cref="getDoubleValue"/> of the field <paramref name="name"/>.</summary>
    public double getDouble(string name) => data.GetDouble(name);

    /// <summary><see cref="getStringValue"/> of the field <paramref name="name"/>.</summary>
    public string getString(string name) => data.GetString(name);

    /// <summary><see cref="getOctetsValue"/> of the field <paramref name="name"/>.</summary>
    public Octets getOctets(string name) => data.getOctets(name);

    /// <summary><see cref="getCollectionValue"/> of the field <paramref name="name"/>.</summary>
    public ICollection<Variant> getCollection(string name) => data.getCollection(name);

    /// <summary><see cref="getMapValue"/> of the field <paramref name="name"/>.</summary>
    public IDictionary<Variant, Variant> getMap(string name) => data.getMap(name);

    /// <summary>True for <see cref="Null"/> and its copies only.</summary>
    public bool isNull() => ReferenceEquals(data, Data.nullData);

    /// <summary>The declaration of this value: its number's or container's own, a new one for a structure.</summary>
    public Declaration makeDeclaration() => data.makeDeclaration();

    /// <summary>A copy: scalars share their data, containers and structures copy their elements.</summary>
    public Variant copy() => new(data.copy());

    /// <summary>Adds <paramref name="v"/> to a list, vector or set; other kinds ignore it.</summary>
    public void collectionInsert(Variant v) => data.listInsert(NotNull(v));

    /// <summary>Adds the value made of <paramref name="v"/> by <see cref="create(object)"/>.</summary>
    public void collectionInsert(object v) => data.listInsert(create(v));

    /// <summary>Puts <paramref name="value"/> under <paramref name="key"/> in a map; answers the value it replaced, else <see cref="Null"/>.</summary>
    public Variant mapInsert(Variant key, Variant value) => data.mapInsert(NotNull(key), NotNull(value));

    /// <summary>As <see cref="mapInsert(Variant, Variant)"/>, the value made by <see cref="create(object)"/>.</summary>
    public Variant mapInsert(Variant key, object value) => data.mapInsert(NotNull(key), create(value));

    /// <summary>As <see cref="mapInsert(Variant, Variant)"/>, the key made by <see cref="create(object)"/>.</summary>
    public Variant mapInsert(object key, Variant value) => data.mapInsert(create(key), NotNull(value));

    /// <summary>As <see cref="mapInsert(Variant, Variant)"/>, key and value made by <see cref="create(object)"/>, the key first.</summary>
    public Variant mapInsert(object key, object value)
    {
        var k = create(key);
        return data.mapInsert(k, create(value));
    }

    /// <summary>Sets a structure's field; a field set again keeps its place, a new one comes last. Other kinds ignore it.</summary>
    public void setValue(string name, Variant value) => structSetValue(name, value);

    /// <summary>As <see cref="setValue(string, Variant)"/>, the value made by <see cref="create(object)"/>.</summary>
    public void setValue(string name, object value) => structSetValue(name, create(value));

    /// <summary>Sets a structure's field; see <see cref="setValue(string, Variant)"/>.</summary>
    public void structSetValue(string name, Variant value)
    {
        ArgumentNullException.ThrowIfNull(name);
        data.structSetValue(name, NotNull(value));
    }

    private static Variant NotNull(Variant v, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(v))] string? name = null)
    {
        ArgumentNullException.ThrowIfNull(v, name);
        return v;
    }
}
