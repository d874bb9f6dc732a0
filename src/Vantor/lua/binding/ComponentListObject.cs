using Platform;

namespace VantorLib;

/// <summary>One listed component: the owner-table name, its prefix, its name inside the prefix table, and the component.</summary>
[Serializable]
public class ComponentListObject
{
    public string key;
    public string prefix;
    public string subname;
    public Component? value;

    public ComponentListObject(string key, string prefix, string subname, Component? value)
    {
        this.key = key;
        this.prefix = prefix;
        this.subname = subname;
        this.value = value;
    }
}
