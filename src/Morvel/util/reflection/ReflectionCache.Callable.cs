/*
 * Picks one overload of a method, constructor or indexer group from the arguments and runs it by
 * reflection. The shared Invoke narrows the overloads by argument count, ranks rivals with
 * ReflectionCache.Evaluate, converts the arguments with BindParameters and passes the winner's
 * index to the abstract Invoke, which each group implements for its kind of member. That index
 * fits both lists because every Add appends to the member list and to pinfos together. When
 * nothing fits, methods and constructors throw MissingMethodException, while indexers give
 * DBNull.Value.
 */
using System.Reflection;

namespace morvel.util;

public sealed partial class ReflectionCache
{
    /// <summary>A group of overloads, chosen among by the arguments.</summary>
    public abstract class Callable
    {
        /// <summary>One parameter list per overload, in the order they were added.</summary>
        public readonly List<ParameterInfo[]> pinfos = [];

        /// <summary>Runs overload <paramref name="index"/> with arguments already bound.</summary>
        public abstract object? Invoke(int index, object? obj, object?[] parameters, object? value, ReflectionCache refcache);

        /// <summary>The result when no overload fits.</summary>
        public virtual object? Missing() => DBNull.Value;

        /// <summary>Chooses the overload for <paramref name="parameters"/> and runs it.</summary>
        /// <exception cref="AmbiguousMatchException">Two best overloads both bind.</exception>
        public object? Invoke(object? obj, object?[] parameters, object? value, ReflectionCache refcache)
        {
            int candidates = 0, only = -1;
            for (int i = 0; i < pinfos.Count; i++)
            {
                if (pinfos[i].Length == parameters.Length)
                {
                    candidates++;
                    only = i;
                }
            }
            if (candidates == 0)
                return Missing();
            // A lone candidate is bound without scoring, so it also takes arguments that
            // Compatible refuses to score, such as null, as long as Cast can convert them.
            if (candidates == 1)
            {
                object?[] bound;
                try
                {
                    bound = refcache.BindParameters(pinfos[only], parameters);
                }
                catch (Exception)
                {
                    return Missing();
                }
                // Runs outside the try, so only a failed conversion counts as no match; an
                // exception from the member itself reaches the caller.
                return Invoke(only, obj, bound, value, refcache);
            }

            var best = new List<int>();
            int bestScore = int.MinValue;
            for (int i = 0; i < pinfos.Count; i++)
            {
                if (pinfos[i].Length != parameters.Length)
                    continue;
                // Evaluate throws ArgumentNullException when it reaches a null argument, so among
                // several overloads of the same length null is not matched to a parameter.
                int score = refcache.Evaluate(pinfos[i], parameters);
                if (score == int.MinValue)
                    continue;
                // For one int argument, a parameter of type int scores 1, object 0, string -1 and
                // long -2, so with only string and long on offer the string overload wins.
                if (best.Count == 0 || score > bestScore)
                {
                    best.Clear();
                    bestScore = score;
                }
                if (score == bestScore)
                    best.Add(i);
            }

            int chosen = -1;
            object?[]? chosenArgs = null;
            // Scores only rank by type, so conversion settles a tie: the text "1.5" scores -2 for
            // both int and double, but only double binds. Lower-scored overloads are not tried
            // when all the best ones fail.
            foreach (int i in best)
            {
                object?[] bound;
                try
                {
                    bound = refcache.BindParameters(pinfos[i], parameters);
                }
                catch (Exception)
                {
                    continue;
                }
                // Two int arguments score 1 - 1 = 0 for (int, string) and 0 + 0 = 0 for (object,
                // object); both bind, so the call is refused rather than settled by the order of
                // the overloads.
                if (chosen >= 0)
                    throw new AmbiguousMatchException($"two overloads fit {parameters.Length} argument(s) equally");
                chosen = i;
                chosenArgs = bound;
            }
            return chosen < 0 ? Missing() : Invoke(chosen, obj, chosenArgs!, value, refcache);
        }
    }

    /// <summary>A method group.</summary>
    public sealed class Method : Callable
    {
        /// <summary>The overloads, in the order of <see cref="Callable.pinfos"/>.</summary>
        public readonly List<MethodInfo> methods = [];

        internal void Add(MethodInfo method)
        {
            methods.Add(method);
            pinfos.Add(method.GetParameters());
        }

        /// <inheritdoc/>
        public override object? Invoke(int index, object? obj, object?[] parameters, object? value, ReflectionCache refcache)
        {
            var method = methods[index];
            // DoNotWrapExceptions lets the method's own exception through instead of a
            // TargetInvocationException around it.
            object? result = method.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, parameters, null);
            // Reflection returns null for a void method; DBNull.Value keeps that apart from a
            // method that really returned null.
            return method.ReturnType == typeof(void) ? DBNull.Value : result;
        }

        /// <inheritdoc/>
        public override object? Missing() => throw new MissingMethodException("Non-Method matched");
    }

    /// <summary>A type's constructors.</summary>
    public sealed class Constructor : Callable
    {
        /// <summary>The constructors, in the order of <see cref="Callable.pinfos"/>.</summary>
        public readonly List<ConstructorInfo> ctors = [];

        internal void Add(ConstructorInfo ctor)
        {
            ctors.Add(ctor);
            pinfos.Add(ctor.GetParameters());
        }

        /// <inheritdoc/>
        public override object? Invoke(int index, object? obj, object?[] parameters, object? value, ReflectionCache refcache) =>
            ctors[index].Invoke(BindingFlags.DoNotWrapExceptions, null, parameters, null);

        /// <inheritdoc/>
        public override object? Missing() => throw new MissingMethodException("Non-Constructor matched");
    }

    /// <summary>A group of indexers, each by its index parameters.</summary>
    public abstract class IndexedProperties : Callable
    {
        /// <summary>The indexers, in the order of <see cref="Callable.pinfos"/>.</summary>
        public readonly List<PropertyInfo> ppinfos = [];

        internal void Add(PropertyInfo property)
        {
            ppinfos.Add(property);
            // Index parameters leave out the assigned value, so it plays no part in choosing a
            // setter's overload.
            pinfos.Add(property.GetIndexParameters());
        }
    }

    /// <summary>The readable indexers.</summary>
    public sealed class IndexedPropertyGetter : IndexedProperties
    {
        /// <inheritdoc/>
        public override object? Invoke(int index, object? obj, object?[] parameters, object? value, ReflectionCache refcache) =>
            ppinfos[index].GetMethod!.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, parameters, null);
    }

    /// <summary>The writable indexers.</summary>
    public sealed class IndexedPropertySetter : IndexedProperties
    {
        /// <inheritdoc/>
        public override object? Invoke(int index, object? obj, object?[] parameters, object? value, ReflectionCache refcache)
        {
            var property = ppinfos[index];
            // A setter takes its indexes first and the value last: index 3 and value "7" on an int
            // indexer become [3, 7]. This conversion happens after the overload is chosen, so its
            // failure reaches the caller instead of ending in Missing.
            object?[] args = [.. parameters, refcache.Cast(value, property.PropertyType)];
            property.SetMethod!.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, args, null);
            return null;
        }
    }
}
