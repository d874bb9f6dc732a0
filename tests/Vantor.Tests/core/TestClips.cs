using System.Buffers.Binary;
using Platform;

namespace Vantor.Tests.core;

/// <summary>Silent WAV clips of a given length, loaded through a resource bundle as the game loads them.</summary>
internal static class TestClips
{
    public static byte[] Wav(float seconds, int rate = 8000)
    {
        var samples = (int)(rate * seconds);
        var data = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples * 2);
        return data;
    }

    public static AudioClip Clip(string name, float seconds)
    {
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter().Add(name + ".wav", Wav(seconds), AssetKind.Audio).ToArray())!;
        return bundle.LoadAsset<AudioClip>(name + ".wav")!;
    }

    /// <summary>A source that only carries a clip and a volume, as callers hand them to the sound manager.</summary>
    public static AudioSource Carrier(AudioClip clip, float volume = 1f)
    {
        var source = new GameObject("carrier " + clip.name).AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.volume = volume;
        return source;
    }
}
