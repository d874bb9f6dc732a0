namespace VantorLib;

/// <summary>One prefix group of a component list: the prefix and its entries.</summary>
[Serializable]
public class ComponentPrefixList
{
    public string prefix;
    public List<ComponentListObject> list;

    public ComponentPrefixList(string prefix)
    {
        this.prefix = prefix;
        list = new List<ComponentListObject>();
    }
}
