/*
 * Turns a view class into a delegate that constructs it from a static view context, keeping each
 * delegate so that reflection and compilation are not repeated on later calls. Of looks in the
 * cache, and Compile checks the class and builds the delegate on a miss.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace morvel.endpoint;

/// <summary>The constructors of generated view classes, compiled once per class.</summary>
internal static class ViewClassMakers
{
    private static readonly ConcurrentDictionary<Type, Func<StaticViewContextImpl, View>> s_makers = new();

    /// <exception cref="ArgumentException">The class cannot be made for a static view context; the text names it.</exception>
    public static Func<StaticViewContextImpl, View> Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Racing threads may each run Compile for one type, yet all get the delegate that was
        // stored. A failing Compile stores nothing, so the next call tries again.
        return s_makers.GetOrAdd(type, Compile);
    }

    private static Func<StaticViewContextImpl, View> Compile(Type type)
    {
        if (!typeof(View).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
            throw new ArgumentException("view class " + type.FullName + " is not a concrete view class");
        // Non-public constructors count, and so does a parameter of a base type; of several
        // matches the first listed wins.
        var ctor = type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            .FirstOrDefault(c => c.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(typeof(StaticViewContextImpl)))
            ?? throw new ArgumentException("view class " + type.FullName + " has no constructor taking its view context");
        var context = Expression.Parameter(typeof(StaticViewContextImpl), "context");
        var argument = ctor.GetParameters()[0].ParameterType == typeof(StaticViewContextImpl)
            ? (Expression)context
            : Expression.Convert(context, ctor.GetParameters()[0].ParameterType);
        return Expression.Lambda<Func<StaticViewContextImpl, View>>(Expression.New(ctor, argument), context).Compile();
    }
}
