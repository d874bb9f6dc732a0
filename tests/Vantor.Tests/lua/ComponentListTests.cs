/*
 * Checks how a ComponentList publishes components into a Lua table: under a full key such as
 * btn_ok, in components tables by prefix and subname, and under names with "In" for nested lists.
 * List and Child build the object trees, Bind fills the table of an owner, and Eval compares what
 * Lua sees with the C# objects. One test goes through a bundled template and its clone, to show
 * that references follow the copy. The prefix tests call the static lookup directly, without a
 * tree.
 */
using Platform;
using Platform.Quorv;
using Platform.UI;
using VantorLib;
using VantorLib.UI;

namespace Vantor.Tests.lua;

public sealed class ComponentListTests : LuaBindingTestBase
{
    /// <summary>
    /// Turns each group into a prefix list and copies the group's prefix into its entries. The key
    /// is passed separately and not checked against prefix and subname, so callers must keep the
    /// two in step.
    /// </summary>
    private static ComponentList List(GameObject go, params (string Prefix, (string Key, string Sub, Component Value)[] Entries)[] groups)
    {
        var list = go.AddComponent<ComponentList>();
        foreach (var (prefix, entries) in groups)
        {
            var group = new ComponentPrefixList(prefix);
            foreach (var (key, sub, value) in entries)
                group.list.Add(new ComponentListObject(key, prefix, sub, value));
            list.prefixlists.Add(group);
        }
        return list;
    }

    /// <summary>
    /// The RectTransform is created with the object, before the UI component is added and after
    /// that no plain transform has to be replaced.
    /// </summary>
    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Bind_publishes_the_list_under_keys_prefix_tables_and_In_names_of_the_nearest_list()
    {
        var root = new GameObject("root", typeof(RectTransform));
        var ok = Child<Button>(root, "ok");
        var panelGo = new GameObject("panel", typeof(RectTransform));
        panelGo.transform.SetParent(root.transform, false);
        // Its object is called ok2, but the panel lists it under the key btn_ok, just as the root
        // does with its own button. The clash is deliberate: it shows which list wins.
        var okInPanel = Child<Button>(panelGo, "ok2");
        var title = Child<Text>(panelGo, "title");
        var rowGo = new GameObject("row", typeof(RectTransform));
        rowGo.transform.SetParent(panelGo.transform, false);
        var icon = Child<Image>(rowGo, "icon");
        // Lists are built from the inside out, because each outer list holds the inner one as an
        // entry with prefix l. Binding the root reaches the panel and the row through these
        // entries.
        var row = List(rowGo, ("img", [("img_icon", "icon", icon)]));
        var panel = List(panelGo,
            ("btn", [("btn_ok", "ok", okInPanel)]),
            ("t", [("t_title", "title", title)]),
            ("l", [("l_row", "row", row)]));
        List(root, ("btn", [("btn_ok", "ok", ok)]), ("l", [("l_panel", "panel", panel)]), ("m", [("m_root", "root", root.transform)]));
        Lua.SetGlobal("root", root);
        Lua.SetGlobal("ok", ok);
        Lua.SetGlobal("ok2", okInPanel);
        Lua.SetGlobal("title", title);
        Lua.SetGlobal("icon", icon);
        Lua.SetGlobal("panel", panel);
        Owner("t");
        Run("root:Bind(t)");

        string[] same =
        [
            // The nested list writes later, so its btn_ok wins; its own names carry "In" + its subname.
            "t.btn_ok == ok2", "t.components.btn.ok == ok2",
            "t.btn_okInpanel == ok2", "t.components.btn.okInpanel == ok2",
            "t.t_title == title", "t.t_titleInpanel == title", "t.components.t.titleInpanel == title",
            "t.l_panel == panel", "t.components.l.panel == panel", "t.components.m.root == root.transform", "t.m_root == root.transform",
            // Only the nearest enclosing list names a row entry.
            "t.img_iconInrow == icon", "t.components.img.iconInrow == icon", "t.img_iconInpanel == nil",
            "t.btn_okInroot == nil",
        ];
        // The Lua expression doubles as the failure message, so a broken name can be read straight
        // from the test output.
        foreach (var check in same)
            Assert.True(Eval(check) is true, check);
        // One Add and one GetMonoList cover the whole tree; the nested lists are published without
        // registering themselves.
        Assert.Equal("Add:t,GetMonoList:t:root", DriverCalls);
    }

    [Fact]
    public void A_template_entry_and_its_prefix_table_name_are_the_same_button()
    {
        var root = new GameObject("root", typeof(RectTransform));
        var ok = Child<Button>(root, "ok");
        List(root, ("btn", [("btn_ok", "ok", ok)]));
        Lua.SetGlobal("root", root);
        Owner("t");
        Run("root:Bind(t)");
        // rawequal compares identity without metamethods, so two separate wrappers around the same
        // button would not pass.
        Assert.Equal(true, Eval("rawequal(t.btn_ok, t.components.btn.ok)"));
        Assert.Same(ok, Eval("t.btn_ok"));
        // Every bind makes a fresh components table.
        Run("first = t.components root:Bind(t)");
        Assert.Equal(false, Eval("rawequal(first, t.components)"));
    }

    [Fact]
    public void A_clone_of_a_template_publishes_its_own_components()
    {
        // Entries refer to components by id within the text. When the template is cloned, these
        // references must lead to the clone's parts, or Lua would be handed the template's.
        const string text = """
            { "template": 1,
              "root": { "name": "Dialog", "id": "dialog",
                "components": [ { "type": "VantorLib.ComponentList", "id": "list",
                  "values": { "prefixlists": [
                    { "prefix": "btn", "list": [ { "key": "btn_ok", "prefix": "btn", "subname": "ok", "value": { "ref": "okButton" } } ] },
                    { "prefix": "l", "list": [ { "key": "l_panel", "prefix": "l", "subname": "panel", "value": { "ref": "panelList" } } ] } ] } } ],
                "children": [
                  { "name": "Ok", "components": [ { "type": "Platform.UI.Button", "id": "okButton" } ] },
                  { "name": "Panel", "components": [
                    { "type": "VantorLib.ComponentList", "id": "panelList",
                      "values": { "prefixlists": [ { "prefix": "t", "list": [
                        { "key": "t_title", "prefix": "t", "subname": "title", "value": { "ref": "title" } } ] } ] } } ],
                    "children": [ { "name": "Title", "components": [ { "type": "Platform.UI.Text", "id": "title" } ] } ] } ] } }
            """;
        // The text is packed into a bundle in memory and then loaded under its name without the
        // extension.
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter().Add("dialog.template", System.Text.Encoding.UTF8.GetBytes(text), AssetKind.Template).ToArray())!;
        var template = bundle.LoadAsset<GameObject>("dialog")!;
        Assert.NotNull(template);
        var clone = EngineObject.Instantiate(template);
        Lua.SetGlobal("clone", clone);
        Owner("t");
        Run("clone:Bind(t)");
        var ok = clone.transform.Find("Ok")!.GetComponent<Button>()!;
        var title = clone.transform.Find("Panel")!.Find("Title")!.GetComponent<Text>()!;
        Assert.Same(ok, Eval("t.btn_ok"));
        Assert.Same(ok, Eval("t.components.btn.ok"));
        // The title belongs to the nested panel list, so it appears under its "In" name here and
        // under its plain subname on the next line.
        Assert.Same(title, Eval("t.t_titleInpanel"));
        Assert.Same(title, Eval("t.components.t.title"));
        Assert.Same(clone.transform.Find("Panel")!.GetComponent<ComponentList>(), Eval("t.l_panel"));
        // The template keeps its own parts.
        var templateList = template.GetComponent<ComponentList>()!;
        Assert.Same(template.transform.Find("Ok")!.GetComponent<Button>(), templateList.prefixlists[0].list[0].value);
        // The clone needs its own prefix lists; with shared ones, changing an entry in the clone
        // would change the template as well.
        Assert.NotSame(templateList.prefixlists[0], clone.GetComponent<ComponentList>()!.prefixlists[0]);
    }

    [Fact]
    public void A_list_that_contains_itself_is_published_once_and_logged()
    {
        var root = new GameObject("root");
        var list = List(root);
        var group = new ComponentPrefixList("l");
        // The list is created empty first, because the entry needs an existing list to point back
        // to. Following that entry blindly would make Bind recurse without end.
        group.list.Add(new ComponentListObject("l_self", "l", "self", list));
        list.prefixlists.Add(group);
        var t = Owner("t");
        list.Bind(t);
        Assert.Equal(true, Eval("t.l_self ~= nil and t.components.l.self ~= nil"));
        Assert.Contains(Messages, m => m.Contains("contains itself"));
    }

    /// <summary>
    /// An empty prefix stands for a type that matches no row. Derived types are listed beside their
    /// bases, such as ButtonEx with Button, to cover matching by inheritance.
    /// </summary>
    public static TheoryData<Type, string> Prefixes => new()
    {
        { typeof(Transform), "m" },
        { typeof(ComponentList), "l" },
        { typeof(QuorvEx), "txt" },
        { typeof(QuorvText), "t" },
        { typeof(Text), "t" },
        { typeof(Image), "img" },
        { typeof(Slider), "sld" },
        { typeof(SliderGroup), "sldg" },
        { typeof(ProgressEx), "pro" },
        { typeof(Toggle), "tog" },
        { typeof(ColorGroup), "colg" },
        { typeof(CanvasGroup), "cang" },
        { typeof(InputField), "input" },
        { typeof(QuorvInputField), "input" },
        { typeof(TableView), "tbl" },
        { typeof(Button), "btn" },
        { typeof(ButtonEx), "btn" },
        { typeof(RaycastTargetOnly), "" },
        { typeof(Canvas), "" },
        { typeof(LuaBehaviourProxy), "" },
    };

    [Theory]
    [MemberData(nameof(Prefixes))]
    public void Every_component_type_gets_the_prefix_of_its_first_matching_row(Type type, string prefix)
    {
        var go = new GameObject("w", typeof(RectTransform));
        // A Transform cannot be added, since every object already has one. Here it is in fact a
        // RectTransform, which still has to match the row for Transform.
        var c = type == typeof(Transform) ? go.transform : go.AddComponent(type);
        Assert.Equal(prefix, ComponentList.GetPrefixName(c));
        var table = Owner("t");
        ComponentList.PutInLuaTable(c, "x", table);
        // The owner table already holds 'name', and next gives no fixed order, so the expression
        // steps over that key if it comes first. A type without a prefix writes nothing and yields
        // ''; with prefix m the key is m_x.
        Assert.Equal(prefix.Length == 0 ? "" : prefix + "_x", Eval("(function() local k = next(t, nil) if k == 'name' then k = next(t, k) end return k or '' end)()"));
    }

    [Fact]
    public void A_QuorvEx_beside_a_rich_text_gives_txt_and_the_text_t()
    {
        var go = new GameObject("label", typeof(RectTransform));
        var text = go.AddComponent<QuorvText>();
        var ex = go.AddComponent<QuorvEx>();
        // Both components share one object, so the answer must come from the component passed in
        // and not from what else its object carries.
        Assert.Equal("txt", ComponentList.GetPrefixName(ex));
        Assert.Equal("t", ComponentList.GetPrefixName(text));
        // The type argument is only Component, so the prefix has to come from the runtime type of
        // the value.
        Assert.Equal("t", ComponentList.GetPrefixName<Component>(text));
    }
}
