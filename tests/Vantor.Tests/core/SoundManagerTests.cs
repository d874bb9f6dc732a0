/*
 * Drives one SoundManager through effects, music and fades, and reads the outcome back from the
 * audio sources on its object. Effects share a pool of sources that grows on demand, while music
 * uses a single source whose volume is the product of base, fade and overall factors. The tests
 * advance fades by running frames themselves, so a frame count has to cover the fade's length.
 */
using Platform;
using VantorLib;

namespace Vantor.Tests.core;

// Frames move 0.1 s; a tween made before a frame moves from the second frame on.
public sealed class SoundManagerTests : VantorEngineTestBase
{
    private readonly SoundManager _sound;
    private readonly AudioClip _effect;
    private readonly AudioClip _songA;
    private readonly AudioClip _songB;

    public SoundManagerTests()
    {
        // At 5 s an effect keeps playing through a test unless it is stopped or some fifty frames
        // pass.
        _effect = TestClips.Clip("hit", 5f);
        _songA = TestClips.Clip("songA", 1f);
        _songB = TestClips.Clip("songB", 1f);
        _sound = new GameObject("sndRoot").AddComponent<SoundManager>();
    }

    [Fact]
    public void Effects_fill_the_pool_up_to_one_more_than_the_limit_then_cut_slot_zero()
    {
        Assert.Same(_sound, SoundManager.Instance);
        var clips = Enumerable.Range(0, 12).Select(i => TestClips.Clip("fx" + i, 5f)).ToList();
        // No frame runs between the calls, so no slot falls idle: fx0 to fx10 each open a slot,
        // and fx11 finds the pool full and replaces fx0.
        foreach (var clip in clips)
            _sound.PlaySE(TestClips.Carrier(clip));
        Assert.Equal(11, _sound.PoolCount);
        Assert.Same(clips[11], _sound.PoolSource(0).clip);
        for (var i = 1; i < 11; i++)
            Assert.Same(clips[i], _sound.PoolSource(i).clip);
        Assert.All(Enumerable.Range(0, 11), i => Assert.True(_sound.PoolSource(i).isPlaying));
        // No music has been played, so the sources on the object are the pool's and their number
        // must match PoolCount.
        Assert.Equal(11, _sound.GetComponents<AudioSource>().Length);
    }

    [Fact]
    public void An_effect_goes_to_the_first_idle_slot_and_the_pool_never_shrinks()
    {
        for (var i = 0; i < 5; i++)
            _sound.PlaySE(TestClips.Carrier(_effect));
        // With slots 3 and 4 both idle, the next effect must take the lower index and leave 4
        // silent.
        _sound.PoolSource(3).Stop();
        _sound.PoolSource(4).Stop();
        var other = TestClips.Clip("other", 5f);
        _sound.PlaySE(TestClips.Carrier(other));
        Assert.Same(other, _sound.PoolSource(3).clip);
        Assert.False(_sound.PoolSource(4).isPlaying);
        Assert.Equal(5, _sound.PoolCount);

        Frames(60); // every effect has ended
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(_sound.PoolSource(i).isPlaying));
        _sound.PlaySE(TestClips.Carrier(other));
        Assert.True(_sound.PoolSource(0).isPlaying);
        Assert.Equal(5, _sound.PoolCount);
    }

    [Fact]
    public void Effect_volumes_are_slot_volume_times_effect_and_overall_volume()
    {
        _sound.volumeSE = 0.8f;
        _sound.PlaySE(TestClips.Carrier(_effect), 0.5f);
        Assert.Equal(0.4f, _sound.PoolSource(0).volume, 5);
        // The setter also rescales a slot that is already playing: 0.5 * 1 gives 0.5, and
        // volumeAll then halves it to 0.25.
        _sound.volumeSE = 1f;
        Assert.Equal(0.5f, _sound.PoolSource(0).volume, 5);
        _sound.volumeAll = 0.5f;
        Assert.Equal(0.25f, _sound.PoolSource(0).volume, 5);
        // volumeSE reads back what was set, unlike volumeBGM, which reads with the overall volume
        // included.
        Assert.Equal(0.5f, _sound.volumeSE, 5);

        // The one-argument form takes the carrier's volume and nothing else of it.
        var carrier = TestClips.Carrier(_effect, 0.6f);
        carrier.pitch = 2f;
        carrier.loop = true;
        _sound.PlaySE(carrier);
        var slot = _sound.PoolSource(1);
        Assert.Equal(0.6f * 0.5f, slot.volume, 5);
        Assert.Equal(1f, slot.pitch);
        Assert.False(slot.loop);
        Assert.False(carrier.isPlaying);
    }

    [Fact]
    public void Music_volume_reads_as_heard_and_writes_the_base_volume()
    {
        _sound.PlayBGM(TestClips.Carrier(_songA));
        _sound.volumeAll = 0.5f;
        _sound.volumeBGM = 0.5f;
        // Base 0.5 times overall 0.5 reads as 0.25. Writing that reading back would make 0.25 the
        // new base, so the property is no plain round trip.
        Assert.Equal(0.25f, _sound.volumeBGM, 5);
        Assert.Equal(0.25f, _sound.Music!.volume, 5);
        Assert.True(_sound.Music.loop);
        _sound.volumeFadeBGM = 0.5f;
        Assert.Equal(0.125f, _sound.Music.volume, 5);
    }

    [Fact]
    public void Fading_in_while_nothing_plays_starts_the_clip_at_once()
    {
        _sound.FadeBGM(TestClips.Carrier(_songA), 0.5f);
        var music = _sound.Music!;
        Assert.Same(_songA, music.clip);
        Assert.True(music.isPlaying);
        Assert.Equal(0f, music.volume);
        // The fade needs five moving frames. Three frames in all end inside the ramp, and eight
        // end past it.
        Frames(3);
        Assert.InRange(music.volume, 0.01f, 0.99f);
        Frames(5);
        Assert.Equal(1f, music.volume, 4);
        Assert.Equal(1f, _sound.volumeFadeBGM, 4);
    }

    [Fact]
    public void Fading_while_music_is_heard_fades_out_switches_then_fades_in()
    {
        _sound.PlayBGM(TestClips.Carrier(_songA));
        _sound.FadeBGM(TestClips.Carrier(_songB), 0.5f);
        var music = _sound.Music!;
        // The tween does not move in this frame. The twelve sampled next hold five for the fade
        // out and five for the fade in, with two to spare.
        Host.RunFrame();
        var heard = new List<(AudioClip Clip, float Volume)>();
        for (var i = 0; i < 12; i++)
        {
            Host.RunFrame();
            heard.Add((music.clip!, music.volume));
        }
        // Out over 0.5 s on the old clip, then in over 0.5 s on the new one.
        Assert.All(heard.Take(4), h => Assert.Same(_songA, h.Clip));
        // Sample 4 is the fifth step of 0.1 s, where the fade out reaches zero. The clip checks
        // leave this sample out, so either clip may be set at that moment.
        Assert.Equal(0f, heard[4].Volume, 4);
        Assert.All(heard.Skip(5), h => Assert.Same(_songB, h.Clip));
        Assert.Equal(1f, heard[^1].Volume, 4);
        Assert.True(heard[2].Volume < heard[0].Volume);
        Assert.True(heard[7].Volume > heard[5].Volume);
        // One source serves both songs; Single would fail if the switch had added a second.
        Assert.Same(music, _sound.GetComponents<AudioSource>().Single());
    }

    [Fact]
    public void A_new_fade_finishes_the_previous_one_without_its_clip_switch()
    {
        _sound.PlayBGM(TestClips.Carrier(_songA));
        _sound.FadeBGM(TestClips.Carrier(_songB), 1f);
        Frames(3);
        // The 1 s fade out is still under way, so the switch to songB is pending and has to be
        // dropped with it.
        _sound.FadeOutBGM(0.2f);
        Assert.Same(_songA, _sound.Music!.clip);
        Frames(5);
        Assert.Same(_songA, _sound.Music.clip);
        Assert.Equal(0f, _sound.Music.volume);
        Assert.True(_sound.Music.isPlaying);
    }

    [Fact]
    public void After_a_fade_out_new_music_starts_silent_until_faded_in()
    {
        _sound.PlayBGM(TestClips.Carrier(_songA));
        _sound.FadeOutBGM(0.2f);
        Frames(5);
        // PlayBGM changes the clip but leaves the fade factor at the zero reached above, so songB
        // plays unheard until FadeInBGM raises it.
        _sound.PlayBGM(TestClips.Carrier(_songB));
        Assert.Same(_songB, _sound.Music!.clip);
        Assert.True(_sound.Music.isPlaying);
        Assert.Equal(0f, _sound.Music.volume);
        _sound.FadeInBGM(0.2f);
        Frames(5);
        Assert.Equal(1f, _sound.Music.volume, 4);
    }

    [Fact]
    public void A_missing_source_is_an_error_to_the_caller()
    {
        Assert.Throws<ArgumentNullException>(() => _sound.PlaySE(null!));
        Assert.Throws<ArgumentNullException>(() => _sound.PlaySE(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => _sound.PlayBGM(null!));
        Assert.Throws<ArgumentNullException>(() => _sound.FadeBGM(null!, 1f));
        // The rejected calls must leave nothing behind, neither a pool slot nor a music source.
        Assert.Equal(0, _sound.PoolCount);
        Assert.Null(_sound.Music);
    }
}
