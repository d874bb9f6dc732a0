namespace Platform;

/// <summary>The body of a <see cref="WebRequest"/>.</summary>
public sealed class DownloadHandler
{
    /// <summary>The downloaded bytes, or null when nothing came.</summary>
    public byte[]? data { get; internal set; }

    public string text => data is null ? string.Empty : System.Text.Encoding.UTF8.GetString(data);
}
