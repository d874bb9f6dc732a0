/*
 * Checks the byte form that marshal methods give to variants, and what they make of those bytes
 * when reading. A Declaration produces the marshal method, Write and Read run it against an
 * OctetsStream, and the table drives both directions from one row. The bytes carry no type tags,
 * so the declaration alone decides how a value is written and read back. The remaining tests cover
 * kinds and ownership of read values, partial output after a failure, self-referring structures,
 * truncated input and limits on announced counts.
 */
using morvel.codec;
using morvel.endpoint.variant;

namespace Morvel.Tests.endpoint.variant;

public class MarshalMethodTests
{
    private static Declaration D(VariantType t, params Declaration[] args) => DeclarationCreator.create(t, args);

    private static string Write(Declaration decl, Variant v) =>
        Hex.Of(decl.createMarshalMethod().marshal(new OctetsStream(), v));

    /// <summary>
    /// Reads one value and insists that the stream is used up, so a method that consumes too few
    /// bytes fails even when its value looks right.
    /// </summary>
    private static Variant Read(Declaration decl, string hex)
    {
        var os = new OctetsStream(Hex.Bytes(hex), Hex.Bytes(hex).Length);
        var v = decl.createMarshalMethod().unmarshal(os);
        Assert.True(os.eos(), "bytes left over");
        return v;
    }

    /// <summary>
    /// Fills the container it is given and returns that same object, so that a table row can build
    /// its value inline.
    /// </summary>
    private static Variant Ints(Variant c, params int[] values)
    {
        foreach (int i in values)
        {
            c.collectionInsert(Variant.create(i));
        }
        return c;
    }

    /// <summary>
    /// Field order matters here: the Int a takes the first four bytes and the String b follows with
    /// its length prefix.
    /// </summary>
    private static StructDeclaration AB() =>
        new StructDeclarationCreator()
            .addFieldDefinition("a", D(VariantType.Int))
            .addFieldDefinition("b", D(VariantType.String))
            .create();

    public static TheoryData<string, Declaration, Variant, string, string> Table()
    {
        // Field a is left unset on purpose. The writer must still emit it as four zero bytes
        // before 01 78, because a reader has no tags to notice a missing field.
        var onlyB = Variant.createStruct();
        onlyB.setValue("b", Variant.create("x"));
        // Elements declared as Object take no bytes, so three of them are written as the bare
        // count 03 and come back as Nulls, which print as nothing between the commas.
        var objects = Variant.createList();
        for (int i = 0; i < 3; i++)
        {
            objects.collectionInsert(Variant.create(i));
        }
        return new()
        {
            // name, declaration, value, bytes, text read back
            { "list of Int 1, 2", D(VariantType.List, D(VariantType.Int)), Ints(Variant.createList(), 1, 2), "02 00 00 00 01 00 00 00 02", "[1,2,]" },
            { "vector of Short", D(VariantType.Vector, D(VariantType.Short)), Ints(Variant.createVector(), 1, -1), "02 00 01 FF FF", "[1,-1,]" },
            { "set of Long", D(VariantType.Set, D(VariantType.Long)), Ints(Variant.createSet(), 7), "01 00 00 00 00 00 00 00 07", "[7,]" },
            { "empty map", D(VariantType.Map, D(VariantType.Int), D(VariantType.String)), Variant.createMap(), "00", "[]" },
            { "empty string", D(VariantType.String), Variant.create(""), "00", "" },
            { "string é", D(VariantType.String), Variant.create("é"), "02 C3 A9", "é" },
            { "struct a Int, b String holding b", AB(), onlyB, "00 00 00 00 01 78", "[(a,0)(b,x)]" },
            { "string under the bool method", D(VariantType.Boolean), Variant.create("true"), "00", "false" },
            { "true", D(VariantType.Boolean), Variant.True, "01", "true" },
            { "list of Object x 3", D(VariantType.List, DeclarationImpl.Object), objects, "03", "[,,,]" },
            { "double 1.5", D(VariantType.Double), Variant.create(1.5), "3F F8 00 00 00 00 00 00", "1.5" },
            { "float 1.5", D(VariantType.Float), Variant.create(1.5f), "3F C0 00 00", "1.5" },
            { "byte 200", D(VariantType.Byte), Variant.create((byte)200), "C8", "200" },
            { "int 200 under the byte method", D(VariantType.Byte), Variant.create(200), "C8", "200" },
            { "int 5 under the long method", D(VariantType.Long), Variant.create(5), "00 00 00 00 00 00 00 05", "5" },
            { "double 2.5 under the int method", D(VariantType.Int), Variant.create(2.5), "00 00 00 02", "2" },
            { "binary", D(VariantType.Binary), Variant.create(new Octets([1, 2])), "02 01 02", "morvel.codec.Octets" },
            { "int under the binary method", D(VariantType.Binary), Variant.create(5), "00", "morvel.codec.Octets" },
            { "string under the list method", D(VariantType.List, D(VariantType.Int)), Variant.create("x"), "00", "[]" },
            { "Null under the struct method", AB(), Variant.Null, "00 00 00 00 00", "[(a,0)(b,)]" },
            { "anything under Null", D(VariantType.Null), Variant.create(5), "", "" },
        };
    }

    /// <summary>
    /// A value whose kind differs from the declaration is converted or replaced by the neutral
    /// value, not refused. Double 2.5 under Int writes 2, while a string under Boolean writes 00,
    /// even when its text is "true".
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Values_TravelUntaggedByTheirDeclaration(string name, Declaration decl, Variant value, string hex, string text)
    {
        Assert.True(hex == Write(decl, value), name + " wrote " + Write(decl, value));
        // Reads the expected bytes and not the written ones, so the reader is checked against the
        // table independently of the writer.
        var back = Read(decl, hex);
        Assert.True(text == back.ToString(), name + " read " + back);
    }

    [Fact]
    public void ReadValues_HaveTheKindsOfTheirMethod()
    {
        var ab = Read(AB(), "00 00 00 00 01 78");
        Assert.Equal(0, ab.getInt32("a"));
        Assert.Equal(VariantType.Int, ab.getVariant("a").makeDeclaration().getType());
        Assert.Equal("x", ab.getString("b"));

        // Byte 01 gives true but 02 gives false, so reading is not a test for nonzero. Both
        // results are the shared objects.
        Assert.Same(Variant.False, Read(D(VariantType.Boolean), "02"));
        Assert.Same(Variant.True, Read(D(VariantType.Boolean), "01"));

        var objects = Read(D(VariantType.List, DeclarationImpl.Object), "03");
        Assert.Equal(3, objects.getCollectionValue().Count);
        Assert.All(objects.getCollectionValue(), v => Assert.Same(Variant.Null, v));
        // Three Nulls are equal to one another, so the set keeps one of them although the count
        // says 3.
        Assert.Single(Read(D(VariantType.Set, DeclarationImpl.Object), "03").getCollectionValue());

        // Both Ints are consumed and the second 7 collapses into the first, so a set may end up
        // smaller than its announced count.
        Assert.Single(Read(D(VariantType.Set, D(VariantType.Int)), "02 00 00 00 07 00 00 00 07").getCollectionValue());
        // Two entries share key 1, with 0A and then 0B as values. The later one wins, which leaves
        // (1,11).
        var map = Read(D(VariantType.Map, D(VariantType.Byte), D(VariantType.Byte)), "02 01 0A 01 0B");
        Assert.Equal("[(1,11)]", map.ToString());

        // C8 is 200 because Byte is unsigned here; a signed reading would give -56.
        Assert.Equal(VariantType.Byte, Read(D(VariantType.Byte), "C8").makeDeclaration().getType());
        Assert.Equal(200, Read(D(VariantType.Byte), "C8").getInt32Value());
    }

    /// <summary>
    /// A container that was read keeps its own kind but not the element type it was read with: the
    /// vector of Int reports Object elements. Code that needs the element type has to hold on to
    /// the declaration.
    /// </summary>
    [Fact]
    public void ReadContainers_CarryObjectDeclarations()
    {
        var decl = (CollectionDeclaration)D(VariantType.Vector, D(VariantType.Int));
        var v = Read(decl, "01 00 00 00 01");
        var read = (CollectionDeclaration)v.makeDeclaration();
        Assert.Equal(VariantType.Vector, read.getType());
        Assert.NotSame(decl, read);
        Assert.Equal(VariantType.Object, read.getValue().getType());
        // Vectors are backed by List and lists by LinkedList, also when they come out of a stream.
        Assert.IsType<List<Variant>>(v.getCollectionValue());
        Assert.IsType<LinkedList<Variant>>(Read(D(VariantType.List, D(VariantType.Int)), "00").getCollectionValue());
        Assert.Equal(VariantType.Map, Read(D(VariantType.Map, D(VariantType.Int), D(VariantType.Int)), "00").makeDeclaration().getType());
    }

    [Fact]
    public void ReadBinaryValues_OwnTheirBytes()
    {
        var os = new OctetsStream(Hex.Bytes("02 01 02"), 3);
        var v = D(VariantType.Binary).createMarshalMethod().unmarshal(os);
        // Index 1 is the first payload byte, after the length prefix. Overwriting it once the read
        // is done must not reach the value, which shows that the bytes were copied out of the
        // stream.
        os.array()[1] = 0x7F;
        Assert.Equal("01 02", Hex.Of(v.getOctetsValue()));
    }

    [Fact]
    public void AFailedConversion_LeavesWhatWasWrittenBefore()
    {
        var decl = D(VariantType.Vector, D(VariantType.Byte));
        var os = new OctetsStream();
        // The count 02 and the first element 01 are already in the stream when 300 fails to fit a
        // byte. Nothing is rolled back, so a caller that catches the exception holds a stream with
        // a partial value in it.
        var e = Assert.Throws<OverflowException>(() => decl.createMarshalMethod().marshal(os, Ints(Variant.createVector(), 1, 300)));
        Assert.Equal("Value was either too large or too small for an unsigned byte.", e.Message);
        Assert.Equal("02 01", Hex.Of(os));

        // A single scalar is converted before its bytes are written, so this failure adds nothing
        // to the stream.
        Assert.Throws<OverflowException>(() => D(VariantType.Long).createMarshalMethod().marshal(os, Variant.create(double.NaN)));
        Assert.Equal("02 01", Hex.Of(os));
    }

    [Fact]
    public void AFieldAddedAfterCreate_IsUsedByAnOlderMethod()
    {
        var creator = new StructDeclarationCreator().addFieldDefinition("a", D(VariantType.Byte));
        var decl = creator.create();
        var mm = decl.createMarshalMethod();
        // The method was created while only field a existed. It still handles b, so the creator,
        // the declaration and the method must look at the same field list and not at a snapshot.
        creator.addFieldDefinition("b", D(VariantType.Byte));
        var st = Variant.createStruct();
        // The values are set in the order b, a, yet the bytes come out as 01 02: the declaration's
        // field order decides, not the value's.
        st.setValue("b", Variant.create((byte)2));
        st.setValue("a", Variant.create((byte)1));
        Assert.Equal("01 02", Hex.Of(mm.marshal(new OctetsStream(), st)));
        Assert.Equal("[(a,1)(b,2)]", mm.unmarshal(new OctetsStream(Hex.Bytes("0102"), 2)).ToString());
        Assert.Equal(2, decl.getFields().Count);
        Assert.Same(decl, mm.getDeclaration());
    }

    [Fact]
    public void AStructureDeclaredWithItself_FailsInsteadOfOverflowingTheStack()
    {
        var creator = new StructDeclarationCreator();
        var decl = creator.create();
        // Putting next ahead of n makes the method descend before it handles any byte, so nothing
        // but the stack check can end the recursion.
        creator.addFieldDefinition("next", decl).addFieldDefinition("n", D(VariantType.Byte));
        var mm = decl.createMarshalMethod();
        Assert.Throws<InsufficientExecutionStackException>(() => mm.marshal(new OctetsStream(), Variant.Null));
        // This is 1,048,576 zero bytes, so a shortage of input cannot be what stops the read.
        byte[] bytes = new byte[1 << 20];
        Assert.Throws<InsufficientExecutionStackException>(() => mm.unmarshal(new OctetsStream(bytes, bytes.Length)));
        // Its count check ends too.
        Assert.Throws<MarshalException>(() => D(VariantType.List, decl).createMarshalMethod().unmarshal(new OctetsStream(Hex.Bytes("7F"), 1)));
    }

    /// <summary>
    /// The rows end before the value does. The Int has three of its four bytes, for example, and
    /// the String announces three bytes but holds two.
    /// </summary>
    [Theory]
    [InlineData(VariantType.Int, "00 00 01")]
    [InlineData(VariantType.Long, "00")]
    [InlineData(VariantType.Double, "3F F8 00 00 00 00 00")]
    [InlineData(VariantType.String, "03 61 62")]
    [InlineData(VariantType.Binary, "85")]
    [InlineData(VariantType.Boolean, "")]
    public void ScalarReadsCutShortFail(VariantType t, string hex)
    {
        byte[] bytes = Hex.Bytes(hex);
        Assert.Throws<MarshalException>(() => D(t).createMarshalMethod().unmarshal(new OctetsStream(bytes, bytes.Length)));
    }

    [Theory]
    [InlineData("list of Int 2 holding one", "02 00 00 00 01")]
    [InlineData("struct cut in its second field", "00 00 00 01 02 78")]
    [InlineData("list count only", "05")]
    public void ContainerReadsCutShort_Fail(string name, string hex)
    {
        byte[] bytes = Hex.Bytes(hex);
        // The row's name selects the declaration, so a renamed struct row would silently be read
        // as a list of Int.
        var decl = name.StartsWith("struct") ? AB() : D(VariantType.List, D(VariantType.Int));
        Assert.Throws<MarshalException>(() => decl.createMarshalMethod().unmarshal(new OctetsStream(bytes, bytes.Length)));
    }

    [Fact]
    public void CountsTheBytesCannotHold_FailAtOnce()
    {
        // Five bytes announcing 2^28 - 1 Ints, and as many empty structures.
        byte[] bytes = Hex.Bytes("EF FF FF FF 00");
        Assert.Throws<MarshalException>(() => D(VariantType.List, D(VariantType.Int)).createMarshalMethod().unmarshal(new OctetsStream(bytes, bytes.Length)));
        // An element type that takes no bytes cannot be limited by the bytes remaining in the
        // stream, so these counts need a ceiling of their own.
        Declaration empty = new StructDeclarationCreator().create();
        Assert.Throws<MarshalException>(() => D(VariantType.Vector, empty).createMarshalMethod().unmarshal(new OctetsStream(bytes, bytes.Length)));
        Assert.Throws<MarshalException>(() => D(VariantType.Map, DeclarationImpl.Object, D(VariantType.Null)).createMarshalMethod().unmarshal(new OctetsStream(bytes, bytes.Length)));
        // A structure of Object fields takes no bytes either.
        Declaration objects = new StructDeclarationCreator().addFieldDefinition("o", DeclarationImpl.Object).create();
        Assert.Throws<MarshalException>(() => D(VariantType.List, objects).createMarshalMethod().unmarshal(new OctetsStream(bytes, bytes.Length)));
    }

    /// <summary>
    /// Pins the limit from both sides: 65536 elements without bytes are read, and one more is
    /// refused.
    /// </summary>
    [Fact]
    public void TheCeilingForElementsWithoutBytes_Is65536()
    {
        var mm = D(VariantType.Vector, DeclarationImpl.Object).createMarshalMethod();
        var at = new OctetsStream().marshal_size(65536);
        Assert.Equal(65536, mm.unmarshal(at).getCollectionValue().Count);
        var over = new OctetsStream().marshal_size(65537);
        Assert.Throws<MarshalException>(() => mm.unmarshal(over));
    }

    [Fact]
    public void CountsOfZeroOrBelow_GiveAnEmptyContainer()
    {
        // A negative count is treated like zero instead of failing, and its prefix is still
        // consumed, as the check for the end of the stream shows.
        var os = new OctetsStream().marshal_size(-5);
        var v = D(VariantType.List, D(VariantType.Int)).createMarshalMethod().unmarshal(os);
        Assert.Empty(v.getCollectionValue());
        Assert.True(os.eos());
    }
}
