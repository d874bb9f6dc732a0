/*
 * Checks how an AudioSource keeps time, loops, pauses and stops when no audio device is present.
 * Clip makes a silent WAV and loads it through a bundle, so its length follows from the sample
 * count, and Source puts it on a new object. Playback moves on with host frames of 0.1 s, so the
 * tests run a number of frames and then read isPlaying and time.
 */
using System.Buffers.Binary;
using Platform;

namespace Platform.Tests.Audio;

public sealed class AudioSourceTests : EngineTestBase
{
    // A mono 16-bit WAV of the given length at 8 kHz, silent.
    private static AudioClip Clip(float seconds)
    {
        // For 0.25 s this gives 2000 samples, so 4000 data bytes after the 44-byte header.
        var samples = (int)(8000 * seconds);
        var data = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), 8000);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples * 2);
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter().Add("s.wav", data, AssetKind.Audio).ToArray())!;
        return bundle.LoadAsset<AudioClip>("s.wav")!;
    }

    private AudioSource Source(AudioClip clip, bool loop = false)
    {
        var source = new GameObject("snd").AddComponent<AudioSource>();
        // Turned off so that playback starts where a test calls Play.
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    [Fact]
    public void A_clip_plays_for_its_length_without_a_device_and_loops_when_asked()
    {
        var clip = Clip(0.25f);
        Assert.Equal(0.25f, clip.length, 3);
        Assert.Equal(AudioClipLoadType.DecompressOnLoad, clip.loadType);
        Host.RunFrame();
        var once = Source(clip);
        var looped = Source(clip, loop: true);
        once.Play();
        looped.Play();
        Frames(2); // 0.2 s
        Assert.True(once.isPlaying);
        // The third frame brings the time to 0.3 s, past the 0.25 s clip: the plain source stops
        // and the looped one wraps round.
        Frames(1);
        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        Assert.InRange(looped.time, 0f, 0.25f);
    }

    [Fact]
    public void Pause_holds_the_time_and_deactivation_stops()
    {
        Host.RunFrame();
        var source = Source(Clip(1f));
        source.Play();
        Frames(2);
        source.Pause();
        // Read after Pause, so the frames that follow have to leave exactly this value.
        var at = source.time;
        Frames(3);
        Assert.Equal(at, source.time);
        Assert.False(source.isPlaying);
        source.UnPause();
        Host.RunFrame();
        Assert.True(source.time > at);
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        // Deactivation resets the time to 0, whereas Pause keeps it.
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Play_on_awake_starts_once_and_a_missing_clip_plays_nothing()
    {
        var go = new GameObject("auto");
        // Kept inactive while the clip is assigned, so that the source wakes with a clip to play
        // when the object is activated.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip(1f);
        go.SetActive(true);
        Assert.True(source.isPlaying);
        var empty = new GameObject("empty").AddComponent<AudioSource>();
        empty.Play();
        // Neither a source without a clip nor a null one-shot may throw.
        empty.PlayOneShot(null);
        Assert.False(empty.isPlaying);
    }
}
