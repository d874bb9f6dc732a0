using System.Buffers.Binary;

namespace Platform;

/// <summary>An encoded sound asset (WAV, OGG or MP3 bytes). WAV clips also tell their format; playback comes from the audio layer.</summary>
public sealed class AudioClip : EngineObject
{
    private readonly byte[] _data;

    internal AudioClip(string name, byte[] data)
    {
        this.name = name;
        _data = data;
        ReadWaveFormat(data);
    }

    /// <summary>The encoded bytes; callers must not change them.</summary>
    public ReadOnlySpan<byte> encodedData => _data;

    public int frequency { get; private set; }

    public int channels { get; private set; }

    /// <summary>Sample frames, 0 when the format is not known.</summary>
    public int samples { get; private set; }

    /// <summary>Seconds, 0 when the format is not known.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    // RIFF/WAVE: "fmt " gives channels, rate and bits; "data" gives the size.
    private void ReadWaveFormat(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
            return;
        var pos = 12;
        int bits = 0;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(d[(pos + 4)..]);
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= d.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 2)..]);
                frequency = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(d[(body + 4)..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                var frameBytes = channels * bits / 8;
                if (frameBytes > 0)
                    samples = (int)(Math.Min(size, (uint)Math.Max(0, d.Length - body)) / (uint)frameBytes);
                return;
            }
            if (size > (uint)(d.Length - body))
                return;
            pos = body + (int)size + (int)(size & 1);
        }
    }
}
