/*
 * Finds receivers by reflection: Send walks the object's active, enabled MonoBehaviours, looks up
 * a method for each through a shared cache, and invokes it with the one event value its parameter
 * type asks for.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Delivers an animation event to the components of an object that have a method of its name.</summary>
internal static class AnimationEventDispatch
{
    /// <summary>
    /// Keyed by component type and method name; null is cached too, so types without a receiver are
    /// not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    public static void Send(GameObject target, AnimationEvent evt)
    {
        var received = false;
        // Iterates over a copy because an invoked method may add or remove components.
        foreach (var c in target.ComponentList.ToArray())
        {
            if (c is not MonoBehaviour mb || !mb.isActiveAndEnabled)
                continue;
            var method = s_methods.GetOrAdd((c.GetType(), evt.functionName), static key => Find(key.Item1, key.Item2));
            if (method is null)
                continue;
            // Set before the call, so a receiver that throws still counts and no missing-receiver
            // warning follows.
            received = true;
            try
            {
                method.Invoke(mb, Arguments(method, evt));
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps the method's own exception; the inner one is logged and the
                // remaining components still get the event.
                Debug.LogException(e.InnerException ?? e);
            }
        }
        if (!received)
            Debug.LogWarning("'" + target.name + "' AnimationEvent '" + evt.functionName + "' has no receiver! Are you missing a component?");
    }

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name || m.IsGenericMethodDefinition)
                continue;
            var p = m.GetParameters();
            if (p.Length == 0)
                best ??= m;
            else if (p.Length == 1 && IsSupported(p[0].ParameterType))
                return m;
        }
        return best;
    }

    private static bool IsSupported(Type t) =>
        t == typeof(AnimationEvent) || t == typeof(int) || t == typeof(float) || t == typeof(string) || typeof(EngineObject).IsAssignableFrom(t);

    private static object?[]? Arguments(MethodInfo method, AnimationEvent evt)
    {
        var p = method.GetParameters();
        if (p.Length == 0)
            return null;
        var t = p[0].ParameterType;
        object? arg = t == typeof(AnimationEvent) ? evt
            : t == typeof(int) ? evt.intParameter
            : t == typeof(float) ? evt.floatParameter
            : t == typeof(string) ? evt.stringParameter
            : evt.objectReferenceParameter;
        return [arg];
    }
}
