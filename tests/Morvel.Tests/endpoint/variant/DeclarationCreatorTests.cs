/*
 * Pins down how variant declarations are made and how a declaration and its marshal method refer
 * to each other. Scalar kinds come back from DeclarationCreator.create as shared instances,
 * containers are built anew around the element declarations passed in, and structures go through
 * StructDeclarationCreator instead.
 */
using morvel.endpoint.variant;

namespace Morvel.Tests.endpoint.variant;

public class DeclarationCreatorTests
{
    /// <summary>
    /// A row holds a kind, the shared declaration expected for it and that declaration's shared
    /// marshal method. Object could not be a row: create refuses it, and its marshal method leads
    /// back to Null.
    /// </summary>
    public static TheoryData<VariantType, object, object> Scalars() => new()
    {
        { VariantType.Null, DeclarationImpl.Null, DeclarationImpl.nullMarshalMethod },
        { VariantType.Boolean, DeclarationImpl.Boolean, MarshalMethods.booleanMethod },
        { VariantType.Byte, DeclarationImpl.Byte, MarshalMethods.int8Method },
        { VariantType.Short, DeclarationImpl.Short, MarshalMethods.int16Method },
        { VariantType.Int, DeclarationImpl.Int, MarshalMethods.int32Method },
        { VariantType.Long, DeclarationImpl.Long, MarshalMethods.int64Method },
        { VariantType.Float, DeclarationImpl.Float, MarshalMethods.floatMethod },
        { VariantType.Double, DeclarationImpl.Double, MarshalMethods.doubleMethod },
        { VariantType.String, DeclarationImpl.String, MarshalMethods.stringMethod },
        { VariantType.Binary, DeclarationImpl.Binary, MarshalMethods.octetsMethod },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void ScalarKinds_ShareOneDeclarationAndOneMethod(VariantType t, object decl, object method)
    {
        var d = DeclarationCreator.create(t);
        Assert.Same(decl, d);
        Assert.Equal(t, d.getType());
        Assert.Same(method, d.createMarshalMethod());
        Assert.Same(d, d.createMarshalMethod().getDeclaration());
        Assert.Throws<ArgumentException>(() => DeclarationCreator.create(t, DeclarationImpl.Int));
    }

    [Fact]
    public void Object_DeclaresNothingOnTheWire()
    {
        Assert.Equal(VariantType.Object, DeclarationImpl.Object.getType());
        // Object borrows the null marshal method, so going from Object to its method and back ends
        // at Null.
        Assert.Same(DeclarationImpl.nullMarshalMethod, DeclarationImpl.Object.createMarshalMethod());
        Assert.Same(DeclarationImpl.Null, DeclarationImpl.Object.createMarshalMethod().getDeclaration());
    }

    [Theory]
    [InlineData(VariantType.List, 1)]
    [InlineData(VariantType.Vector, 1)]
    [InlineData(VariantType.Set, 1)]
    [InlineData(VariantType.Map, 2)]
    public void ContainersTakeTheirElementDeclarations(VariantType t, int count)
    {
        // A map takes its key declaration first and its value second; the other kinds take the
        // value alone.
        Declaration[] args = count == 1 ? [DeclarationImpl.Int] : [DeclarationImpl.String, DeclarationImpl.Int];
        var d = (CollectionDeclaration)DeclarationCreator.create(t, args);
        Assert.Equal(t, d.getType());
        Assert.Same(DeclarationImpl.Int, d.getValue());
        if (d is MapDeclaration map)
        {
            Assert.Same(DeclarationImpl.String, map.getKey());
        }
        // Containers and their marshal methods are new objects on each call, so they cannot be
        // compared by reference as scalars can.
        Assert.NotSame(d, DeclarationCreator.create(t, args));
        var mm = d.createMarshalMethod();
        Assert.Same(d, mm.getDeclaration());
        Assert.NotSame(mm, d.createMarshalMethod());
        Assert.Throws<ArgumentException>(() => DeclarationCreator.create(t));
        // The count must match exactly: none fails above, and here a list gets two and a map
        // three.
        Assert.Throws<ArgumentException>(() => DeclarationCreator.create(t, [.. args, DeclarationImpl.Int]));
    }

    [Theory]
    [InlineData(VariantType.Struct)]
    [InlineData(VariantType.Object)]
    [InlineData((VariantType)16)]
    [InlineData((VariantType)(-1))]
    public void StructObjectAndUnknownKindsAreUnsupported(VariantType t)
    {
        Assert.Equal("unsupported operation", Assert.Throws<NotSupportedException>(() => DeclarationCreator.create(t)).Message);
    }

    [Fact]
    public void Fields_AnswerTheirMethodsDeclaration()
    {
        var list = DeclarationCreator.create(VariantType.List, DeclarationImpl.Int);
        var d = new StructDeclarationCreator()
            .addFieldDefinition("o", DeclarationImpl.Object)
            .addFieldDefinition("l", list)
            .addFieldDefinition("i", DeclarationImpl.Int)
            .create();
        Assert.Equal(VariantType.Struct, d.getType());
        Assert.Equal(["o", "l", "i"], d.getFields().Select(f => f.getName()));
        // A field answers with the declaration its marshal method leads back to, which for Object
        // is Null. The list and Int lead back to themselves, so the same instances return.
        Assert.Same(DeclarationImpl.Null, d.getFields()[0].getDeclaration());
        Assert.Same(list, d.getFields()[1].getDeclaration());
        Assert.Same(DeclarationImpl.Int, d.getFields()[2].getDeclaration());
        Assert.NotSame(d.createMarshalMethod(), d.createMarshalMethod());
        // The null is refused when the field is added, before create is reached.
        Assert.Throws<ArgumentNullException>(() => new StructDeclarationCreator().addFieldDefinition("x", null!));
    }
}
