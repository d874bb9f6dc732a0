/*
 * Checks how sounds stored in a bundle load as AudioClip, using WAV bytes made by Wave and a short
 * Ogg stub. The asset kind given to the writer decides whether a sound loads as a clip, and the
 * WAV header and data decide its figures.
 */
using System.Buffers.Binary;
using Platform;

namespace Platform.Tests.Assets;

public sealed class AudioClipTests : EngineTestBase
{
    private static byte[] Wave(int rate, short channels, int frames)
    {
        var data = frames * channels * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 + data - 8.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    [Fact]
    public void Sounds_load_from_bundles_as_clips()
    {
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter()
            .Add("hit.wav", Wave(8000, 2, 4000))
            .Add("music.ogg", "OggS...."u8.ToArray())
            .ToArray())!;
        // Added without AssetKind.Audio, the same bytes do not load as a clip.
        Assert.Null(bundle.LoadAsset<AudioClip>("hit"));

        var typed = AssetBundle.LoadFromMemory(new AssetBundleWriter()
            .Add("hit.wav", Wave(8000, 2, 4000), AssetKind.Audio)
            .Add("music.ogg", "OggS...."u8.ToArray(), AssetKind.Audio)
            .Add("cut.wav", Wave(8000, 1, 100)[..60], AssetKind.Audio)
            .ToArray())!;
        var hit = typed.LoadAsset<AudioClip>("hit")!;
        // Samples are counted per channel: 4000 / 8000 Hz = 0.5 s, whatever the channel count.
        Assert.Equal((8000, 2, 4000, 0.5f), (hit.frequency, hit.channels, hit.samples, hit.length));
        var music = typed.LoadAsset<AudioClip>("music")!;
        // The Ogg bytes are kept encoded, so length and sample count stay 0.
        Assert.Equal((0, 0f), (music.samples, music.length));
        Assert.Equal(8, music.encodedData.Length);
        // The header promises 200 data bytes, but 60 - 44 = 16 remain, which is 8 mono samples of
        // 2 bytes.
        Assert.Equal(8, typed.LoadAsset<AudioClip>("cut")!.samples);
    }
}
