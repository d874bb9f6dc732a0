namespace VantorLib.Net;

/// <summary>The script table that hears a connector's session; every call comes on the main thread.</summary>
/// <remarks>
/// A script table stands for it through the binding's table bridge: a missing function fails with
/// "no such function " + its name, and a script error comes back as an exception. The names are the scripts' own.
/// </remarks>
public interface IMorvelConnectorAdapter
{
    /// <summary>A failure: <paramref name="source"/> and <paramref name="code"/> as the session tells, the exception text or the empty text.</summary>
    void onerror(int source, int code, string expstr);

    /// <summary>The session ended before its login completed.</summary>
    void onabort();

    /// <summary>The login completed.</summary>
    void onconnected();

    /// <summary>A session that had logged in has ended.</summary>
    void ondisconect();

    /// <summary><paramref name="a"/> 1: a text of the server; 2: the close reason (a kick's code, or empty).</summary>
    void onmessage(int a, string s);

    /// <summary>The session can send texts from now on.</summary>
    void onsender();
}
