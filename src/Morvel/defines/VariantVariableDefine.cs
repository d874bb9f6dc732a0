using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>A variable declaration: name id and type codes.</summary>
public class VariantVariableDefine : Marshal, IComparable<VariantVariableDefine>
{
    /// <summary>The name id.</summary>
    public int name;

    /// <summary>The type code.</summary>
    public int type;

    /// <summary>Element or key type code of a collection or map.</summary>
    public int typeKey;

    /// <summary>Value type code of a map.</summary>
    public int typeValue;

    /// <summary>Zero numbers, false flags, empty data and collections.</summary>
    public VariantVariableDefine()
    {
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public VariantVariableDefine(int name, int type, int typeKey, int typeValue)
    {
        this.name = name;
        this.type = type;
        this.typeKey = typeKey;
        this.typeValue = typeValue;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(name);
        os.marshal(type);
        os.marshal(typeKey);
        os.marshal(typeValue);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        name = os.unmarshal_int();
        type = os.unmarshal_int();
        typeKey = os.unmarshal_int();
        typeValue = os.unmarshal_int();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
        {
            return true;
        }
        return Beans.sameClass(this, obj, out VariantVariableDefine? o)
            && name == o.name
            && type == o.type
            && typeKey == o.typeKey
            && typeValue == o.typeValue;
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(name));
        h = Beans.hash(h, Beans.hashOf(type));
        h = Beans.hash(h, Beans.hashOf(typeKey));
        h = Beans.hash(h, Beans.hashOf(typeValue));
        return h;
    }

    /// <summary>Field by field in order; the first difference decides.</summary>
    public int CompareTo(VariantVariableDefine? other)
    {
        if (ReferenceEquals(this, other))
        {
            return 0;
        }
        if (other is null)
        {
            return 1;
        }
        int c;
        if ((c = Beans.compare(name, other.name)) != 0)
        {
            return c;
        }
        if ((c = Beans.compare(type, other.type)) != 0)
        {
            return c;
        }
        if ((c = Beans.compare(typeKey, other.typeKey)) != 0)
        {
            return c;
        }
        return Beans.compare(typeValue, other.typeValue);
    }
}
