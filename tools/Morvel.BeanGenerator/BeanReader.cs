/*
 * Turns the symbol of a marked class into the model the writer works from, or into diagnostics.
 * Read first checks the shape of the class, where a failure ends the work at once, then sorts each
 * field into a kind with FieldKinds, where failures are collected so that they are reported
 * together. Last it decides which members to generate, leaving out those the class already
 * declares. The order of the fields in the model is the wire order, so changing how they are
 * sorted changes the format of the data.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Morvel.BeanGenerator;

/// <summary>Reads a marked class into a <see cref="BeanModel"/>, or into the errors that stop it.</summary>
internal static class BeanReader
{
    private const string MarshalName = "morvel.codec.Marshal";
    private const string OctetsName = "morvel.codec.Octets";
    private const string ProtocolName = "morvel.net.Protocol";
    internal const string AttributeName = "morvel.util.BeanAttribute";

    /// <summary>
    /// Types are written with global:: and their nullable mark, so the text means the same type
    /// whatever namespace or usings surround it.
    /// </summary>
    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    /// <summary>
    /// Returns null exactly when errors holds an entry at the end. The list must come in empty,
    /// because the last check counts whatever is in it, including entries the caller put there.
    /// </summary>
    public static BeanModel? Read(INamedTypeSymbol type, Compilation compilation, List<Diagnostic> errors)
    {
        var where = type.Locations.FirstOrDefault() ?? Location.None;
        if (type.ContainingType is not null || type.IsGenericType)
        {
            errors.Add(Diagnostic.Create(BeanDiagnostics.NotTopLevel, where, type.Name));
            return null;
        }
        // Every part has to carry the modifier, since the generated code adds one more part to the
        // class.
        if (!type.DeclaringSyntaxReferences.All(r => r.GetSyntax() is ClassDeclarationSyntax c
                && c.Modifiers.Any(SyntaxKind.PartialKeyword)))
        {
            errors.Add(Diagnostic.Create(BeanDiagnostics.NotPartial, where, type.Name));
            return null;
        }
        var marshal = compilation.GetTypeByMetadataName(MarshalName);
        var protocol = compilation.GetTypeByMetadataName(ProtocolName);
        // Only the direct base counts: a class deriving from a subclass of Protocol is not a
        // message, and as its base is not object either, it is refused with WrongBase.
        bool isMessage = protocol is not null && SymbolEqualityComparer.Default.Equals(type.BaseType, protocol);
        // Interfaces holds only what the class itself lists, so Marshal reached through another
        // interface does not qualify.
        bool isBean = type.BaseType?.SpecialType == SpecialType.System_Object
            && type.Interfaces.Any(i => SymbolEqualityComparer.Default.Equals(i, marshal));
        // A message needs the Marshal type to be found as well, because FieldKinds uses it to
        // recognise nested beans.
        if (marshal is null || !(isMessage || isBean))
        {
            errors.Add(Diagnostic.Create(BeanDiagnostics.WrongBase, where, type.Name));
            return null;
        }

        // Backing fields of auto-properties are implicitly declared and drop out here, so an
        // auto-property never travels on the wire.
        var fieldSymbols = type.GetMembers().OfType<IFieldSymbol>()
            .Where(f => !f.IsStatic && !f.IsConst && !f.IsImplicitlyDeclared)
            .ToArray();
        // Maps each field to the class part that contains it. The sort below compares positions in
        // the source text, which mean nothing across two files, so it relies on all fields sharing
        // one part. A class without fields passes with a count of zero.
        if (fieldSymbols.Select(f => f.DeclaringSyntaxReferences[0].GetSyntax().FirstAncestorOrSelf<TypeDeclarationSyntax>()).Distinct().Count() > 1)
        {
            errors.Add(Diagnostic.Create(BeanDiagnostics.FieldsInManyParts, where, type.Name));
            return null;
        }
        // Declaration order is the wire order.
        fieldSymbols = fieldSymbols.OrderBy(f => f.DeclaringSyntaxReferences[0].Span.Start).ToArray();

        var comparable = compilation.GetTypeByMetadataName("System.IComparable`1");
        // An Item is ordered only if it lists IComparable<Item> itself; IComparable of another
        // type does not count. Messages are never ordered.
        bool ordered = !isMessage && comparable is not null
            && type.Interfaces.Any(i => SymbolEqualityComparer.Default.Equals(i, comparable.Construct(type)));
        var kinds = new FieldKinds(compilation, marshal, comparable);

        var fields = new List<BeanField>();
        // A bad field is recorded and skipped, not returned on, so one build shows the errors of
        // all fields.
        foreach (var f in fieldSymbols)
        {
            var at = f.Locations.FirstOrDefault() ?? where;
            if (f.IsReadOnly)
            {
                errors.Add(Diagnostic.Create(BeanDiagnostics.ReadOnlyField, at, f.Name, type.Name));
                continue;
            }
            if (!kinds.TryClassify(f.Type, out var kind, out string readMethod))
            {
                errors.Add(Diagnostic.Create(BeanDiagnostics.NoWireForm, at, f.Name, type.Name, f.Type.ToDisplayString()));
                continue;
            }
            // Octets and beans are objects compared through Comparer; the flag is stored even when
            // the class has no order.
            bool byComparer = kind is FieldKind.Octets or FieldKind.Bean;
            // In an ordered class an int field passes, a List<int> is always refused, and an
            // Octets or bean field passes only if its type is comparable to itself.
            if (ordered && (kind is FieldKind.Collection or FieldKind.Map || (byComparer && !kinds.IsComparable(f.Type))))
            {
                errors.Add(Diagnostic.Create(BeanDiagnostics.NotOrdered, at, f.Name, type.Name, f.Type.ToDisplayString()));
                continue;
            }
            // Judged per declarator: in "int a = 1, b;" a has an initializer and b has none.
            bool initialized = f.DeclaringSyntaxReferences[0].GetSyntax() is VariableDeclaratorSyntax { Initializer: not null };
            fields.Add(new BeanField(Escape(f.Name), f.Type.ToDisplayString(TypeFormat), kind, readMethod, initialized, byComparer));
        }
        if (errors.Count > 0)
        {
            return null;
        }

        string? ns = type.ContainingNamespace.IsGlobalNamespace ? null : type.ContainingNamespace.ToDisplayString();
        // Members written by hand win over generated ones. Without fields neither constructor is
        // generated, as the field constructor would then have the same empty signature as the
        // other. Constructor parameters are matched by type and order only, and nullable marks are
        // ignored, so a handwritten (string?, int) suppresses one for string and int.
        return new BeanModel(ns, type.Name, isMessage, fields)
        {
            WriteMarshal = !Declares(type, "marshal", "morvel.codec.OctetsStream"),
            WriteUnmarshal = !Declares(type, "unmarshal", "morvel.codec.OctetsStream"),
            WriteEquals = !isMessage && !Declares(type, "Equals", "object"),
            WriteHashCode = !isMessage && !Declares(type, "GetHashCode"),
            WriteCompareTo = ordered && !Declares(type, "CompareTo", type.ToDisplayString()),
            WriteEmptyConstructor = fields.Count > 0 && !type.InstanceConstructors.Any(c => !c.IsImplicitlyDeclared && c.Parameters.IsEmpty),
            WriteFieldConstructor = fields.Count > 0 && !type.InstanceConstructors.Any(c => !c.IsImplicitlyDeclared
                && c.Parameters.Select(p => p.Type).SequenceEqual(fieldSymbols.Select(f => f.Type), SymbolEqualityComparer.Default)),
        };
    }

    // A method of that signature written in the class itself takes the place of the generated one.
    private static bool Declares(INamedTypeSymbol type, string name, params string[] parameters) =>
        type.GetMembers(name).OfType<IMethodSymbol>().Any(m => !m.IsImplicitlyDeclared
            && m.Parameters.Select(p => p.Type.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString()).SequenceEqual(parameters));

    private static string Escape(string name) =>
        SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;

    // Sorts a field's type into a kind; collections and maps check their element types too.
    private sealed class FieldKinds
    {
        private readonly INamedTypeSymbol _marshal;
        private readonly INamedTypeSymbol? _octets;
        private readonly INamedTypeSymbol? _comparable;
        /// <summary>
        /// An entry is null when the compilation cannot resolve that type. A null entry equals no
        /// type, so it simply never matches.
        /// </summary>
        private readonly INamedTypeSymbol?[] _collections;
        private readonly INamedTypeSymbol?[] _maps;

        public FieldKinds(Compilation compilation, INamedTypeSymbol marshal, INamedTypeSymbol? comparable)
        {
            _marshal = marshal;
            _comparable = comparable;
            _octets = compilation.GetTypeByMetadataName(OctetsName);
            _collections = new[]
            {
                compilation.GetTypeByMetadataName("System.Collections.Generic.List`1"),
                compilation.GetTypeByMetadataName("System.Collections.Generic.LinkedList`1"),
                compilation.GetTypeByMetadataName("System.Collections.Generic.HashSet`1"),
            };
            _maps = new[]
            {
                compilation.GetTypeByMetadataName("System.Collections.Generic.Dictionary`2"),
                compilation.GetTypeByMetadataName("System.Collections.Generic.SortedDictionary`2"),
            };
        }

        /// <summary>
        /// Tries scalars first, then collections, maps and beans; the outputs count only when the
        /// result is true. readMethod stays empty for collections, maps and beans. A collection
        /// with a bad element is refused here and not tried as a bean.
        /// </summary>
        public bool TryClassify(ITypeSymbol t, out FieldKind kind, out string readMethod)
        {
            readMethod = "";
            if (TryScalar(t, out kind, out readMethod))
            {
                return true;
            }
            // Arrays end here, so a byte[] field has no wire form although List<byte[]> does.
            if (t is not INamedTypeSymbol named)
            {
                return false;
            }
            if (IsOneOf(named, _collections))
            {
                kind = FieldKind.Collection;
                // Elements may not be collections themselves: List<List<int>> fails, because
                // List<int> is neither a scalar nor a bean.
                return IsElement(named.TypeArguments[0]);
            }
            if (IsOneOf(named, _maps))
            {
                kind = FieldKind.Map;
                return IsElement(named.TypeArguments[0]) && IsElement(named.TypeArguments[1]);
            }
            kind = FieldKind.Bean;
            return IsBean(named);
        }

        /// <summary>
        /// Inherited interfaces count here, but the type argument must be the type itself: a class
        /// that only inherits IComparable of its base class is not comparable.
        /// </summary>
        public bool IsComparable(ITypeSymbol t) =>
            _comparable is not null
            && t.AllInterfaces.Any(i => SymbolEqualityComparer.Default.Equals(i, _comparable.Construct(t)));

        /// <summary>
        /// An empty readMethod marks failure, and kind then still says Integral, so callers must
        /// look at the result first. Nullable&lt;int&gt;, enums and unsigned types other than byte
        /// have no entry in the switch and fall through to that case.
        /// </summary>
        private bool TryScalar(ITypeSymbol t, out FieldKind kind, out string readMethod)
        {
            kind = FieldKind.Integral;
            readMethod = t.SpecialType switch
            {
                SpecialType.System_Boolean => "unmarshal_bool",
                SpecialType.System_Byte => "unmarshal_byte",
                SpecialType.System_Int16 => "unmarshal_short",
                SpecialType.System_Char => "unmarshal_char",
                SpecialType.System_Int32 => "unmarshal_int",
                SpecialType.System_Int64 => "unmarshal_long",
                SpecialType.System_Single => "unmarshal_float",
                SpecialType.System_Double => "unmarshal_double",
                SpecialType.System_String => "unmarshal_string",
                _ => "",
            };
            if (t.SpecialType is SpecialType.System_Single or SpecialType.System_Double)
            {
                kind = FieldKind.Real;
            }
            else if (t.SpecialType == SpecialType.System_String)
            {
                kind = FieldKind.Text;
            }
            else if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, _octets))
            {
                kind = FieldKind.Octets;
                readMethod = "unmarshal_Octets";
            }
            return readMethod.Length > 0;
        }

        // What the bean helper reads and writes as an element: scalars, texts, Octets, byte arrays and beans.
        private bool IsElement(ITypeSymbol t) =>
            TryScalar(t, out _, out _)
            || t is IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Byte }
            || (t is INamedTypeSymbol named && IsBean(named));

        /// <summary>
        /// Accepts a concrete class that implements Marshal, directly or by inheritance, and has a
        /// public parameterless constructor. A marked class passes without one, because a
        /// constructor this generator writes is not yet among the symbols it reads.
        /// </summary>
        private bool IsBean(INamedTypeSymbol t) =>
            t.TypeKind == TypeKind.Class && !t.IsAbstract
            && t.AllInterfaces.Any(i => SymbolEqualityComparer.Default.Equals(i, _marshal))
            && (t.InstanceConstructors.Any(c => c.Parameters.IsEmpty && c.DeclaredAccessibility == Accessibility.Public)
                || t.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == AttributeName));

        /// <summary>
        /// Compares the open definition, so List&lt;int&gt; and List&lt;string&gt; both match
        /// List&lt;T&gt;.
        /// </summary>
        private static bool IsOneOf(INamedTypeSymbol t, INamedTypeSymbol?[] definitions) =>
            definitions.Any(d => SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, d));
    }
}
