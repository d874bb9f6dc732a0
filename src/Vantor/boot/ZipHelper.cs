using System.IO.Compression;
using System.Text;

namespace VantorLib;

/// <summary>Inflates raw-deflate data and Base64 texts, encodes and decodes Base64, and unpacks ZIP archives.</summary>
/// <remarks>
/// The one-shot operations run on the calling thread and raise their failures; <see cref="UnzipDataAsync"/> and
/// <see cref="UnzipFile"/> run on the thread pool and call back on the main thread through <see cref="ThreadHelper"/>,
/// which must exist (without it the callbacks are dropped).
/// </remarks>
public static partial class ZipHelper
{
    private const int InflateBufferSize = 16 * 1024;

    /// <summary>The bytes inflated as one raw deflate stream (no zlib header); no bytes inflate to none.</summary>
    /// <exception cref="InvalidDataException">The data is not deflate, or ends before its final block does.</exception>
    public static byte[] InflaterZLib(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // DeflateStream writes no bytes at all for empty data, so no input stands for the empty text.
        if (bytes.Length == 0)
            return [];
        var input = new EndWatchStream(new MemoryStream(bytes, false));
        using var inflater = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream(bytes.Length * 4);
        // Read by hand, not CopyTo: read this way the inflater stops asking for input once it has seen the
        // final block, so running into the end of the input means the stream was cut. DeflateStream itself
        // would hand back the prefix silently.
        var buffer = new byte[InflateBufferSize];
        int n;
        while ((n = inflater.Read(buffer, 0, buffer.Length)) > 0)
            output.Write(buffer, 0, n);
        if (input.ReachedEnd)
            throw new InvalidDataException("The deflate data ends before its final block.");
        return output.ToArray();
    }

    /// <summary>The text decoded from Base64, inflated as raw deflate and decoded as UTF-8.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="InvalidDataException">The data is not complete deflate.</exception>
    public static string InflaterBase64(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Encoding.UTF8.GetString(InflaterZLib(Convert.FromBase64String(text)));
    }

    /// <summary>Runs <see cref="InflaterBase64"/> on the thread pool and hands the text to <paramref name="callback"/>
    /// on the main thread; a failure is logged and the callback is not called.</summary>
    public static void UnzipDataAsync(string text, Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThreadHelper.RunAsync(() =>
        {
            var result = InflaterBase64(text);
            ThreadHelper.RunInMainThread(() => callback(result));
        });
    }

    /// <summary>Base64 of the text's UTF-8 bytes.</summary>
    public static string Base64Encode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>The UTF-8 text of the Base64-decoded bytes.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    public static string Base64Decode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Encoding.UTF8.GetString(Convert.FromBase64String(text));
    }

    /// <summary>A read-only pass-through that notes whether a read ever found the end of its input.</summary>
    private sealed class EndWatchStream(Stream inner) : Stream
    {
        public bool ReachedEnd { get; private set; }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Note(inner.Read(buffer, offset, count), count);

        public override int Read(Span<byte> buffer) => Note(inner.Read(buffer), buffer.Length);

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        private int Note(int read, int asked)
        {
            if (read == 0 && asked > 0)
                ReachedEnd = true;
            return read;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
