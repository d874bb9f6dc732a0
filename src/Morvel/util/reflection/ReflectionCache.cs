using System.Globalization;
using System.Reflection;

namespace morvel.util;

/// <summary>Reaches the members of host objects by name: fields and properties, methods as
/// callables bound to their object, indexers and constructors, with the arguments converted to the
/// parameter types and the overload chosen by the arguments.</summary>
/// <remarks>Each type is described once, on first use, into a class-wide table shared by every
/// instance; an instance holds nothing but its <see cref="toString"/>. The table is read and
/// extended under its own lock; the described members run on the caller's thread. Missing values
/// are <see cref="DBNull.Value"/>, which differs from null.</remarks>
public sealed partial class ReflectionCache
{
    private static readonly Dictionary<Type, Class> cache = [];

    /// <summary>The conversion used whenever a value must become a text.</summary>
    public readonly ToStringCast toString;

    /// <summary>A cache whose text conversions go through <paramref name="toString"/>.</summary>
    public ReflectionCache(ToStringCast toString)
    {
        ArgumentNullException.ThrowIfNull(toString);
        this.toString = toString;
    }

    /// <summary>The member <paramref name="name"/> of <paramref name="obj"/>: a field's or property's
    /// value, a method group as an <see cref="Invokable"/>, else the indexer read at
    /// <paramref name="name"/>, else <see cref="DBNull.Value"/>.</summary>
    public object? GetValue(object obj, object name)
    {
        ArgumentNullException.ThrowIfNull(obj, "GetValue: obj");
        var description = GetClass(obj.GetType());
        if (name is string text && description.cache.TryGetValue(text, out object? entry))
        {
            return entry is ValueOperation value
                ? value.GetValue(obj)
                : new InvokableObject(obj, (Method)entry, description.refcache);
        }
        return description.indexedPropertyGetter.Invoke(obj, [name], null, description.refcache);
    }

    /// <summary>Writes the member <paramref name="name"/> of <paramref name="obj"/>; a method name
    /// does nothing; another name goes to the writable indexers.</summary>
    public void SetValue(object obj, object name, object? value)
    {
        ArgumentNullException.ThrowIfNull(obj, "SetValue: obj");
        var description = GetClass(obj.GetType());
        if (name is string text && description.cache.TryGetValue(text, out object? entry))
        {
            if (entry is ValueOperation operation)
                operation.SetValue(obj, Cast(value, operation.TargetType));
            return;
        }
        description.indexedPropertySetter.Invoke(obj, [name], value, description.refcache);
    }

    /// <summary>A new object of <paramref name="type"/> made by the constructor that fits
    /// <paramref name="parameters"/>.</summary>
    public object? Construct(object type, params object?[] parameters)
    {
        if (type is not Type t)
            throw new ArgumentException("Construct: the first argument must be a type", nameof(type));
        ArgumentNullException.ThrowIfNull(parameters, "Construct: parameters");
        var description = GetClass(t);
        return description.constructor.Invoke(null, parameters, null, description.refcache);
    }

    /// <summary>The score of one argument for one parameter type: 1 exact, 0 an instance, −1 for
    /// a bool or text parameter, −2 when both are convertible kinds, else <see cref="int.MinValue"/>.</summary>
    public int Compatible(object? obj, Type type)
    {
        if (obj is null)
            throw new ArgumentNullException(nameof(obj), "Compatible: an absent argument cannot be scored");
        ArgumentNullException.ThrowIfNull(type);
        var objType = obj.GetType();
        if (objType == type)
            return 1;
        if (type.IsInstanceOfType(obj))
            return 0;
        if (type == typeof(bool) || type == typeof(string))
            return -1;
        if (CheckIConvertible.Check(objType) && CheckIConvertible.Check(type))
            return -2;
        return int.MinValue;
    }

    /// <summary>The sum of the scores of the arguments for their parameters; the first incompatible
    /// argument's score ends it.</summary>
    public int Evaluate(ParameterInfo[] pinfo, object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(pinfo);
        ArgumentNullException.ThrowIfNull(parameters);
        int total = 0;
        for (int i = 0; i < pinfo.Length; i++)
        {
            int score = Compatible(parameters[i], pinfo[i].ParameterType);
            if (score == int.MinValue)
                return score;
            total += score;
        }
        return total;
    }

    /// <summary><paramref name="obj"/> converted for a parameter of <paramref name="type"/>.</summary>
    /// <exception cref="InvalidCastException">or <see cref="FormatException"/>, <see cref="OverflowException"/>:
    /// the value cannot be converted.</exception>
    public object? Cast(object? obj, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsInstanceOfType(obj))
            return obj;
        if (obj is null && !type.IsValueType)
            return null;
        if (type == typeof(string))
            return toString(obj);
        if (type == typeof(bool))
        {
            switch (obj)
            {
                case null:
                    return false;
                case string s:
                    return s.Length != 0;
                case char c:
                    return c != '\0';
                case DBNull:
                    return false;
                case sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                    break;
                default:
                    return true;
            }
        }
        return Convert.ChangeType(obj, Nullable.GetUnderlyingType(type) ?? type, CultureInfo.InvariantCulture);
    }

    /// <summary>Every argument converted with <see cref="Cast"/> to its parameter's type.</summary>
    public object?[] BindParameters(ParameterInfo[] pinfo, object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(pinfo);
        ArgumentNullException.ThrowIfNull(parameters);
        var bound = new object?[pinfo.Length];
        for (int i = 0; i < pinfo.Length; i++)
            bound[pinfo[i].Position] = Cast(parameters[i], pinfo[i].ParameterType);
        return bound;
    }

    /// <summary>The description of <paramref name="type"/>, built on the first request.</summary>
    /// <exception cref="InvalidOperationException">The type's members clash by name, it has its own
    /// "toString", or it has no "ToString"; it fails again at every request.</exception>
    public Class GetClass(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var description))
            {
                description = new Class(this, type);
                cache.Add(type, description);
            }
            return description;
        }
    }
}
