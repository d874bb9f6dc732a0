using System.Text;
using morvel.codec;
using morvel.endpoint.providerendpoint;
using morvel.util;

namespace morvel.endpoint;

/// <summary>Joins a session to its script side: texts in as <c>action</c> calls, the scripts' texts out.</summary>
/// <remarks>Its monitor is its lock; <see cref="send"/> and <see cref="onTunnel"/> do not take it.</remarks>
public sealed class ScriptExchange : ScriptSender
{
    /// <summary>A text for the scripts.</summary>
    public const int ACTION_TEXT = 1;

    /// <summary>The session was unloaded.</summary>
    public const int ACTION_UNLOAD = 2;

    /// <summary>The scripts' answer that closes the session.</summary>
    public const int RESULT_CLOSE = 3;

    // A text carries no control parameter; the message only reads it while it is framed.
    private static readonly Octets s_noParameter = new();

    private readonly EndpointManagerImpl netmanager;
    private readonly ScriptEngineHandle handle;
    private readonly ISet<int> providers;
    private object? closeReason;

    public ScriptExchange(EndpointManagerImpl netmanager, ScriptEngineHandle handle)
    {
        ArgumentNullException.ThrowIfNull(netmanager);
        ArgumentNullException.ThrowIfNull(handle);
        this.netmanager = netmanager;
        this.handle = handle;
        providers = handle.getProviders();
    }

    /// <summary>Registers the sender with the scripts and hands them the script definitions, also when empty.</summary>
    public void onLoad(string welcome)
    {
        lock (this)
        {
            handle.registerScriptSender(this);
            process(ACTION_TEXT, welcome);
        }
    }

    public void onSyncViewToClients(SyncViewToClients p)
    {
        lock (this)
        {
            if (p.stringdata.Length != 0 && providers.Contains(p.providerid))
                process(ACTION_TEXT, p.stringdata);
        }
    }

    /// <summary>Hands the scripts the tunnel data as the text S(len):(base64)I(provider):I(label):, numbers in base 36.</summary>
    public void onTunnel(int providerid, int label, Octets data) => process(ACTION_TEXT, tunnelText(providerid, label, data));

    public void onClose(object reason)
    {
        lock (this)
            closeReason = reason;
    }

    /// <summary>Tells the scripts the session was unloaded; their answer and failure are ignored.</summary>
    public void onUnload()
    {
        lock (this)
        {
            try
            {
                handle.action(ACTION_UNLOAD, closeReason);
            }
            catch (Exception)
            {
                // The session is gone either way.
            }
        }
    }

    public void process(int kind, object? o)
    {
        if (handle.action(kind, o) == RESULT_CLOSE)
            netmanager.close();
    }

    /// <summary>Sends the text to the script provider; never throws.</summary>
    public Exception? send(string s)
    {
        try
        {
            new SendControlToServer(-1, 0, 0, 0, 0, s_noParameter, s).send(netmanager.getTransport()!);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    internal static string tunnelText(int providerid, int label, Octets data)
    {
        var b = Encoding.ASCII.GetString(Base64Encode.transform(data.getBytes()));
        return "S" + Helper.toString36(b.Length) + ":" + b + "I" + Helper.toString36(providerid) + ":" + "I" + Helper.toString36(label) + ":";
    }
}
