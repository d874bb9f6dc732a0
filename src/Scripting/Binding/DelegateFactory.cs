/*
 * Turns Lua functions into host delegates of a requested type. Create fetches the factory cached
 * for that type, or has MakeFactory build it, and runs it on the given function. MakeFactory
 * refuses by-reference parameters, then chooses BindInvoker, which emits a small method that
 * constructs a DelegateInvoker subclass, or Compile, which builds an expression tree. Delegates
 * from either route test for the owner thread on every call: there they call Lua directly,
 * elsewhere they post a call without result and throw for one with a result.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using static System.Linq.Expressions.Expression;
using Expression = System.Linq.Expressions.Expression;

namespace Scripting.Binding;

/// <summary>Lua functions as host delegates: one factory per delegate type.</summary>
/// <remarks>
/// Delegates of up to <see cref="DelegateInvoker.MaxArity"/> plain parameters bind to a typed invoker;
/// the rest run a body compiled for their type.
/// </remarks>
internal static class DelegateFactory
{
    /// <summary>
    /// Two threads asking for the same new type may both run MakeFactory, but one factory is kept.
    /// A throw caches nothing, so an unsupported type is examined again next time.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> s_factories = new();

    /// <summary>
    /// Compile calls these through expression trees. The LuaFunction methods are found by name
    /// among non-public members, so making one public breaks the lookup at run time, not the build.
    /// </summary>
    private static readonly MethodInfo s_begin = typeof(LuaFunction).GetMethod(nameof(LuaFunction.BeginCall), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly MethodInfo s_invoke = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Invoke), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly MethodInfo s_end = typeof(LuaFunction).GetMethod(nameof(LuaFunction.EndCall), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly MethodInfo s_post = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Post), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly MethodInfo s_type = typeof(LuaNative).GetMethod(nameof(LuaNative.lua_type))!;
    private static readonly MethodInfo s_throwOffThread = typeof(DelegateFactory).GetMethod(nameof(ThrowOffThread), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Delegate Create(Type delegateType, LuaFunction fn) => s_factories.GetOrAdd(delegateType, MakeFactory)(fn);

    /// <summary>
    /// For example, Func&lt;int, string&gt; gives the types [int, string] and binds to
    /// FuncInvoker&lt;int, string&gt;, while an Action with five parameters exceeds MaxArity and is
    /// compiled.
    /// </summary>
    private static Func<LuaFunction, Delegate> MakeFactory(Type t)
    {
        var invoke = t.GetMethod("Invoke") ?? throw new NotSupportedException(t.FullName);
        var ps = invoke.GetParameters();
        if (ps.Any(p => p.ParameterType.IsByRef))
            throw new NotSupportedException($"{t.Name}: Lua functions cannot take by-reference parameters.");
        var ret = invoke.ReturnType;
        // Parameters first, result last: the order of the type parameters of FuncInvoker.
        var types = ps.Select(p => p.ParameterType).ToList();
        if (ret != typeof(void))
            types.Add(ret);
        if (ps.Length <= DelegateInvoker.MaxArity && types.All(FitsTypeArgument))
            return BindInvoker(t, ps.Length, ret, types.ToArray());
        return Compile(t, ps, ret);
    }

    /// <summary>
    /// A type that cannot close an invoker's type parameter sends the whole delegate to Compile.
    /// </summary>
    private static bool FitsTypeArgument(Type t) => !t.IsPointer && !t.IsByRefLike && !t.IsFunctionPointer && !t.ContainsGenericParameters;

    /// <summary>fn => new Invoker(fn, ...).Invoke as <paramref name="t"/>, emitted once for the type.</summary>
    private static Func<LuaFunction, Delegate> BindInvoker(Type t, int arity, Type ret, Type[] typeArgs)
    {
        var definition = DelegateInvoker.Definition(arity, ret != typeof(void));
        // ActionInvoker without parameters is not generic, and MakeGenericType would throw on it.
        var invoker = typeArgs.Length == 0 ? definition : definition.MakeGenericType(typeArgs);
        var make = new DynamicMethod("Bind" + t.Name, typeof(Delegate), [typeof(ArgInfo), typeof(LuaFunction)], typeof(DelegateFactory).Module, skipVisibility: true);
        var il = make.GetILGenerator();
        // Argument 0 is the bound ArgInfo, so the function is argument 1. The pushes must follow
        // the constructor's order: function, delegate type, result info.
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldtoken, t);
        il.Emit(OpCodes.Call, typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Newobj, invoker.GetConstructor([typeof(LuaFunction), typeof(Type), typeof(ArgInfo)])!);
        il.Emit(OpCodes.Ldftn, invoker.GetMethod("Invoke")!);
        il.Emit(OpCodes.Newobj, t.GetConstructor([typeof(object), typeof(nint)])!);
        il.Emit(OpCodes.Ret);
        // The result's conversion info rides as the closed target, made once per delegate type.
        var info = new ArgInfo("Lua function as " + t.Name, -1, ret);
        return (Func<LuaFunction, Delegate>)make.CreateDelegate(typeof(Func<LuaFunction, Delegate>), info);
    }

    private static Func<LuaFunction, Delegate> Compile(Type t, ParameterInfo[] ps, Type ret)
    {
        var args = ps.Select(p => Parameter(p.ParameterType, p.Name)).ToArray();
        var fn = Parameter(typeof(LuaFunction), "fn");
        var top = Variable(typeof(int), "top");
        var l = Variable(typeof(nint), "L");
        var state = Variable(typeof(LuaState), "state");
        var isVoid = ret == typeof(void);
        var name = "Lua function as " + t.Name;

        var call = new List<Expression>();
        foreach (var a in args)
            call.Add(MemberCompiler.PushValue(a.Type, a, l, state));
        // Invoke gets the top saved by BeginCall, the argument count, and whether to leave one
        // result or none.
        call.Add(Call(fn, s_invoke, top, Constant(args.Length), Constant(isVoid ? 0 : 1)));
        if (!isVoid)
        {
            // The first -1 is the stack index of the result; the second marks the ArgInfo as a
            // result for its error text.
            var read = MemberCompiler.Read(ret, Constant(-1), new ArgInfo(name, -1, ret), l, state);
            // A missing result reads as the type's default.
            call.Add(Condition(LessThanOrEqual(Call(s_type, l, Constant(-1)), Constant(LuaNative.TNil)), Default(ret), read));
        }
        // BeginCall stays outside the try, so EndCall only runs with a top that was really saved,
        // and also when a conversion or the call throws.
        var fast = Block(ret,
            Assign(top, Call(fn, s_begin)),
            Assign(l, Property(state, nameof(LuaState.MainL))),
            TryFinally(Block(ret, call), Call(fn, s_end, top)));

        // The helper returns nothing, so Default(ret) is there only to give the block the
        // delegate's result type.
        Expression offThread = isVoid
            ? Call(fn, s_post, NewArrayInit(typeof(object), args.Select(a => Convert(a, typeof(object)))))
            : Block(ret, Call(s_throwOffThread, Constant(t)), Default(ret));
        // The state is assigned first because both the thread test and the fast branch read it.
        var body = Block(ret, [top, l, state],
            Assign(state, Property(fn, nameof(LuaRef.State))),
            Condition(Property(state, nameof(LuaState.IsOwnerThread)), fast, offThread, ret));
        // The inner lambda closes over fn, so each later function costs a new closure but no new
        // compilation.
        var inner = Lambda(t, body, args);
        return Lambda<Func<LuaFunction, Delegate>>(Convert(inner, typeof(Delegate)), fn).Compile();
    }

    private static void ThrowOffThread(Type t) => throw OffThread(t);

    internal static InvalidOperationException OffThread(Type t) =>
        new($"A Lua function as {t.Name} returns a value, so it can only be called on the Lua state's thread.");
}
