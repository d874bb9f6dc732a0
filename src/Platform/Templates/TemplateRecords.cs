using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Plain data classes and value records (structs) marked [Serializable] that components hold (a list's groups
/// and entries, a stage's weather looks): templates write them as JSON objects of their public fields, and
/// clones get their own copies, with references into the template pointed at the clone's counterparts.
/// </summary>
internal static class TemplateRecords
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]?> s_fields = new();

    /// <summary>The record's public writable fields but [NonSerialized] ones, or null when the type is no record.</summary>
    public static FieldInfo[]? FieldsOf(Type type) => s_fields.GetOrAdd(type, static t => IsRecord(t)
        ? t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), false)).ToArray()
        : null);

    /// <summary>A new record (boxed, for a value record), through its parameterless constructor when it has one, else with its fields at their defaults.</summary>
    public static object Create(Type type)
    {
        var ctor = type.GetConstructor(Type.EmptyTypes);
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    // The .NET library's own serializable classes (collections, delegates, strings) are values, not records.
    private static bool IsRecord(Type t) =>
        (t.IsClass && !t.IsAbstract || t.IsValueType && !t.IsPrimitive && !t.IsEnum) && t.IsDefined(typeof(SerializableAttribute), false) && t.Assembly != typeof(object).Assembly
        && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t);
}
