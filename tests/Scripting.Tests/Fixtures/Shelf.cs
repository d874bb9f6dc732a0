/*
 * Holds arrays and lists of several element types for Lua to index, and static methods whose out,
 * ref, in and array parameters the binder must map to Lua arguments and results.
 */
using System.Collections.ObjectModel;

namespace Scripting.Tests.Fixtures;

/// <summary>Arrays and lists handed to Lua, and methods with out and ref parameters.</summary>
public sealed class Shelf
{
    public int[] Numbers = [10, 20, 30];

    public string?[] Names = ["a", "b", "c"];

    public bool[] Flags = [true, false];

    public double[] Ratios = [0.5, 1.5];

    public byte[] Raw = [1, 2];

    public Calc[] Calcs = [new Calc(1), new Calc(2)];

    public Mode[] Modes = [Mode.On, Mode.Auto];

    public List<int> List = [1, 2, 3];

    public IReadOnlyList<string> Fixed = new ReadOnlyCollection<string>(["x", "y"]);

    public int[] Empty = [];

    /// <summary>
    /// Declared as Array, so the element type is known only from the object itself.
    /// </summary>
    public Array Untyped = new long[] { 4, 5 };

    public static string Join(string[] parts) => parts.Length + ":" + string.Join("|", parts);

    public static int Sum(int[] values) => values.Sum();

    public static string Modes2(Mode[] modes) => string.Join(",", modes);

    public static bool TryHalf(int value, out int half)
    {
        half = value / 2;
        return value % 2 == 0;
    }

    /// <summary>
    /// Needs at least one character, since the range ..1 throws on an empty text.
    /// </summary>
    public static void Split(string text, out string head, out string tail)
    {
        head = text[..1];
        tail = text[1..];
    }

    public static bool Grow(float by, ref float size)
    {
        size += by;
        return size > 10;
    }

    /// <summary>
    /// Differs from the other Grow in the type of its ref parameter, so the second argument decides
    /// the overload.
    /// </summary>
    public static string Grow(float by, ref Calc calc)
    {
        calc = new Calc(calc.Value + (int)by);
        return "calc";
    }

    public static int Read(in int value) => value * 3;

    /// <summary>
    /// The optional start follows an out parameter.
    /// </summary>
    public static bool Find(string name, out int index, int start = 0)
    {
        index = name.IndexOf('x', start);
        return index >= 0;
    }
}
