/*
 * Checks how variant view definitions become ViewDefine objects, and which faulty definitions are
 * refused. Definitions are put together with the HandDefines helpers, where name id 3 reads "a", 7
 * reads "b" and 11 reads "n11". The tests of accepted input run VariantManager.parseViewDefines
 * through Parse and inspect the declarations it made. The Refused table and the duplicate-name
 * test go through VariantViewContextImpl.createInstance instead, so they see the error that a
 * caller creating a context gets.
 */
using morvel.defines;
using morvel.endpoint.variant;
using static Morvel.Tests.endpoint.variant.HandDefines;

namespace Morvel.Tests.endpoint.variant;

public sealed class ViewDefineParserTests
{
    /// <summary>
    /// The parser fills the two collections handed to it: views keyed by class index, and the names
    /// of the temporary views. Both are new on each call, so one test's class indices cannot
    /// collide with another's.
    /// </summary>
    private static (Dictionary<short, ViewDefine> views, HashSet<string> temps) Parse(VariantDefines d)
    {
        var views = new Dictionary<short, ViewDefine>();
        var temps = new HashSet<string>();
        VariantManager.parseViewDefines(d, views, temps);
        return (views, temps);
    }

    /// <summary>
    /// Id 99 has no text, so its piece is empty but the dot stays: 3 and 99 give "a.". This
    /// leniency is for view names; a missing name id of a variable, bean field or control is
    /// refused, as the Refused rows show.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 7 }, "a.b")]
    [InlineData(new[] { 3, 99 }, "a.")]
    [InlineData(new[] { 99, 3 }, ".a")]
    [InlineData(new[] { 3 }, "a")]
    public void A_view_name_joins_the_name_texts_with_dots_and_a_missing_id_leaves_an_empty_piece(int[] ids, string name)
    {
        var (views, temps) = Parse(Of(null, View(ids, 5)));
        Assert.Equal(name, views[5].viewName);
        Assert.Equal(name, views[5].ToString());
        Assert.Empty(temps);
    }

    [Fact]
    public void One_counter_numbers_the_variables_then_the_member_variables_then_the_controls()
    {
        // Variables 11 and 12 take indices 0 and 1, the member variable 13 takes 2, and the
        // controls 14 and 16 take 3 and 4. The control numbers therefore shift whenever a variable
        // is added before them.
        var (views, temps) = Parse(Of(null, View([3], 2, temp: true,
            vars: [ViewVar(11, IntId), ViewVar(12, StrId)],
            subs: [ViewVar(13, IntId)],
            ctrls: [new(14, [Var(15, IntId)]), new(16, [])])));
        var v = views[2];
        Assert.Equal([("n11", 0, false), ("n12", 1, false), ("n13", 2, true)], v.getVars().Select(x => (x.name, (int)x.varindex, x.isSubscribe)));
        Assert.Equal([("n14", 3), ("n16", 4)], v.getCtrls().Select(c => (c.name, (int)c.ctrlindex)));
        Assert.True(v.isTemporary);
        Assert.Equal(["a"], temps);
        // A control's parameters become the fields of one struct declaration, in the order listed.
        Assert.Equal(VariantType.Struct, v.getCtrls()[0].method.getDeclaration().getType());
        Assert.Equal(["n15"], ((StructDeclaration)v.getCtrls()[0].method.getDeclaration()).getFields().Select(f => f.getName()));
    }

    [Fact]
    public void Type_ids_give_their_declarations_and_a_map_may_hold_an_earlier_bean()
    {
        // Bean 40 is used in two ways: as the value type of the map in variable 11, and directly
        // as the type of variable 13, where the bean's id stands in the place of a base type id.
        var (views, _) = Parse(Of([new VariantBeanDefine(40, [Var(1, StrId), Var(2, IntId)])], View([3], 0,
            vars: [ViewVar(11, MapId, key: StrId, value: 40), ViewVar(12, ListId, value: IntId), ViewVar(13, 40), ViewVar(14, VariantDefines.BASE_TYPE_BYTE)])));
        var vars = views[0].getVars();
        var map = (MapDeclaration)vars[0].method.getDeclaration();
        Assert.Equal((VariantType.Map, VariantType.String, VariantType.Struct), (map.getType(), map.getKey().getType(), map.getValue().getType()));
        Assert.Equal(["n1", "n2"], ((StructDeclaration)map.getValue()).getFields().Select(f => f.getName()));
        Assert.Equal((VariantType.List, VariantType.Int), (vars[1].method.getDeclaration().getType(), ((CollectionDeclaration)vars[1].method.getDeclaration()).getValue().getType()));
        Assert.Equal(VariantType.Struct, vars[2].method.getDeclaration().getType());
        Assert.Equal(VariantType.Byte, vars[3].method.getDeclaration().getType());
    }

    [Fact]
    public void A_bound_variable_of_a_bean_numbers_its_fields_from_0_and_one_of_a_scalar_has_none()
    {
        // Binding is accepted for the int, but it has no fields to number, so its table stays
        // empty. Bean 33 gets field 0 for n1 and field 1 for n2.
        var (views, _) = Parse(Of([new VariantBeanDefine(33, [Var(1, StrId), Var(2, SetId, value: IntId)])], View([3], 0,
            vars: [ViewVar(11, IntId, bind: true), ViewVar(12, 33, bind: true)])));
        var vars = views[0].getVars();
        Assert.True(vars[0].isBind);
        Assert.Empty(vars[0].bindVars);
        // Sorting by key keeps the check independent of the order in which the table enumerates
        // its entries.
        Assert.Equal([(0, "n1", VariantType.String), (1, "n2", VariantType.Set)],
            vars[1].bindVars.OrderBy(p => p.Key).Select(p => ((int)p.Key, p.Value.name, p.Value.method.getDeclaration().getType())));
    }

    /// <summary>
    /// Each row pairs the exact message with definitions holding a single fault. The same id can
    /// fail in different ways: a list, id 7, is fine as a plain variable, gives "lost bean type"
    /// when bound, and gives "lost type" as the value of a map.
    /// </summary>
    public static TheoryData<string, VariantDefines> Refused => new()
    {
        { "lost bean type = 7", Of(null, View([3], 0, vars: [ViewVar(11, ListId, value: IntId, bind: true)])) },
        { "lost bean type = 50", Of(null, View([3], 0, vars: [ViewVar(11, 50, bind: true)])) },
        // A collection's elements are scalars or beans, never collections.
        { "lost type = 7", Of(null, View([3], 0, vars: [ViewVar(11, MapId, key: StrId, value: ListId)])) },
        // A bean may use only the beans listed before it.
        { "lost type = 41", Of([new VariantBeanDefine(40, [Var(1, 41)]), new VariantBeanDefine(41, [Var(2, IntId)])], View([3], 0)) },
        { "lost type = 20", Of(null, View([3], 0, vars: [ViewVar(11, 20)])) },
        { "lost type = 0", Of(null, View([3], 0, ctrls: [new(12, [Var(1, 0)])])) },
        { "duplicate class index = 4", Of(null, View([3], 4), View([7], 4)) },
        { "duplicate bean type = 40", Of([new VariantBeanDefine(40, []), new VariantBeanDefine(40, [])], View([3], 0)) },
        { "duplicate control name \"n12\" in view a", Of(null, View([3], 0, ctrls: [new(12, []), new(12, [])])) },
        { "lost name id = 99", Of(null, View([3], 0, vars: [ViewVar(99, IntId)])) },
        { "lost name id = 98", Of([new VariantBeanDefine(40, [Var(98, IntId)])], View([3], 0)) },
        { "lost name id = 97", Of(null, View([3], 0, ctrls: [new(97, [])])) },
        { "lost name id = 96", Of(null, View([3], 0, ctrls: [new(12, [Var(96, IntId)])])) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Faulty_declarations_are_refused_with_a_text_naming_the_fault(string text, VariantDefines d)
    {
        // Assert.Throws accepts only this exact exception type, not a derived one, so both the
        // type and the text are pinned.
        var e = Assert.Throws<InvalidDataException>(() => VariantViewContextImpl.createInstance(1, d, new views.FakeSession()));
        Assert.Equal(text, e.Message);
    }

    [Fact]
    public void Two_views_of_one_name_are_refused_by_the_context()
    {
        // The class indices differ, 0 and 1, so the check on class indices passes and only the
        // equal names can cause the refusal.
        var e = Assert.Throws<InvalidDataException>(() => VariantViewContextImpl.createInstance(1, Of(null, View([3, 7], 0), View([3, 7], 1)), new views.FakeSession()));
        Assert.Equal("duplicate view name = a.b", e.Message);
    }

    [Fact]
    public void A_view_of_more_than_256_variables_and_controls_is_refused()
    {
        // One more than the limit: indices 0 to 255 cover 256 entries and the next would be 256.
        // The variables all share name id 11, and the expected text shows that the count is what
        // gets reported.
        var vars = Enumerable.Range(0, 257).Select(_ => ViewVar(11, IntId)).ToList();
        var e = Assert.Throws<InvalidDataException>(() => Parse(Of(null, View([3], 0, vars: vars))));
        Assert.Equal("more than 256 variables and controls in view a", e.Message);
    }
}
