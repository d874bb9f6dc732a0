using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>A view declaration: name, class index, variables, subscriptions and controls.</summary>
public class VariantViewDefine : Marshal
{
    /// <summary>The view's dotted name.</summary>
    public VariantNameIds name;

    /// <summary>The view's class index.</summary>
    public short clsindex;

    /// <summary>A temporary view.</summary>
    public bool istemp;

    /// <summary>The view's variables.</summary>
    public List<VariantViewVariableDefine> vars;

    /// <summary>Its subscribed variables.</summary>
    public List<VariantViewVariableDefine> subs;

    /// <summary>Its controls.</summary>
    public List<VariantViewControlDefine> ctrls;

    /// <summary>Zero numbers, false flags, empty data and collections.</summary>
    public VariantViewDefine()
    {
        name = new();
        vars = new();
        subs = new();
        ctrls = new();
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public VariantViewDefine(VariantNameIds name, short clsindex, bool istemp, List<VariantViewVariableDefine> vars, List<VariantViewVariableDefine> subs, List<VariantViewControlDefine> ctrls)
    {
        this.name = name;
        this.clsindex = clsindex;
        this.istemp = istemp;
        this.vars = vars;
        this.subs = subs;
        this.ctrls = ctrls;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(name);
        os.marshal(clsindex);
        os.marshal(istemp);
        Beans.marshal_Collection(os, vars);
        Beans.marshal_Collection(os, subs);
        Beans.marshal_Collection(os, ctrls);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        name.unmarshal(os);
        clsindex = os.unmarshal_short();
        istemp = os.unmarshal_bool();
        Beans.unmarshal_Collection(os, vars);
        Beans.unmarshal_Collection(os, subs);
        Beans.unmarshal_Collection(os, ctrls);
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
        {
            return true;
        }
        return Beans.sameClass(this, obj, out VariantViewDefine? o)
            && Utils.equals(name, o.name)
            && clsindex == o.clsindex
            && istemp == o.istemp
            && Utils.equals(vars, o.vars)
            && Utils.equals(subs, o.subs)
            && Utils.equals(ctrls, o.ctrls);
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(name));
        h = Beans.hash(h, Beans.hashOf(clsindex));
        h = Beans.hash(h, Beans.hashOf(istemp));
        h = Beans.hash(h, Utils.hashCode(vars));
        h = Beans.hash(h, Utils.hashCode(subs));
        h = Beans.hash(h, Utils.hashCode(ctrls));
        return h;
    }
}
