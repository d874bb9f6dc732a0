/*
 * Describes a type twice over: as three numeric ids for the view definitions, and as a Declaration
 * that marshals its values. Scalars are shared instances, while the collection factories build a
 * new type from the element's ids and declaration. DeclaredView takes the ids when it declares a
 * variable or control parameter, and the declaration when it writes a value.
 */
using morvel.defines;
using morvel.endpoint.variant;

namespace morvel.peer;

/// <summary>A type of the dynamic views as the login reply names it (type, key and element ids) with its declaration.</summary>
public sealed class DeclaredType
{
    public static readonly DeclaredType Binary = Scalar(VariantDefines.BASE_TYPE_BINARY, VariantType.Binary);
    public static readonly DeclaredType Boolean = Scalar(VariantDefines.BASE_TYPE_BOOLEAN, VariantType.Boolean);
    public static readonly DeclaredType Byte = Scalar(VariantDefines.BASE_TYPE_BYTE, VariantType.Byte);
    public static readonly DeclaredType Double = Scalar(VariantDefines.BASE_TYPE_DOUBLE, VariantType.Double);
    public static readonly DeclaredType Float = Scalar(VariantDefines.BASE_TYPE_FLOAT, VariantType.Float);
    public static readonly DeclaredType Int = Scalar(VariantDefines.BASE_TYPE_INT, VariantType.Int);
    public static readonly DeclaredType Long = Scalar(VariantDefines.BASE_TYPE_LONG, VariantType.Long);
    public static readonly DeclaredType Short = Scalar(VariantDefines.BASE_TYPE_SHORT, VariantType.Short);
    public static readonly DeclaredType String = Scalar(VariantDefines.BASE_TYPE_STRING, VariantType.String);

    /// <summary>
    /// Keeps the given field list itself rather than a copy. Its order must match the fields of a
    /// struct declaration, because DeclaredView finds a name's position here and uses that number
    /// to index the declaration's fields.
    /// </summary>
    internal DeclaredType(int type, int typeKey, int typeValue, Declaration declaration, IReadOnlyList<string>? fields = null)
    {
        this.fields = fields ?? [];
        this.type = type;
        this.typeKey = typeKey;
        this.typeValue = typeValue;
        this.declaration = declaration;
    }

    public int type { get; }

    public int typeKey { get; }

    public int typeValue { get; }

    /// <summary>A bean's field names in wire order, which number its fields; empty for other types.</summary>
    public IReadOnlyList<string> fields { get; }

    /// <summary>What values of the type are written and read by.</summary>
    public Declaration declaration { get; }

    public static DeclaredType List(DeclaredType element) => Collection(VariantDefines.BASE_TYPE_LIST, VariantType.List, element);

    public static DeclaredType Set(DeclaredType element) => Collection(VariantDefines.BASE_TYPE_SET, VariantType.Set, element);

    public static DeclaredType Vector(DeclaredType element) => Collection(VariantDefines.BASE_TYPE_VECTOR, VariantType.Vector, element);

    /// <summary>
    /// The only factory that fills typeKey; scalars and the other collections leave it 0.
    /// </summary>
    public static DeclaredType Map(DeclaredType key, DeclaredType value) =>
        new(VariantDefines.BASE_TYPE_MAP, key.type, value.type, DeclarationCreator.create(VariantType.Map, key.declaration, value.declaration));

    /// <summary>
    /// Gives the form used for control parameters; the caller supplies the id of the name.
    /// </summary>
    internal VariantVariableDefine define(int nameid) => new(nameid, type, typeKey, typeValue);

    private static DeclaredType Scalar(int id, VariantType kind) => new(id, 0, 0, DeclarationCreator.create(kind));

    /// <summary>
    /// The ids reach one level down, the declaration all the way. A list of lists of ints has the
    /// list id as both type and typeValue, and only its declaration still knows about the int.
    /// </summary>
    private static DeclaredType Collection(int id, VariantType kind, DeclaredType element) =>
        new(id, 0, element.type, DeclarationCreator.create(kind, element.declaration));
}
