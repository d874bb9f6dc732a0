using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>A control of a view and its parameters.</summary>
public class VariantViewControlDefine : Marshal
{
    /// <summary>The name id.</summary>
    public int name;

    /// <summary>The control's parameters.</summary>
    public List<VariantVariableDefine> vars;

    /// <summary>Zero numbers, false flags, empty data and collections.</summary>
    public VariantViewControlDefine()
    {
        vars = new();
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public VariantViewControlDefine(int name, List<VariantVariableDefine> vars)
    {
        this.name = name;
        this.vars = vars;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(name);
        Beans.marshal_Collection(os, vars);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        name = os.unmarshal_int();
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
        return Beans.sameClass(this, obj, out VariantViewControlDefine? o)
            && name == o.name
            && Utils.equals(vars, o.vars);
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(name));
        h = Beans.hash(h, Utils.hashCode(vars));
        return h;
    }
}
