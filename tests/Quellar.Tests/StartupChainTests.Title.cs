using Platform;
using Platform.Tweening;

namespace Quellar.Tests;

public sealed partial class StartupChainTests
{
    [Fact]
    public void The_title_emblem_pulses_round_after_round_and_stops_with_the_title_screen()
    {
        Start();
        UntilTitle();
        var emblem = TitleRoot.transform.Find("Emblem")!;
        // One round is 1.8 s, 54 frames at 30 frames a second: up to 1.08 and back to 1.0, five times over.
        for (var round = 0; round < 5; round++)
        {
            var (low, high) = (float.MaxValue, float.MinValue);
            for (var i = 0; i < 54; i++)
            {
                Frames(1);
                low = Math.Min(low, emblem.localScale.X);
                high = Math.Max(high, emblem.localScale.X);
            }
            Assert.InRange(high, 1.07f, 1.08f);
            Assert.InRange(low, 1.0f, 1.01f);
        }

        EngineObject.Destroy(TitleRoot);
        Frames(60);
        // The pulse ends with its round once the emblem is gone: none of its tweens is left alive.
        Assert.Equal(0, Tweens.Kill(emblem));
    }

    [Fact]
    public void The_title_screen_counts_the_seconds_it_runs_in_the_players_language()
    {
        Start();
        UntilTitle();
        var start = SecondsShown();
        Frames(30 * 3);
        Assert.InRange(SecondsShown() - start, 2, 4);
        Assert.Matches(@"^Running for \d+ s$", TextAt("Seconds").text);
    }

    private int SecondsShown() => int.Parse(TextAt("Seconds").text["Running for ".Length..^" s".Length], System.Globalization.CultureInfo.InvariantCulture);
}
