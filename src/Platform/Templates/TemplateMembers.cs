using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>The members of a component type that templates set and clones copy: public fields (but [NonSerialized] ones) and public read-write properties.</summary>
internal static class TemplateMembers
{
    private static readonly ConcurrentDictionary<Type, Member[]> s_members = new();

    internal sealed class Member
    {
        public required string Name;
        public required Type Type;
        public required Func<object, object?> Get;
        public required Action<object, object?> Set;
    }

    public static Member[] Of(Type type) => s_members.GetOrAdd(type, Collect);

    public static Member? Find(Type type, string name)
    {
        foreach (var m in Of(type))
        {
            if (m.Name == name)
                return m;
        }
        return null;
    }

    private static Member[] Collect(Type type)
    {
        var list = new List<Member>();
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // [NonSerialized] fields hold run-time state (a script's own object) that neither templates nor clones carry.
            if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false) || IsEngineBase(f.DeclaringType))
                continue;
            list.Add(new Member { Name = f.Name, Type = f.FieldType, Get = f.GetValue, Set = f.SetValue });
        }
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetIndexParameters().Length != 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }
                || p.IsDefined(typeof(NotCopiedAttribute), true))
            {
                continue;
            }
            // Of the base classes only the enabled flag is part of a component's state.
            if (IsEngineBase(p.DeclaringType) && !(p.DeclaringType == typeof(Behaviour) && p.Name == nameof(Behaviour.enabled)))
                continue;
            list.Add(new Member { Name = p.Name, Type = p.PropertyType, Get = p.GetValue, Set = p.SetValue });
        }
        return list.ToArray();
    }

    private static bool IsEngineBase(Type? declaring) =>
        declaring == typeof(EngineObject) || declaring == typeof(Component) || declaring == typeof(Behaviour)
        || declaring == typeof(MonoBehaviour) || declaring == typeof(Transform);
}
