/*
 * Checks RandomSource for repeatable sequences and for the bounds of its ranges. The generator's
 * state is reached through static calls, so each test seeds it before drawing.
 */
namespace Platform.Tests.Mathematics;

[Collection("engine")]
public sealed class RandomSourceTests
{
    private static float[] Draw(int n)
    {
        var values = new float[n];
        for (var i = 0; i < n; i++)
            values[i] = RandomSource.value;
        return values;
    }

    [Fact]
    public void A_seed_repeats_its_sequence_of_uniform_values()
    {
        RandomSource.InitState(42);
        var first = Draw(1000);
        RandomSource.InitState(42);
        Assert.Equal(first, Draw(1000));
        Assert.All(first, v => Assert.InRange(v, 0f, 1f));
        // uniform: the mean of a thousand values lies near one half
        Assert.InRange(first.Average(), 0.45, 0.55);

        // A neighbouring seed must give another sequence, which rules out a generator that ignores
        // its seed.
        RandomSource.InitState(43);
        Assert.NotEqual(first, Draw(1000));
    }

    [Fact]
    public void Ranges_stay_inside_their_bounds()
    {
        RandomSource.InitState(7);
        for (var i = 0; i < 200; i++)
        {
            Assert.InRange(RandomSource.Range(-3f, 5f), -3f, 5f);
            // The whole-number range leaves out its upper bound, so 2 to 6 gives 2 to 5; the empty
            // range 4 to 4 gives 4.
            Assert.InRange(RandomSource.Range(2, 6), 2, 5);
        }
        Assert.Equal(4, RandomSource.Range(4, 4));
    }
}
