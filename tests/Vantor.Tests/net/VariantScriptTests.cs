/*
 * Checks which dynamic values and declarations Lua scripts get from morvel's variant types, and
 * which bytes marshalling them gives. The constructor registers the assembly and runs a prelude
 * that leaves short names and a bytes helper as Lua globals; the tests then run chunks or evaluate
 * expressions that use them. The declaration, not the value, decides the layout, so a value held
 * as a long can be written in four bytes or a number in two. No engine, peer or frame is involved.
 */
using morvel.codec;
using morvel.endpoint.variant;
using Scripting;
using Vantor.Tests.lua;

namespace Vantor.Tests.net;

/// <summary>Dynamic values and declarations as the scripts make and use them.</summary>
public sealed class VariantScriptTests : LuaBindingTestBase
{
    /// <summary>
    /// bytes marshals into a fresh stream and turns each byte into two hex digits and a space;
    /// sub(1, -2) then cuts the last space, so 00 05 gives "00 05". Only v is local, as later
    /// chunks need the other names.
    /// </summary>
    private const string Prelude = """
        local v = morvel.endpoint.variant
        Variant, DC, T, SDC = v.Variant, v.DeclarationCreator, v.VariantType, v.StructDeclarationCreator
        function bytes(decl, value)
            local os = morvel.codec.OctetsStream()
            decl:createMarshalMethod():marshal(os, value)
            return (os:getBytes():gsub('.', function(c) return string.format('%02X ', c:byte()) end):sub(1, -2))
        end
        """;

    public VariantScriptTests() : base(withDriver: false)
    {
        // The registration must come before the prelude, which looks up morvel.endpoint.variant.
        Lua.RegisterAssembly(typeof(Variant).Assembly);
        Run(Prelude);
    }

    /// <summary>
    /// 1 &lt;&lt; 40 is a Lua integer too large for 32 bits, so it becomes a Long, while 2^40 is a
    /// float in Lua despite its whole value. A plain 5 becomes an Int through create but a Long
    /// through setValue.
    /// </summary>
    [Theory]
    [InlineData("Variant.create(5)", VariantType.Int)]
    [InlineData("Variant.create(1 << 40)", VariantType.Long)]
    [InlineData("Variant.create(2^40)", VariantType.Double)]
    [InlineData("Variant.create(true)", VariantType.Boolean)]
    [InlineData("Variant.create('x')", VariantType.String)]
    [InlineData("(function() local s = Variant.createStruct() s:setValue('a', 5) return s:getVariant('a') end)()", VariantType.Long)]
    [InlineData("(function() local s = Variant.createStruct() s:setValue('a', 2.5) return s:getVariant('a') end)()", VariantType.Double)]
    public void LuaNumbersPickTheirKindByTheOverloadRule(string expr, VariantType kind)
    {
        var v = Assert.IsType<Variant>(Eval(expr));
        Assert.Equal(kind, v.makeDeclaration().getType());
    }

    [Fact]
    public void AnIntFive_NeverEqualsALongFiveButTheIntMethodWritesIt()
    {
        // mapInsert gets a plain Lua number and stores it as a long, just as setValue does;
        // wrapping it with Variant.create(5) would store an Int and defeat the comparison.
        Run("""
            local m = Variant.createMap()
            m:mapInsert('k', 5)
            long5 = m:getMapValue():get_Item(Variant.create('k'))
            """);
        Assert.Equal(false, Eval("Variant.create(5):Equals(long5)"));
        Assert.Equal(true, Eval("Variant.create(5 << 0):Equals(Variant.create(5))"));
        // The Int declaration writes the long in four bytes.
        Assert.Equal("00 00 00 05", Eval("bytes(DC.create(T.Int), long5)"));
    }

    [Fact]
    public void DeclarationsMadeInLua_WriteTheSameBytes()
    {
        // The script sets name before visits although the declaration lists visits first, so the
        // expected bytes also show that the declaration gives the order.
        Run("""
            st = SDC():addFieldDefinition('visits', DC.create(T.Int)):addFieldDefinition('name', DC.create(T.String)):create()
            local s = Variant.createStruct()
            s:setValue('name', Variant.create('guest'))
            s:setValue('visits', Variant.create(3))
            structBytes = bytes(st, s)
            local l = Variant.createList()
            l:collectionInsert(Variant.create(1)) l:collectionInsert(Variant.create(2))
            listBytes = bytes(DC.create(T.List, DC.create(T.Int)), l)
            local m = Variant.createMap()
            m:mapInsert(Variant.create('a'), Variant.create(7))
            mapBytes = bytes(DC.create(T.Map, DC.create(T.String), DC.create(T.Short)), m)
            local os = morvel.codec.OctetsStream()
            st:createMarshalMethod():marshal(os, s)
            backText = st:createMarshalMethod():unmarshal(os):ToString()
            """);

        var st = new StructDeclarationCreator()
            .addFieldDefinition("visits", DeclarationCreator.create(VariantType.Int))
            .addFieldDefinition("name", DeclarationCreator.create(VariantType.String))
            .create();
        var s = Variant.createStruct();
        s.setValue("visits", Variant.create(3));
        s.setValue("name", Variant.create("guest"));
        Assert.Equal(Hex(st.createMarshalMethod().marshal(new OctetsStream(), s)), Eval("structBytes"));
        // visits 3 takes four bytes, then comes the length 05 and the five letters of guest.
        Assert.Equal("00 00 00 03 05 67 75 65 73 74", Eval("structBytes"));
        // The count 02 comes first, then 1 and 2 in four bytes each.
        Assert.Equal("02 00 00 00 01 00 00 00 02", Eval("listBytes"));
        // One entry: the count 01, the key's length 01, 61 for the letter a, then 7 as a Short in
        // two bytes.
        Assert.Equal("01 01 61 00 07", Eval("mapBytes"));
        Assert.Equal("[(visits,3)(name,guest)]", Eval("backText"));
    }

    /// <summary>
    /// In the last row 300 exceeds 255, the largest value of an unsigned byte, and the conversion
    /// raises instead of cutting it down.
    /// </summary>
    [Theory]
    [InlineData("Variant.create({})", "unsupported type \"Scripting.LuaTable\"")]
    [InlineData("Variant.create(Variant.True)", "unsupported type \"morvel.endpoint.variant.Variant\"")]
    [InlineData("Variant.createStruct():setValue('a', function() end)", "unsupported type \"Scripting.LuaFunction\"")]
    [InlineData("DC.create(T.Struct)", "unsupported operation")]
    [InlineData("Variant.create(300):getInt8Value()", "Value was either too large or too small for an unsigned byte.")]
    public void FailuresAreLuaErrors(string call, string text)
    {
        var e = Assert.Throws<LuaException>(() => Run(call));
        Assert.Contains(text, e.Message);
        // The Lua state has to stay usable after the error.
        Assert.Equal(true, Eval("true"));
    }

    /// <summary>
    /// Gives the same form as the Lua helper bytes, upper-case pairs with single spaces, so the two
    /// strings can be compared directly.
    /// </summary>
    private static string Hex(Octets o) => string.Join(" ", o.getBytes().Select(b => b.ToString("X2")));
}
