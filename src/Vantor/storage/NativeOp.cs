using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using SQLitePCL;

namespace VantorLib.SQLite3;

/// <summary>The only caller of the support library: its log callback and its SQL runner.</summary>
/// <remarks><see cref="storedResult"/> is one class-wide slot, so statements must not run on two threads at once.</remarks>
internal static unsafe class NativeOp
{
    public const string SQLite3NativeDLL = "Vantor";
    public const string VantorNativeDLL = "Vantor";

    /// <summary>The last reply the SQL runner delivered.</summary>
    public static string storedResult;

    // Rooted here so the library never calls into a collected delegate.
    private static readonly debugCallback s_onDebug = OnDebugCallback;
    private static readonly SQLite3Delegate s_onReply = OnReply;

    public enum Color
    {
        red = 0,
        green = 1,
        blue = 2,
        black = 3,
        white = 4,
        yellow = 5,
        orange = 6,
    }

    public delegate void debugCallback(IntPtr request, int color, int size);

    public delegate void SQLite3Delegate(IntPtr text);

    static NativeOp()
    {
        storedResult = string.Empty;
        SQLite3Native.EnsureLoaded();
        VantorNative.RegisterDebugCallback(s_onDebug);
    }

    /// <summary>Runs <paramref name="sql"/> through the library and returns its last reply (empty when none came).</summary>
    public static string SQLiteExecSql(sqlite3? db, string sql)
    {
        storedResult = string.Empty;
        VantorNative.SQLiteExecSql(db, sql, s_onReply);
        return storedResult;
    }

    public static string StringFromNativeUtf8(IntPtr nativeUtf8, int size) =>
        size <= 0 || nativeUtf8 == IntPtr.Zero ? string.Empty : Encoding.UTF8.GetString((byte*)nativeUtf8, size);

    public static string StringFromNativeUtf8(IntPtr nativeUtf8) =>
        nativeUtf8 == IntPtr.Zero ? string.Empty : Marshal.PtrToStringUTF8(nativeUtf8) ?? string.Empty;

    /// <summary>Native memory holding the UTF-8 bytes of <paramref name="text"/> and a zero byte.</summary>
    /// <remarks>The caller frees it with <see cref="Marshal.FreeHGlobal"/>.</remarks>
    public static IntPtr NativeUtf8FromString(string text)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        var p = Marshal.AllocHGlobal(count + 1);
        var span = new Span<byte>((byte*)p, count + 1);
        Encoding.UTF8.GetBytes(text, span);
        span[count] = 0;
        return p;
    }

    /// <summary>The log line for one library message; the colour name comes from <see cref="Color"/>.</summary>
    internal static string LogLine(string text, int color)
    {
        var name = color is >= 0 and <= 6 ? ((Color)color).ToString() : color.ToString(CultureInfo.InvariantCulture);
        return "<color=" + name + ">" + text + "</color>";
    }

    // May arrive on any thread: it only builds a text and writes one line.
    private static void OnDebugCallback(IntPtr request, int color, int size) =>
        Platform.Debug.Log(LogLine(StringFromNativeUtf8(request, size), color));

    private static void OnReply(IntPtr text) => storedResult = StringFromNativeUtf8(text);
}
