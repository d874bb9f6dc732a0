/*
 * Pins how a Variant behaves when asked for something its kind does not hold, and how variants are
 * created, filled, copied and described. Getters of the wrong kind return a neutral value such as
 * 0, an empty text or Null, and writes of the wrong kind are ignored or refused depending on the
 * path taken. Containers hand out their live storage, so the tests can change a variant through
 * it. Other tests fix which types the untyped create accepts and how values that contain
 * themselves fail.
 */
using morvel.codec;
using morvel.endpoint.variant;

namespace Morvel.Tests.endpoint.variant;

public class VariantAnswersTests
{
    /// <summary>
    /// The names are more than labels: the theory derives its expected answers from them, so a new
    /// row needs its name handled there too.
    /// </summary>
    public static TheoryData<string, Variant> EveryKind()
    {
        var list = Variant.createList();
        list.collectionInsert(Variant.create(1));
        var map = Variant.createMap();
        map.mapInsert(Variant.create(1), Variant.create("a"));
        var st = Variant.createStruct();
        st.setValue("a", Variant.create(7));
        return new()
        {
            { "null", Variant.Null },
            { "true", Variant.True },
            { "false", Variant.False },
            { "int", Variant.create(5) },
            { "double", Variant.create(2.5) },
            { "string", Variant.create("abc") },
            { "binary", Variant.create(new Octets([1, 2])) },
            { "list", list },
            { "vector", Variant.createVector() },
            { "set", Variant.createSet() },
            { "map", map },
            { "struct", st },
        };
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void EveryKind_AnswersEveryGetterWithItsValueOrTheNeutralAnswer(string kind, Variant v)
    {
        // Only the true variant answers true; a nonzero number such as 5 still answers false.
        Assert.Equal(kind == "true", v.getBooleanValue());
        // The double 2.5 answers 2 because halves round to the even neighbour. True counts as 1
        // for the integer getters.
        int integer = kind switch { "int" => 5, "double" => 2, "true" => 1, _ => 0 };
        Assert.Equal((byte)integer, v.getInt8Value());
        Assert.Equal((short)integer, v.getInt16Value());
        Assert.Equal(integer, v.getInt32Value());
        Assert.Equal(integer, v.getInt64Value());
        // True is missing here on purpose: it answers 1 as an integer but 0 as a floating point
        // number.
        double real = kind switch { "int" => 5, "double" => 2.5, _ => 0 };
        Assert.Equal(real, v.getDoubleValue());
        Assert.Equal((float)real, v.getFloatValue());
        // Numbers answer with an empty text, although their ToString gives digits. Only strings
        // and booleans have a string value.
        string text = kind switch { "string" => "abc", "true" => "true", "false" => "false", _ => "" };
        Assert.Equal(text, v.getStringValue());
        if (kind == "binary")
        {
            Assert.Equal(2, v.getOctetsValue().size());
        }
        else
        {
            // Compared by reference: the kinds without bytes hand out one common Octets object.
            Assert.Same(v.getOctetsValue(), Variant.Null.getOctetsValue());
        }
        if (kind is not ("list" or "vector" or "set"))
        {
            var c = v.getCollectionValue();
            Assert.Empty(c);
            // The empty collection is a new object on each call, and it throws on changes, so an
            // insertion into the wrong kind through it cannot pass unnoticed.
            Assert.NotSame(c, v.getCollectionValue());
            Assert.Equal("unsupported operator!", Assert.Throws<NotSupportedException>(() => c.Add(Variant.True)).Message);
            Assert.Throws<NotSupportedException>(() => c.Clear());
            Assert.Throws<NotSupportedException>(() => c.Remove(Variant.True));
        }
        if (kind != "map")
        {
            var m = v.getMapValue();
            Assert.Empty(m);
            Assert.Equal("unsupported operator!", Assert.Throws<NotSupportedException>(() => m.Add(Variant.True, Variant.True)).Message);
            Assert.Throws<NotSupportedException>(() => m[Variant.True] = Variant.True);
            // Unlike the collection above, the empty map does not throw on Remove; it only reports
            // that nothing was removed.
            Assert.False(m.Remove(Variant.True));
            // Inserting through the variant itself is quieter than through the map it hands out:
            // the call does nothing and returns Null.
            Assert.Same(Variant.Null, v.mapInsert(Variant.True, Variant.True));
        }
        if (kind != "struct")
        {
            Assert.Same(Variant.Null, v.getVariant("a"));
            Assert.Equal(0, v.getInt32("a"));
            // Setting a field on something that is not a struct is ignored, so the read that
            // follows still gives Null.
            v.setValue("a", Variant.True);
            Assert.Same(Variant.Null, v.getVariant("a"));
        }
        else
        {
            Assert.Equal(7, v.getInt32("a"));
            Assert.Same(Variant.Null, v.getVariant("missing"));
            Assert.Equal(0, v.getInt32("missing"));
            Assert.Equal("", v.getString("missing"));
        }
        Assert.Equal(kind == "null", v.isNull());
        Assert.Equal(kind == "null", v.copy().isNull());
    }

    [Fact]
    public void Booleans_AreTheSharedObjects()
    {
        Assert.Same(Variant.True, Variant.create(true));
        Assert.Same(Variant.False, Variant.create(false));
        Assert.Same(Variant.True, Variant.create((object)true));
        Assert.Equal(1, Variant.True.getInt64Value());
        Assert.Equal(0, Variant.False.getInt32Value());
        Assert.Equal(0, Variant.True.getDoubleValue());
    }

    [Fact]
    public void Insertion_FollowsTheKind()
    {
        var map = Variant.createMap();
        // mapInsert returns the value it replaced, or Null where the key was new. Here the second
        // call gives back 1 and leaves 2 in the map.
        Assert.Same(Variant.Null, map.mapInsert("k", 1));
        var previous = map.mapInsert("k", 2);
        Assert.Equal(Variant.create(1), previous);
        Assert.Single(map.getMapValue());
        // The key is a freshly made variant, so the lookup works by equality and hash and not by
        // identity.
        Assert.Equal(Variant.create(2), map.getMapValue()[Variant.create("k")]);

        var set = Variant.createSet();
        set.collectionInsert(Variant.create(1));
        set.collectionInsert(Variant.create(1));
        Assert.Single(set.getCollectionValue());

        var text = Variant.create("abc");
        text.collectionInsert(Variant.create(1));
        Assert.Empty(text.getCollectionValue());

        var st = Variant.createStruct();
        st.setValue("a", 1);
        st.setValue("b", 2);
        // Setting a again replaces its value but keeps its place, so a still prints before b.
        st.setValue("a", 3);
        Assert.Equal("[(a,3)(b,2)]", st.ToString());

        // The handed-out containers are the live ones.
        var vector = Variant.createVector();
        vector.getCollectionValue().Add(Variant.create(9));
        Assert.Equal("[9,]", vector.ToString());
    }

    [Fact]
    public void Copies_ShareScalarsAndCopyContainers()
    {
        var buffer = new Octets([1]);
        var binary = Variant.create(buffer);
        // The variant keeps the caller's buffer without copying it, and so does its copy. Changing
        // the buffer changes both.
        Assert.Same(buffer, binary.getOctetsValue());
        Assert.Same(buffer, binary.copy().getOctetsValue());

        var inner = Variant.createList();
        var outer = Variant.createVector();
        outer.collectionInsert(inner);
        var copied = outer.copy();
        // The insertion happens after the copy was taken. It shows up in outer but not in copied,
        // so the copy reaches nested containers as well as the outermost one.
        inner.collectionInsert(Variant.create(1));
        Assert.Equal("[[1,],]", outer.ToString());
        Assert.Equal("[[],]", copied.ToString());
        Assert.Same(outer.makeDeclaration(), copied.makeDeclaration());
        Assert.IsType<List<Variant>>(copied.getCollectionValue());
        Assert.IsType<LinkedList<Variant>>(Variant.createList().copy().getCollectionValue());
        Assert.IsType<HashSet<Variant>>(Variant.createSet().copy().getCollectionValue());

        var key = Variant.create("k");
        var map = Variant.createMap();
        map.mapInsert(key, Variant.createList());
        var mapCopy = map.copy();
        // Map keys are shared between a map and its copy while container values are copied, so a
        // mutable key stays common to both.
        Assert.Same(key, mapCopy.getMapValue().Keys.Single());
        Assert.NotSame(map.getMapValue()[key], mapCopy.getMapValue()[key]);
    }

    [Theory]
    [InlineData('c', "System.Char")]
    [InlineData((sbyte)1, "System.SByte")]
    [InlineData((ushort)1, "System.UInt16")]
    public void TheUntypedCreate_RefusesOtherTypes(object value, string name)
    {
        var e = Assert.Throws<ArgumentException>(() => Variant.create(value));
        Assert.Equal("unsupported type \"" + name + "\"", e.Message);
    }

    [Fact]
    public void TheUntypedCreate_RefusesVariantsStreamsAndNothingAndInsertsNothing()
    {
        // The casts to object select the untyped overload, which is the one that checks the type
        // at run time.
        Assert.Equal("unsupported type \"morvel.endpoint.variant.Variant\"",
            Assert.Throws<ArgumentException>(() => Variant.create((object)Variant.True)).Message);
        Assert.Equal("unsupported type \"morvel.codec.OctetsStream\"",
            Assert.Throws<ArgumentException>(() => Variant.create((object)new OctetsStream())).Message);
        Assert.Throws<ArgumentNullException>(() => Variant.create((object)null!));

        var map = Variant.createMap();
        // A bad key and a bad value are both tried, because either one must be rejected before the
        // map is touched. The emptiness checks below confirm it.
        Assert.Throws<ArgumentException>(() => map.mapInsert("k", 'c'));
        Assert.Throws<ArgumentException>(() => map.mapInsert('c', "v"));
        var list = Variant.createList();
        Assert.Throws<ArgumentException>(() => list.collectionInsert((object)'c'));
        var st = Variant.createStruct();
        Assert.Throws<ArgumentException>(() => st.setValue("a", (object)'c'));
        Assert.Empty(map.getMapValue());
        Assert.Empty(list.getCollectionValue());
        Assert.Equal("[]", st.ToString());
    }

    [Fact]
    public void TheUntypedCreate_MakesEachOfTheNineKinds()
    {
        // The two arrays run in parallel: the kind at each index is the one expected for the value
        // at the same index.
        object[] values = [(byte)1, true, (short)1, 1, 1L, 1f, 1.0, "x", new Octets()];
        VariantType[] kinds =
        [
            VariantType.Byte, VariantType.Boolean, VariantType.Short, VariantType.Int, VariantType.Long,
            VariantType.Float, VariantType.Double, VariantType.String, VariantType.Binary,
        ];
        Assert.Equal(kinds, values.Select(v => Variant.create(v).makeDeclaration().getType()));
    }

    [Fact]
    public void AValueHoldingItself_FailsInsteadOfOverflowingTheStack()
    {
        var list = Variant.createList();
        list.collectionInsert(list);
        var st = Variant.createStruct();
        st.setValue("me", st);
        var map = Variant.createMap();
        // The map holds itself as a value and not as a key, so the insertion only has to hash the
        // number 1.
        map.mapInsert(Variant.create(1), map);
        // Printing, hashing and copying all walk into the contents and would never end on a cycle.
        // The expected exception can be caught, whereas a real stack overflow would end the
        // process.
        foreach (var v in new[] { list, st, map })
        {
            Assert.Throws<InsufficientExecutionStackException>(() => v.ToString());
            Assert.Throws<InsufficientExecutionStackException>(() => v.GetHashCode());
            Assert.Throws<InsufficientExecutionStackException>(() => v.copy());
        }
        // A struct's declaration is built from the declarations of its field values, so a struct
        // inside itself recurses here too.
        Assert.Throws<InsufficientExecutionStackException>(() => st.makeDeclaration());
        // Comparing element by element would meet the same pair again and again, so the answer for
        // the same object has to come before any descent.
        Assert.True(list.Equals(list));
    }

    [Fact]
    public void Declarations_FollowTheValue()
    {
        Assert.Same(DeclarationImpl.Null, Variant.Null.makeDeclaration());
        Assert.Same(DeclarationImpl.Int, Variant.create(1).makeDeclaration());
        var list = (CollectionDeclaration)Variant.createList().makeDeclaration();
        Assert.Equal(VariantType.List, list.getType());
        // Collections and maps made without a declaration describe their contents as Object.
        Assert.Same(DeclarationImpl.Object, list.getValue());
        var map = (MapDeclaration)Variant.createMap().makeDeclaration();
        Assert.Same(DeclarationImpl.Object, map.getKey());

        var st = Variant.createStruct();
        st.setValue("n", Variant.create("x"));
        st.setValue("i", Variant.create(1));
        var decl = (StructDeclaration)st.makeDeclaration();
        // The fields appear in the order they were set, n before i, and not sorted by name.
        Assert.Equal(["n", "i"], decl.getFields().Select(f => f.getName()));
        Assert.Equal([VariantType.String, VariantType.Int], decl.getFields().Select(f => f.getDeclaration().getType()));
    }
}
