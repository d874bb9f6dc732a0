/*
 * Sorts a type's public members into the tables that ReflectionCache looks names up in. The
 * constructor walks the members once: fields, properties and method groups go into one dictionary
 * by name, while constructors and indexers go into groups chosen by arguments alone. GetClass runs
 * it under the lock of the shared table and stores only a finished description, so an exception
 * here leaves nothing behind. Later lookups read the dictionary outside that lock, so it must not
 * change after construction.
 */
using System.Reflection;

namespace morvel.util;

public sealed partial class ReflectionCache
{
    /// <summary>The description of one type: its members by name, constructors and indexers.</summary>
    public sealed class Class
    {
        /// <summary>The cache whose request built this description; its text conversion serves every later call.</summary>
        public readonly ReflectionCache refcache;
        /// <summary>Member name → <see cref="ValueOperation"/> or <see cref="Method"/> group.</summary>
        public readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
        /// <summary>The type's public constructors.</summary>
        public readonly Constructor constructor = new();
        /// <summary>The readable indexers.</summary>
        public readonly IndexedPropertyGetter indexedPropertyGetter = new();
        /// <summary>The writable indexers.</summary>
        public readonly IndexedPropertySetter indexedPropertySetter = new();

        internal Class(ReflectionCache refcache, Type type)
        {
            this.refcache = refcache;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
            foreach (var member in type.GetMembers(flags))
            {
                // Events and nested types match no case and so stay unreachable by name.
                switch (member)
                {
                    case ConstructorInfo ctor:
                        constructor.Add(ctor);
                        break;
                    case FieldInfo field:
                        AddValue(type, field.Name, new Field(field));
                        break;
                    case MethodInfo method:
                        AddMethod(type, method);
                        break;
                    // Indexers share the name Item, so a second one would clash in AddValue; they
                    // are told apart by their index parameters instead.
                    case PropertyInfo property when property.Name == "Item":
                        // CanRead is also true for a non-public getter, hence the second test; an
                        // indexer with both accessors public joins both groups.
                        if (property.CanRead && property.GetMethod!.IsPublic)
                            indexedPropertyGetter.Add(property);
                        if (property.CanWrite && property.SetMethod!.IsPublic)
                            indexedPropertySetter.Add(property);
                        break;
                    case PropertyInfo property:
                        AddValue(type, property.Name, new Property(property));
                        break;
                }
            }
            if (cache.ContainsKey("toString"))
                throw new InvalidOperationException($"{type.FullName} has its own member named toString");
            // An interface type fails here, because reflection does not list object's methods
            // among its members.
            if (!cache.TryGetValue("ToString", out object? toStringGroup) || toStringGroup is not Method)
                throw new InvalidOperationException($"{type.FullName} has no ToString method");
            // The alias shares the group object, so both spellings offer the same overloads.
            cache.Add("toString", toStringGroup);
        }

        private void AddValue(Type type, string name, ValueOperation entry)
        {
            // Fails on a method of that name too; AddMethod checks the reverse, so a clash is
            // caught whichever member comes first.
            if (!cache.TryAdd(name, entry))
                throw new InvalidOperationException($"{type.FullName} has two members named {name}");
        }

        private void AddMethod(Type type, MethodInfo method)
        {
            if (!cache.TryGetValue(method.Name, out object? entry))
            {
                entry = new Method();
                cache.Add(method.Name, entry);
            }
            if (entry is not Method group)
                throw new InvalidOperationException($"{type.FullName}: method {method.Name} has the name of a field or property");
            group.Add(method);
        }
    }
}
