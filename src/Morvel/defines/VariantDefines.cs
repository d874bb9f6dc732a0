using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>The declarations of a provider's dynamic views, received in the login reply.</summary>
public class VariantDefines : Marshal
{
    public const int BASE_TYPE_BINARY = 1;
    public const int BASE_TYPE_BOOLEAN = 2;
    public const int BASE_TYPE_BYTE = 3;
    public const int BASE_TYPE_DOUBLE = 4;
    public const int BASE_TYPE_FLOAT = 5;
    public const int BASE_TYPE_INT = 6;
    public const int BASE_TYPE_LIST = 7;
    public const int BASE_TYPE_LONG = 8;
    public const int BASE_TYPE_MAP = 9;
    public const int BASE_TYPE_SET = 10;
    public const int BASE_TYPE_SHORT = 11;
    public const int BASE_TYPE_STRING = 12;
    public const int BASE_TYPE_VECTOR = 13;
    /// <summary>Type codes from this one up name the <see cref="VariantBeanDefine"/> of that <c>type</c>; those below are base types.</summary>
    public const int BASE_TYPE_MAX = 32;

    /// <summary>Name id to name text.</summary>
    public Dictionary<int, string> namedict;

    /// <summary>The bean types that variables may hold.</summary>
    public List<VariantBeanDefine> beans;

    /// <summary>The views.</summary>
    public List<VariantViewDefine> views;

    /// <summary>Zero numbers, false flags, empty data and collections.</summary>
    public VariantDefines()
    {
        namedict = new();
        beans = new();
        views = new();
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public VariantDefines(Dictionary<int, string> namedict, List<VariantBeanDefine> beans, List<VariantViewDefine> views)
    {
        this.namedict = namedict;
        this.beans = beans;
        this.views = views;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        Beans.marshal_map(os, namedict);
        Beans.marshal_Collection(os, beans);
        Beans.marshal_Collection(os, views);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        Beans.unmarshal_map(os, namedict);
        Beans.unmarshal_Collection(os, beans);
        Beans.unmarshal_Collection(os, views);
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
        {
            return true;
        }
        return Beans.sameClass(this, obj, out VariantDefines? o)
            && Utils.equals(namedict, o.namedict)
            && Utils.equals(beans, o.beans)
            && Utils.equals(views, o.views);
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Utils.hashCode(namedict));
        h = Beans.hash(h, Utils.hashCode(beans));
        h = Beans.hash(h, Utils.hashCode(views));
        return h;
    }
}
