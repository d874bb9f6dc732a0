using System.Reflection;

namespace Scripting.Binding;

/// <summary>The overloads of one method name (or a constructor) as one Lua function.</summary>
internal sealed class MethodGroup : MemberEntry
{
    private readonly Overload[] _overloads;
    private readonly LuaInvoker? _single;

    private MethodGroup(LuaState state, string name, Overload[] overloads)
        : base(state, name)
    {
        _overloads = overloads;
        _single = overloads.Length == 1 ? overloads[0].Invoker : null;
    }

    /// <summary>
    /// Makes the group. <paramref name="first"/> is the stack index of the first parameter of the plain
    /// overloads; extension methods take self as their first parameter at index 1.
    /// </summary>
    public static MethodGroup? Create(LuaState state, string name, IEnumerable<MethodBase> methods, int first, IEnumerable<MethodInfo>? extensions = null)
    {
        var list = new List<Overload>();
        foreach (var definition in methods)
        {
            if ((definition is MethodInfo { IsGenericMethodDefinition: true } g ? CloseOverConstraints(g) : definition) is { } m && Bindable(m))
                list.Add(new Overload(m, MemberCompiler.Method(m, name, first), first, 0));
        }

        foreach (var m in extensions ?? [])
        {
            if (Bindable(m))
                list.Add(new Overload(m, MemberCompiler.Method(m, name, 1), 1, 50));
        }

        return list.Count == 0 ? null : new MethodGroup(state, name, list.ToArray());
    }

    /// <summary>
    /// A generic method whose type parameters each stand for a whole parameter and name a base class, closed over those
    /// classes (<c>GetPrefixName&lt;T&gt;(T c) where T : Component</c> takes any component); null for any other.
    /// </summary>
    private static MethodInfo? CloseOverConstraints(MethodInfo m)
    {
        var parameters = m.GetParameters().Select(p => p.ParameterType).ToArray();
        var closing = new List<Type>();
        foreach (var t in m.GetGenericArguments())
        {
            var baseClass = t.GetGenericParameterConstraints().FirstOrDefault(c => c.IsClass && !c.ContainsGenericParameters);
            if (baseClass is null || !parameters.Contains(t)
                || (t.GenericParameterAttributes & (GenericParameterAttributes.NotNullableValueTypeConstraint | GenericParameterAttributes.DefaultConstructorConstraint)) != 0)
            {
                return null;
            }

            closing.Add(baseClass);
        }
        try
        {
            return m.MakeGenericMethod(closing.ToArray());
        }
        catch (ArgumentException)
        {
            // An interface constraint the base class does not meet.
            return null;
        }
    }

    private static bool Bindable(MethodBase m) =>
        !m.ContainsGenericParameters && m.GetParameters().All(p => !p.ParameterType.IsPointer && !MemberCompiler.LuaType(p).IsByRefLike);

    /// <summary>
    /// The fixed Lua arity of the wrapper, <see cref="BindingChunk.VarArgs"/> when the count decides, or
    /// <see cref="BindingChunk.MultiResults"/> when out or ref values come back as extra results.
    /// </summary>
    public int WrapArity
    {
        get
        {
            if (_overloads.Any(o => o.ReturnsMore))
                return BindingChunk.MultiResults;
            if (_overloads.Length != 1)
                return BindingChunk.VarArgs;
            var o = _overloads[0];
            return o.HasOptional ? BindingChunk.VarArgs : o.First - 1 + o.Params.Length;
        }
    }

    public override int Invoke(nint L)
    {
        if (_single is { } single)
            return single(L, State);
        return Resolve(L).Invoker(L, State);
    }

    private Overload Resolve(nint L)
    {
        var top = LuaNative.lua_gettop(L);
        Overload? best = null;
        Overload? onlyCountMatch = null;
        var countMatches = 0;
        var bestCost = int.MaxValue;
        var tie = false;
        foreach (var o in _overloads)
        {
            var n = top - o.First + 1;
            if (!o.Accepts(n))
                continue;
            countMatches++;
            onlyCountMatch = o;
            var cost = o.Cost(L, State, n);
            if (cost < 0)
                continue;
            if (cost < bestCost)
            {
                best = o;
                bestCost = cost;
                tie = false;
            }
            else if (cost == bestCost)
            {
                // As in C#, a call that needs no params array beats one that does, and a plain method a generic one.
                if (o.Rank < best!.Rank)
                {
                    best = o;
                    tie = false;
                }
                else if (o.Rank == best.Rank)
                {
                    tie = true;
                }
            }
        }
        if (best is null)
        {
            // With one candidate its own conversion names the bad argument.
            if (countMatches == 1)
                return onlyCountMatch!;
            throw new LuaBindingException($"no overload of '{Name}' takes ({ArgTypes(L, top)})");
        }
        if (tie)
            throw new LuaBindingException($"ambiguous call to '{Name}' with ({ArgTypes(L, top)})");
        return best;
    }

    private string ArgTypes(nint L, int top)
    {
        var first = _overloads.Min(o => o.First);
        var names = new List<string>();
        for (var i = first; i <= top; i++)
            names.Add(LuaConvert.TypeNameAt(L, i, State));
        return string.Join(", ", names);
    }

    private sealed class Overload(MethodBase method, LuaInvoker invoker, int first, int penalty)
    {
        public LuaInvoker Invoker { get; } = invoker;

        public int First { get; } = first;

        /// <summary>The parameters Lua passes values for: out parameters are left out.</summary>
        public ParameterInfo[] Params { get; } = method.GetParameters().Where(MemberCompiler.TakesLuaValue).ToArray();

        /// <summary>Whether out or ref values come back after the method's own result.</summary>
        public bool ReturnsMore { get; } = method.GetParameters().Any(MemberCompiler.ReturnsToLua);

        private readonly int _required = method.GetParameters().Count(p => MemberCompiler.TakesLuaValue(p) && !p.IsOptional && !IsParamArray(p));
        private readonly bool _paramArray = method.GetParameters() is { Length: > 0 } ps && IsParamArray(ps[^1]);

        public bool HasOptional => _paramArray || _required != Params.Length;

        public bool Accepts(int n) => n >= _required && (n <= Params.Length || _paramArray);

        /// <summary>What breaks a tie of scores, lower first: 1 for taking arguments through a params array, 1 for a closed generic method.</summary>
        public int Rank { get; } = (method.GetParameters() is { Length: > 0 } all && IsParamArray(all[^1]) ? 1 : 0) + (method.IsGenericMethod ? 1 : 0);

        public int Cost(nint L, LuaState s, int n)
        {
            var total = penalty;
            for (var i = 0; i < n; i++)
            {
                var t = i >= Params.Length - 1 && _paramArray
                    ? Params[^1].ParameterType.GetElementType()!
                    : MemberCompiler.LuaType(Params[i]);
                var c = OverloadResolver.Cost(L, First + i, s, t);
                if (c < 0)
                    return OverloadResolver.Impossible;
                total += c;
            }
            return total;
        }

        private static bool IsParamArray(ParameterInfo p) => p.ParameterType.IsArray && p.IsDefined(typeof(ParamArrayAttribute));
    }
}
