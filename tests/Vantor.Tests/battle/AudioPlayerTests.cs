/*
 * Checks when an AudioPlayer sounds, by counting the sources that play in the SoundManager's pool.
 * Each test builds players over one shared clip, calls Play or enables them, then runs frames to
 * let the delay pass. Disabling a player or destroying its source during the delay shows what is
 * cancelled, and the last test reaches a player through EffectBase.
 */
using Platform;
using Quellar;
using Vantor.Tests.core;
using VantorLib;

namespace Vantor.Tests.battle;

// Frames move 0.1 s; a tween made before a frame moves from the second frame on.
public sealed class AudioPlayerTests : VantorEngineTestBase
{
    private readonly SoundManager _sound;
    private readonly AudioClip _hit;

    public AudioPlayerTests()
    {
        _sound = new GameObject("sndRoot").AddComponent<SoundManager>();
        _hit = TestClips.Clip("hit", 5f);
    }

    /// <summary>
    /// A volume of 0 means the source's own volume is used, which is why the two have separate
    /// parameters.
    /// </summary>
    private AudioPlayer Player(float delay, float volume = 0f, float sourceVolume = 0.4f)
    {
        var go = new GameObject("player");
        var source = go.AddComponent<AudioSource>();
        // Keeps the source silent by itself, so that sound comes from Play.
        source.playOnAwake = false;
        source.clip = _hit;
        source.volume = sourceVolume;
        var player = go.AddComponent<AudioPlayer>();
        player.source = source;
        player.delay = delay;
        player.volume = volume;
        return player;
    }

    /// <summary>
    /// Looks at the pool, not at the player's own source, because Play sounds through a pooled one.
    /// </summary>
    private int Playing => Enumerable.Range(0, _sound.PoolCount).Count(i => _sound.PoolSource(i).isPlaying);

    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(0.7f, 0.7f)]
    public void Without_a_delay_it_plays_in_the_same_call_at_its_volume_or_the_sources(float volume, float expected)
    {
        var player = Player(0f, volume);
        player.Play();
        Assert.Equal(1, Playing);
        Assert.Equal(expected, _sound.PoolSource(0).volume, 4);
    }

    [Fact]
    public void A_delayed_play_comes_later_unless_the_player_is_disabled_first()
    {
        var player = Player(0.5f);
        player.Play();
        // The first frame does not move the delay, so 4 frames make 0.3 s of the 0.5 s and 3 more
        // make 0.6 s.
        Frames(4);
        Assert.Equal(0, Playing);
        Frames(3);
        Assert.Equal(1, Playing);

        var cancelled = Player(0.5f);
        cancelled.Play();
        Frames(2);
        cancelled.enabled = false;
        Frames(10);
        Assert.Equal(1, Playing);
    }

    [Fact]
    public void Of_two_delayed_plays_a_disable_cancels_the_latest_and_the_first_still_plays()
    {
        var player = Player(0.5f);
        player.Play();
        Frames(2);
        player.Play();
        player.enabled = false;
        Frames(10);
        Assert.Equal(1, Playing);
    }

    [Fact]
    public void It_plays_on_enable_when_asked_and_skips_a_source_that_is_gone()
    {
        var player = Player(0f);
        // Disabled first, so that playOnStart is set before the enabling that should react to it.
        player.enabled = false;
        player.playOnStart = true;
        player.enabled = true;
        Assert.Equal(1, Playing);
        var gone = Player(0.2f);
        gone.Play();
        // The source goes while the delay is still running; the late play must be skipped without
        // an error, leaving the count at 1.
        EngineObject.DestroyImmediate(gone.source!);
        Frames(5);
        Assert.Equal(1, Playing);
    }

    [Fact]
    public void An_effect_plays_its_own_player_only()
    {
        var fx = new GameObject("fx").AddComponent<EffectBase>();
        // With no player set this must do nothing, and a sub player added next must not sound
        // either.
        fx.PlaySE();
        fx.subAudioPlayers.Add(Player(0f));
        fx.PlaySE();
        Assert.Equal(0, Playing);
        fx.audioPlayer = Player(0f);
        fx.PlaySE();
        Assert.Equal(1, Playing);
    }
}
