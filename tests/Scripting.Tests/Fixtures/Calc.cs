/*
 * Gives the bridge tests host members of many shapes to reach from Lua: fields, properties,
 * constants, events, overloads, delegates, interfaces, an indexer, a nested type and extension
 * methods. Most methods return a value that reveals which member ran or how an argument was
 * converted, so changing a returned text or number changes what tests can compare.
 */
namespace Scripting.Tests.Fixtures;

public enum Mode
{
    Off,
    On,
    /// <summary>
    /// The gap before 7 separates a member's value from its position.
    /// </summary>
    Auto = 7,
}

public interface IGreeter
{
    string Greet(string who);

    int Count { get; }

    string? Title { get; }

    void Notify(string msg);
}

public delegate int Combine(int a, int b);

public class Base
{
    public virtual string Who() => "base";

    public string Inherited() => "inherited";

    // Inherited statics, as a singleton base class offers its Instance.
    public const int BaseLimit = 12;

    public static int BaseCount = 4;

    public static string BaseName() => "base static";

    public static Base? Last { get; protected set; }
}

public sealed class Calc : Base
{
    public Calc()
    {
    }

    public Calc(int start) => Value = start;

    public int Value { get; set; }

    public string Name = "calc";

    public readonly int Fixed = 3;

    public const int Limit = 99;

    public const bool Flag = false;

    public int Broken => throw new InvalidOperationException("broken");

    public static int Created;

    public static string Version => "1.0";

    public Action<string>? OnEvent;

    public event Action<int>? Changed;

    public Mode Mode { get; set; }

    public int Add(int a, int b) => a + b;

    public override string Who() => "calc";

    /// <summary>
    /// Each overload returns the name of its parameter type, which shows the one the binder chose.
    /// </summary>
    public string Pick(int x) => "int";

    public string Pick(long x) => "long";

    public string Pick(double x) => "double";

    public string Pick(string x) => "string";

    public string Pick(bool x) => "bool";

    public string Pick(Calc x) => "calc";

    public string Pick(Base x) => "base";

    public string Narrow(byte b) => "byte " + b;

    /// <summary>
    /// Opt(1) gives "11" when the default is filled in.
    /// </summary>
    public string Opt(int a, int b = 10) => (a + b).ToString();

    public int Sum(params int[] xs) => xs.Sum();

    /// <summary>
    /// Tells null from an empty text, and appends the length in UTF-16 units.
    /// </summary>
    public string Text(string? s) => s is null ? "<null>" : s + "|" + s.Length;

    /// <summary>
    /// Null fits both overloads equally well.
    /// </summary>
    public string Ambiguous(string? s) => "s";

    public string Ambiguous(Calc? c) => "c";

    public void Throw(string msg) => throw new InvalidOperationException(msg);

    public int Apply(Combine f, int a, int b) => f(a, b);

    public string Ask(IGreeter g, string who) => g.Greet(who);

    public string Run(Func<string, string> f, string s) => f(s);

    public void Raise(int v) => Changed?.Invoke(v);

    public void Fire(string s) => OnEvent?.Invoke(s);

    public string ModeName(Mode m) => m.ToString();

    public byte[] Bytes(byte[] b) => b.Reverse().ToArray();

    public int this[int i] => i * 2;

    public static int Twice(int x) => x * 2;

    public sealed class Inner
    {
        public string Hello() => "inner";
    }
}

public static class CalcExtensions
{
    public static string Describe(this Calc c, string prefix) => prefix + c.Value;

    /// <summary>
    /// Accepts null and destroyed objects alike, so it can be asked after destruction.
    /// </summary>
    public static bool IsNull(this Platform.EngineObject? o) => o is null || !o.IsAlive;
}
