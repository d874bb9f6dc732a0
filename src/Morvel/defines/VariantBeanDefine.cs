using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>A bean type of the dynamic views: its type code and its fields.</summary>
public class VariantBeanDefine : Marshal
{
    /// <summary>The bean's type code (32 or more).</summary>
    public int type;

    /// <summary>Its fields.</summary>
    public List<VariantVariableDefine> vars;

    /// <summary>Zero numbers, false flags, empty data and collections.</summary>
    public VariantBeanDefine()
    {
        vars = new();
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public VariantBeanDefine(int type, List<VariantVariableDefine> vars)
    {
        this.type = type;
        this.vars = vars;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(type);
        Beans.marshal_Collection(os, vars);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        type = os.unmarshal_int();
        Beans.unmarshal_Collection(os, vars);
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
        {
            return true;
        }
        return Beans.sameClass(this, obj, out VariantBeanDefine? o)
            && type == o.type
            && Utils.equals(vars, o.vars);
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(type));
        h = Beans.hash(h, Utils.hashCode(vars));
        return h;
    }
}
