using System.Collections.Concurrent;
using System.Reflection;
using static System.Linq.Expressions.Expression;
using Expression = System.Linq.Expressions.Expression;
using ParameterExpression = System.Linq.Expressions.ParameterExpression;

namespace Scripting.Binding;

/// <summary>Compiles each host member once into a <see cref="LuaInvoker"/>; nothing is reflected per call.</summary>
internal static class MemberCompiler
{
    private static readonly ConcurrentDictionary<(MemberInfo, int, bool), LuaInvoker> s_cache = new();

    private static readonly MethodInfo s_self = typeof(LuaConvert).GetMethod(nameof(LuaConvert.Self))!;
    private static readonly MethodInfo s_selfObject = typeof(LuaConvert).GetMethod(nameof(LuaConvert.SelfObject))!;
    private static readonly MethodInfo s_throwBadSelf = typeof(LuaConvert).GetMethod(nameof(LuaConvert.ThrowBadSelf))!;
    private static readonly MethodInfo s_toBool = typeof(LuaConvert).GetMethod(nameof(LuaConvert.ToBool))!;
    private static readonly MethodInfo s_toInteger = typeof(LuaConvert).GetMethod(nameof(LuaConvert.ToInteger))!;
    private static readonly MethodInfo s_toNumber = typeof(LuaConvert).GetMethod(nameof(LuaConvert.ToNumber))!;
    private static readonly MethodInfo s_toStr = typeof(LuaConvert).GetMethod(nameof(LuaConvert.ToStr))!;
    private static readonly MethodInfo s_toClr = typeof(LuaConvert).GetMethod(nameof(LuaConvert.ToClr))!;
    private static readonly MethodInfo s_toParams = typeof(LuaConvert).GetMethod(nameof(LuaConvert.ToParams))!;
    private static readonly MethodInfo s_pushBool = typeof(LuaConvert).GetMethod(nameof(LuaConvert.PushBool))!;
    private static readonly MethodInfo s_pushBytes = typeof(LuaConvert).GetMethod(nameof(LuaConvert.PushBytes))!;
    private static readonly MethodInfo s_push = typeof(LuaConvert).GetMethod(nameof(LuaConvert.Push))!;
    private static readonly MethodInfo s_pushInteger = typeof(LuaNative).GetMethod(nameof(LuaNative.lua_pushinteger))!;
    private static readonly MethodInfo s_pushNumber = typeof(LuaNative).GetMethod(nameof(LuaNative.lua_pushnumber))!;
    private static readonly MethodInfo s_pushString = typeof(LuaNative).GetMethod(nameof(LuaNative.PushString))!;
    private static readonly MethodInfo s_getTop = typeof(LuaNative).GetMethod(nameof(LuaNative.lua_gettop))!;

    /// <summary>A method or constructor whose parameters start at stack index <paramref name="first"/>; an instance method's self is at 1.</summary>
    public static LuaInvoker Method(MethodBase m, string name, int first) =>
        s_cache.GetOrAdd((m, first, false), _ => CompileMethod(m, name, first));

    public static LuaInvoker Getter(MemberInfo member, string name) =>
        s_cache.GetOrAdd((member, 0, false), _ => CompileAccess(member, name, set: false));

    public static LuaInvoker Setter(MemberInfo member, string name) =>
        s_cache.GetOrAdd((member, 0, true), _ => CompileAccess(member, name, set: true));

    /// <summary>A value type's default value, for `T()` on a struct without a parameterless constructor.</summary>
    public static LuaInvoker DefaultValue(Type t)
    {
        var (l, s) = Params();
        return Lambda<LuaInvoker>(Block(PushValue(t, New(t), l, s), Constant(1)), l, s).Compile();
    }

    private static (ParameterExpression L, ParameterExpression S) Params() =>
        (Parameter(typeof(nint), "L"), Parameter(typeof(LuaState), "s"));

    /// <summary>Whether Lua passes a value for the parameter: all but <c>out</c> parameters do.</summary>
    public static bool TakesLuaValue(ParameterInfo p) => !(p.ParameterType.IsByRef && p.IsOut);

    /// <summary>The type of the Lua value a parameter takes; a <c>ref</c> parameter takes its element type.</summary>
    public static Type LuaType(ParameterInfo p) => p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;

    /// <summary>Whether the parameter's value comes back to Lua after the call (<c>out</c> and <c>ref</c>, not <c>in</c>).</summary>
    public static bool ReturnsToLua(ParameterInfo p) => p.ParameterType.IsByRef && !p.IsIn;

    private static LuaInvoker CompileMethod(MethodBase m, string name, int first)
    {
        var (l, s) = Params();
        var ps = m.GetParameters();
        var top = Variable(typeof(int), "top");
        var needTop = ps.Any(p => p.IsOptional);
        var args = new Expression[ps.Length];
        var locals = new List<ParameterExpression>();
        var setup = new List<Expression>();
        var idx = first;
        // The number of the argument as the script sees it: out parameters are left out of the call.
        var number = 0;
        for (var i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            if (p.ParameterType.IsByRef)
            {
                var element = LuaType(p);
                var slot = Variable(element, p.Name);
                locals.Add(slot);
                if (TakesLuaValue(p))
                    setup.Add(Assign(slot, Read(element, Constant(idx++), new ArgInfo(name, ++number, element), l, s)));
                args[i] = slot;
                continue;
            }
            number++;
            if (i == ps.Length - 1 && p.ParameterType.IsArray && p.IsDefined(typeof(ParamArrayAttribute)))
            {
                var element = p.ParameterType.GetElementType()!;
                args[i] = Call(s_toParams.MakeGenericMethod(element), l, Constant(idx), s, Constant(new ArgInfo(name, number, element)));
                continue;
            }
            var info = new ArgInfo(name, number, p.ParameterType);
            var read = Read(p.ParameterType, Constant(idx), info, l, s);
            args[i] = p.IsOptional ? Condition(LessThanOrEqual(Constant(idx), top), read, DefaultOf(p)) : read;
            idx++;
        }
        Expression call;
        Type result;
        switch (m)
        {
            case ConstructorInfo c:
                call = New(c, args);
                result = c.DeclaringType!;
                break;
            case MethodInfo mi when mi.IsStatic:
                call = Call(mi, args);
                result = mi.ReturnType;
                break;
            case MethodInfo mi:
                var selfType = mi.DeclaringType!;
                call = Call(Self(selfType, name, l, s), mi, args);
                result = mi.ReturnType;
                break;
            default:
                throw new NotSupportedException(m.ToString());
        }
        var body = new List<Expression>();
        if (needTop)
            body.Add(Assign(top, Call(s_getTop, l)));
        body.AddRange(setup);
        var results = 0;
        if (result == typeof(void))
        {
            body.Add(call);
        }
        else
        {
            body.Add(PushValue(result, call, l, s));
            results++;
        }
        // Out and ref values follow the method's own result, in parameter order.
        for (var i = 0; i < ps.Length; i++)
        {
            if (!ReturnsToLua(ps[i]))
                continue;
            body.Add(PushValue(args[i].Type, args[i], l, s));
            results++;
        }
        body.Add(Constant(results));
        if (needTop)
            locals.Add(top);
        return Lambda<LuaInvoker>(Block(typeof(int), locals, body), l, s).Compile();
    }

    private static Expression DefaultOf(ParameterInfo p)
    {
        var t = p.ParameterType;
        var v = p.HasDefaultValue ? p.DefaultValue : null;
        if (v is null || v is DBNull || v is Missing)
            return Default(t);
        return Convert(Constant(v), t);
    }

    private static LuaInvoker CompileAccess(MemberInfo member, string name, bool set)
    {
        var (l, s) = Params();
        var isStatic = member switch
        {
            PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
            FieldInfo f => f.IsStatic,
            _ => throw new NotSupportedException(member.ToString()),
        };
        var declaring = member.DeclaringType!;
        if (set && !isStatic && declaring.IsValueType)
            return CompileBoxedSet(member, name, declaring);
        // Asking whether an object is alive must answer for a destroyed one too.
        var asksLiveness = member is PropertyInfo { Name: nameof(Platform.EngineObject.IsAlive) } && declaring == typeof(Platform.EngineObject);
        var self = isStatic ? null : asksLiveness ? Self(declaring, name, l, s, checkAlive: false) : Self(declaring, name, l, s);
        var access = member is PropertyInfo pi ? Property(self, pi) : Field(self, (FieldInfo)member);
        Expression body;
        if (set)
        {
            // Value at 2: the object (or class table) is at 1.
            var value = Read(access.Type, Constant(2), new ArgInfo(name, 1, access.Type), l, s);
            body = Block(Assign(access, value), Constant(0));
        }
        else
        {
            body = Block(PushValue(access.Type, access, l, s), Constant(1));
        }
        return Lambda<LuaInvoker>(body, l, s).Compile();
    }

    /// <summary>
    /// Sets a member of a value the script holds inside its box, so the script's value keeps the change
    /// (an unboxed copy would take it and be thrown away).
    /// </summary>
    private static LuaInvoker CompileBoxedSet(MemberInfo member, string name, Type declaring)
    {
        var (l, s) = Params();
        var box = Variable(typeof(object), "box");
        var target = Unbox(box, declaring);
        var access = member is PropertyInfo pi ? Property(target, pi) : Field(target, (FieldInfo)member);
        var value = Read(access.Type, Constant(2), new ArgInfo(name, 1, access.Type), l, s);
        var body = Block(typeof(int), [box],
            Assign(box, Call(s_selfObject, l, s)),
            IfThen(Not(TypeIs(box, declaring)), Call(s_throwBadSelf, l, s, Constant(new ArgInfo(name, 0, declaring)))),
            Assign(access, value),
            Constant(0));
        return Lambda<LuaInvoker>(body, l, s).Compile();
    }

    /// <summary>The object at 1 as <paramref name="t"/>; a class unrelated to engine objects, or a call that asks, skips the liveness test.</summary>
    private static Expression Self(Type t, string name, ParameterExpression l, ParameterExpression s, bool checkAlive = true)
    {
        var info = new ArgInfo(name, 0, t);
        if (checkAlive && LuaConvert.MayBeEngineObject(t))
            return Call(s_self.MakeGenericMethod(t), l, s, Constant(info));
        var self = Variable(t, "self");
        return Block(t, [self],
            Assign(self, TypeAs(Call(s_selfObject, l, s), t)),
            IfThen(ReferenceEqual(self, Constant(null, t)), Call(s_throwBadSelf, l, s, Constant(info))),
            self);
    }

    /// <summary>Reads the stack value at idx as <paramref name="t"/>.</summary>
    public static Expression Read(Type t, Expression idx, ArgInfo info, Expression l, Expression s) =>
        Read(t, idx, Constant(info), l, s);

    /// <summary>Reads the stack value at idx as <paramref name="t"/>, naming the place by the given <see cref="ArgInfo"/>.</summary>
    public static Expression Read(Type t, Expression idx, Expression ci, Expression l, Expression s)
    {
        if (t == typeof(bool))
            return Call(s_toBool, l, idx, ci);
        if (!t.IsEnum && LuaConvert.IntegralRange(t) is var (min, max))
            return Convert(Call(s_toInteger, l, idx, ci, Constant(min), Constant(max)), t);
        if (t == typeof(double) || t == typeof(float))
            return Convert(Call(s_toNumber, l, idx, ci), t);
        if (t == typeof(string))
            return Call(s_toStr, l, idx, ci);
        return Convert(Call(s_toClr, l, idx, s, ci, Constant(t, typeof(Type))), t);
    }

    /// <summary>Pushes a typed host value without boxing where the type allows.</summary>
    public static Expression PushValue(Type t, Expression value, Expression l, Expression s)
    {
        if (t == typeof(bool))
            return Call(s_pushBool, l, value);
        if (t.IsEnum)
            return Call(s_pushInteger, l, Convert(Convert(value, Enum.GetUnderlyingType(t)), typeof(long)));
        if (LuaConvert.IntegralRange(t) is not null)
            return Call(s_pushInteger, l, Convert(value, typeof(long)));
        if (t == typeof(double) || t == typeof(float))
            return Call(s_pushNumber, l, Convert(value, typeof(double)));
        if (t == typeof(string))
            return Call(s_pushString, l, value);
        if (t == typeof(byte[]))
            return Call(s_pushBytes, l, value);
        return Call(s_push, l, s, Convert(value, typeof(object)));
    }
}
