using System.Numerics;

namespace Platform;

/// <summary>
/// The engine's uniform random numbers: one generator for the whole game, seeded from the clock
/// at start and reseeded by <see cref="InitState"/> where a run must repeat (tests, replays).
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class RandomSource
{
    private static Random s_random = new(Environment.TickCount);

    /// <summary>Starts the sequence again from <paramref name="seed"/>; the same seed gives the same numbers.</summary>
    public static void InitState(int seed) => s_random = new Random(seed);

    /// <summary>A number uniform in [0, 1].</summary>
    public static float value => (float)s_random.NextDouble();

    /// <summary>A number uniform in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An integer uniform in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);

    /// <summary>A point uniform in the disc of radius 1 about the origin.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            // The square root keeps the density even: area grows with the square of the radius.
            var r = MathF.Sqrt((float)s_random.NextDouble());
            var a = (float)(s_random.NextDouble() * 2.0 * Math.PI);
            return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }
}
