/*
 * Holds the error descriptors that BeanReader turns into diagnostics when a marked class cannot be
 * generated. Reader and descriptors share the order of the message arguments: errors about a class
 * take its name, while errors about a field take the field's name, the class's name and, where the
 * type is at fault, that type. Changing a placeholder therefore means changing the matching
 * Diagnostic.Create call.
 */
using Microsoft.CodeAnalysis;

namespace Morvel.BeanGenerator;

/// <summary>The errors a marked class can raise; each stops its generation.</summary>
internal static class BeanDiagnostics
{
    private const string Category = "Morvel.Beans";

    public static readonly DiagnosticDescriptor NotPartial = Error(
        "MVB001", "A bean must be partial",
        "'{0}' is marked [Bean] but is not partial: its members are written into another part");

    public static readonly DiagnosticDescriptor WrongBase = Error(
        "MVB002", "A bean implements Marshal, a message derives from Protocol",
        "'{0}' is marked [Bean] but neither implements morvel.codec.Marshal over object nor derives from morvel.net.Protocol");

    /// <summary>
    /// The types listed in this message mirror what FieldKinds accepts in BeanReader, so a newly
    /// supported type has to be added in both places.
    /// </summary>
    public static readonly DiagnosticDescriptor NoWireForm = Error(
        "MVB003", "Field type has no wire form",
        "Field '{0}' of '{1}' has type '{2}', which has no wire form: use bool, byte, short, char, int, long, float, double, string, Octets, a bean, or a List, LinkedList, HashSet, Dictionary or SortedDictionary of those");

    public static readonly DiagnosticDescriptor FieldsInManyParts = Error(
        "MVB004", "Bean fields must sit in one part",
        "'{0}' declares fields in more than one part: the wire order is the declaration order, so keep the fields in one part");

    /// <summary>
    /// Raised only for a class that lists IComparable of itself; the same field is accepted in a
    /// class without an order.
    /// </summary>
    public static readonly DiagnosticDescriptor NotOrdered = Error(
        "MVB005", "Field has no order",
        "Field '{0}' of '{1}' has type '{2}', which has no order: '{1}' lists IComparable, so every field must be a number, flag, text or comparable object");

    public static readonly DiagnosticDescriptor NotTopLevel = Error(
        "MVB006", "A bean is a top-level, non-generic class",
        "'{0}' is marked [Bean] but is nested or generic");

    public static readonly DiagnosticDescriptor ReadOnlyField = Error(
        "MVB007", "Bean fields are writable",
        "Field '{0}' of '{1}' is readonly, but unmarshal stores into it");

    /// <summary>
    /// Gives the descriptors one category and error severity, so a bean that yields no source also
    /// fails the build with a reason.
    /// </summary>
    private static DiagnosticDescriptor Error(string id, string title, string message) =>
        new(id, title, message, Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
