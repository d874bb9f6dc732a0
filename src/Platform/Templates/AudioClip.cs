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
        // Short WAV effects decode at once; everything else streams.
        loadType = FileType == ".wav" && length > 0f && length <= 10f ? AudioClipLoadType.DecompressOnLoad : AudioClipLoadType.Streaming;
    }

    /// <summary>The encoded bytes; callers must not change them.</summary>
    public ReadOnlySpan<byte> encodedData => _data;

    public int frequency { get; private set; }

    public int channels { get; private set; }

    /// <summary>Sample frames, 0 when the format is not known.</summary>
    public int samples { get; private set; }

    /// <summary>Seconds, 0 when the format is not known.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>Streamed while playing (long or compressed sounds) or decoded at once (short effects).</summary>
    public AudioClipLoadType loadType { get; set; }

    /// <summary>The container of the encoded bytes, as the decoder names it (".wav", ".ogg", ".mp3", ".flac"), or empty.</summary>
    public string FileType
    {
        get
        {
            var d = encodedData;
            if (d.StartsWith("RIFF"u8))
                return ".wav";
            if (d.StartsWith("OggS"u8))
                return ".ogg";
            if (d.StartsWith("fLaC"u8))
                return ".flac";
            if (d.StartsWith("ID3"u8) || (d.Length > 1 && d[0] == 0xFF && (d[1] & 0xE0) == 0xE0))
                return ".mp3";
            return string.Empty;
        }
    }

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
