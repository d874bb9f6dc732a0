using System.Reflection;

namespace morvel.util;

public sealed partial class ReflectionCache
{
    /// <summary>A field or property entry.</summary>
    public interface ValueOperation
    {
        /// <summary>The member's type.</summary>
        Type TargetType { get; }

        /// <summary>The member's value on <paramref name="obj"/>.</summary>
        object? GetValue(object? obj);

        /// <summary>Writes the member on <paramref name="obj"/>.</summary>
        void SetValue(object? obj, object? value);
    }

    /// <summary>A field entry.</summary>
    public sealed class Field(FieldInfo info) : ValueOperation
    {
        /// <summary>The field.</summary>
        public readonly FieldInfo info = info;

        /// <inheritdoc/>
        public Type TargetType => info.FieldType;

        /// <inheritdoc/>
        public object? GetValue(object? obj) => info.GetValue(obj);

        /// <inheritdoc/>
        public void SetValue(object? obj, object? value) => info.SetValue(obj, value);
    }

    /// <summary>A property entry: unreadable gives <see cref="DBNull.Value"/>, unwritable ignores the write.</summary>
    public sealed class Property(PropertyInfo info) : ValueOperation
    {
        /// <summary>The property.</summary>
        public readonly PropertyInfo info = info;

        /// <inheritdoc/>
        public Type TargetType => info.PropertyType;

        /// <inheritdoc/>
        public object? GetValue(object? obj) =>
            info.GetMethod is { IsPublic: true } getter
                ? getter.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, null, null)
                : DBNull.Value;

        /// <inheritdoc/>
        public void SetValue(object? obj, object? value)
        {
            if (info.SetMethod is { IsPublic: true } setter)
                setter.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, [value], null);
        }
    }

    /// <summary>A callable value: an object's method group.</summary>
    public interface Invokable
    {
        /// <summary>Calls the group with overload choice.</summary>
        object? Invoke(params object?[] parameters);

        /// <summary>The object when it is itself a delegate, else this callable.</summary>
        object GetTarget();
    }

    /// <summary>A method group bound to its object.</summary>
    public sealed class InvokableObject(object obj, Method method, ReflectionCache refcache) : Invokable
    {
        /// <summary>The object the group is called on.</summary>
        public readonly object obj = obj;
        /// <summary>The group.</summary>
        public readonly Method method = method;
        /// <summary>The cache whose conversions bind the arguments.</summary>
        public readonly ReflectionCache refcache = refcache;

        /// <inheritdoc/>
        public object? Invoke(params object?[] parameters) => method.Invoke(obj, parameters ?? [], null, refcache);

        /// <inheritdoc/>
        public object GetTarget() => obj is Delegate ? obj : this;
    }

    /// <summary>Remembers, per type, whether it is one of the platform's convertible kinds.</summary>
    public static class CheckIConvertible
    {
        private static readonly Dictionary<Type, bool> stub = [];

        /// <summary>Whether <paramref name="type"/> implements <see cref="IConvertible"/>; the first answer stored is kept.</summary>
        public static bool Check(Type type)
        {
            lock (stub)
            {
                if (stub.TryGetValue(type, out bool known))
                    return known;
            }
            bool answer = typeof(IConvertible).IsAssignableFrom(type);
            lock (stub)
            {
                return stub.TryAdd(type, answer) ? answer : stub[type];
            }
        }
    }
}
