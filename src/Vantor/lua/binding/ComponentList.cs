using Platform;
using Platform.Quorv;
using Platform.UI;
using Scripting;
using VantorLib.UI;

namespace VantorLib;

/// <summary>
/// The components an object template lists, published into the owner table at bind: each under its key in the
/// owner table and under its subname in the prefix table owner.components[prefix]; nested lists ("l") publish
/// into the same tables, also under names with "In" + the nested list's subname.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class ComponentList : MonoBehaviour
{
    private const string ListPrefix = "l";

    // First row whose type the component is or derives from; the button row also covers ButtonEx.
    private static readonly (Type Type, string Prefix)[] s_prefixes =
    [
        (typeof(Transform), "m"),
        (typeof(ComponentList), ListPrefix),
        (typeof(QuorvEx), "txt"),
        (typeof(QuorvText), "t"),
        (typeof(Text), "t"),
        (typeof(Image), "img"),
        (typeof(Slider), "sld"),
        (typeof(SliderGroup), "sldg"),
        (typeof(ProgressEx), "pro"),
        (typeof(Toggle), "tog"),
        (typeof(ColorGroup), "colg"),
        (typeof(CanvasGroup), "cang"),
        (typeof(InputField), "input"),
        (typeof(QuorvInputField), "input"),
        (typeof(TableView), "tbl"),
        (typeof(Button), "btn"),
        (typeof(ButtonEx), "btn"),
    ];

    // The lists being published, so a list that contains itself ends instead of recursing forever.
    private static readonly HashSet<ComponentList> s_publishing = new(ReferenceEqualityComparer.Instance);

    /// <summary>The prefix groups, authored with the template.</summary>
    public List<ComponentPrefixList> prefixlists = new();

    /// <summary>Makes owner.components and publishes the list into the owner table.</summary>
    public void Bind(LuaTable root)
    {
        ArgumentNullException.ThrowIfNull(root);
        using var components = root.State.NewTable();
        root.Set("components", components);
        SubBind(root, string.Empty, components);
    }

    /// <summary>Publishes one list level into the owner table and the prefix tables of <paramref name="components"/>.</summary>
    public void SubBind(LuaTable root, string subname, LuaTable components)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(components);
        subname ??= string.Empty;
        if (!s_publishing.Add(this))
        {
            Debug.LogError("ComponentList '" + name + "' contains itself; the nested list '" + subname + "' is left out");
            return;
        }
        try
        {
            foreach (var group in prefixlists)
            {
                if (group?.list is null)
                    continue;
                var prefix = group.prefix ?? string.Empty;
                using var prefixTable = PrefixTable(components, prefix);
                foreach (var entry in group.list)
                {
                    if (entry is null)
                        continue;
                    var key = entry.key ?? string.Empty;
                    var sub = entry.subname ?? string.Empty;
                    root.Set(key, entry.value);
                    prefixTable.Set(sub, entry.value);
                    if (subname.Length != 0)
                    {
                        prefixTable.Set(sub + "In" + subname, entry.value);
                        root.Set(key + "In" + subname, entry.value);
                    }
                }
                if (prefix != ListPrefix)
                    continue;
                foreach (var entry in group.list)
                {
                    if (entry?.value is ComponentList nested && nested.IsAlive)
                        nested.SubBind(root, entry.subname ?? string.Empty, components);
                }
            }
        }
        finally
        {
            s_publishing.Remove(this);
        }
    }

    private static LuaTable PrefixTable(LuaTable components, string prefix)
    {
        if (components.Get<object>(prefix) is LuaTable existing)
            return existing;
        var made = components.State.NewTable();
        components.Set(prefix, made);
        return made;
    }

    /// <summary>The prefix under which a component is published; empty for a type no row names.</summary>
    public static string GetPrefixName<T>(T someone) where T : Component
    {
        if (someone is null)
            return string.Empty;
        foreach (var (type, prefix) in s_prefixes)
        {
            if (type.IsInstanceOfType(someone))
                return prefix;
        }
        return string.Empty;
    }

    /// <summary>Sets luaTable[prefix + "_" + subname] = obj when the component has a prefix.</summary>
    public static void PutInLuaTable<T>(T obj, string subname, LuaTable luaTable) where T : Component
    {
        ArgumentNullException.ThrowIfNull(luaTable);
        var prefix = GetPrefixName(obj);
        if (prefix.Length != 0)
            luaTable.Set(prefix + "_" + subname, obj);
    }
}
