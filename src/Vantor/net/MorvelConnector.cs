using System.Globalization;
using morvel.codec;
using morvel.endpoint;
using morvel.net;
using morvel.util;
using Platform;

namespace VantorLib.Net;

/// <summary>
/// One session to the game server for the scripts: builds its configuration from a login table, is its listener
/// and script side, and turns every session event into a call on the script adapter.
/// </summary>
/// <remarks>
/// Main thread only: the session's executor is the network framework's main-thread queue, which
/// <see cref="MorvelEngine"/> drains, so no network thread calls in here.
/// </remarks>
public class MorvelConnector : ILuaConnector, EndpointListener, ScriptEngineHandle
{
    internal const string SendBeforeLoginWarning = "MorvelConnector send: no session has logged in, the text is dropped";
    internal const string SendFailedWarning = "MorvelConnector send: the text is dropped, ";

    private readonly IMorvelConnectorAdapter adapter;
    private readonly ISet<int> pvids;
    private Manager? manager;
    private EndpointConfig? config;
    private ScriptSender? sender;

    public MorvelConnector(IMorvelConnectorAdapter adapter, int pvid)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        this.adapter = adapter;
        pvids = new HashSet<int> { pvid };
    }

    /// <summary>A connector whose session logs in with the table's data and reports to <paramref name="a"/>.</summary>
    /// <exception cref="InvalidOperationException">"endpoint need call openEngine": the network engine was never opened.</exception>
    /// <remarks>A script error while the table is read comes back to the caller.</remarks>
    public static MorvelConnector create(ILuaLoginData d, IMorvelConnectorAdapter a)
    {
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(a);
        // The table is read in this order; a script may watch its fields being read.
        var connector = new MorvelConnector(a, d.pvid);
        var username = Required(d.username, "username");
        var token = Required(d.token, "token");
        var platflag = Required(d.platflag, "platflag");
        var login = LoginConfig.plainLogin(username, token, platflag);
        Debug.Log("server is:" + d.server + " port is:" + d.port.ToString(CultureInfo.InvariantCulture));
        var builder = Endpoint.createEndpointConfigBuilder(Required(d.server, "server"), d.port, login)
            .oskryService(false)
            .keepAlive(false)
            .executor(Utils.runOnUiThread)
            .scriptEngineHandle(connector);
        if (GameViewPackages.packages is { Length: > 0 } views)
            builder.staticViewClasses(views);
        connector.config = builder.build();
        return connector;
    }

    // A nil field would otherwise fail later, on the session's threads, far from the script that gave it.
    private static string Required(string? value, string name) =>
        value ?? throw new ArgumentException("the login data has no " + name);

    public virtual void onSocketConnected() => Debug.Log("MorvelEndPoint onSocketConnected");

    public virtual void onKeyExchangeDone() => Debug.Log("MorvelEndPoint onKeyExchangeDone");

    public virtual void onKeepAlived(int ms) => Debug.Log("MorvelEndPoint onKeepAlived");

    public virtual void onErrorOccured(int source, int code, Exception? exception)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "MorvelEndPoint onErrorOccured {0},{1},{2}", source, code, exception?.Message ?? ""));
        adapter.onerror(source, code, exception?.ToString() ?? "");
    }

    public virtual void onAbort(Transport? transport)
    {
        Debug.Log("MorvelEndPoint onAbort");
        adapter.onabort();
    }

    public virtual void onManagerInitialized(Manager manager, Config config)
    {
        this.manager = manager;
        Debug.Log("MorvelEndPoint onManagerInitialized");
    }

    public virtual void onManagerUninitialized(Manager manager)
    {
        this.manager = null;
        Debug.Log("MorvelEndPoint onManagerUninitialized");
    }

    public virtual void onTransportAdded(Transport transport)
    {
        Debug.Log("MorvelEndPoint onTransportAdded");
        adapter.onconnected();
    }

    public virtual void onTransportRemoved(Transport transport)
    {
        Debug.Log("MorvelEndPoint onTransportRemoved");
        adapter.ondisconect();
    }

    public virtual ISet<int> getProviders() => pvids;

    /// <summary>Hands the scripts a text (1) or the close reason (2); never asks the session to close.</summary>
    public virtual int action(int t, object? p)
    {
        adapter.onmessage(t, p is null ? "" : Convert.ToString(p, CultureInfo.InvariantCulture) ?? "");
        return 0;
    }

    public virtual void registerScriptSender(ScriptSender sender)
    {
        this.sender = sender;
        adapter.onsender();
    }

    public virtual void registerMvkDataReceiver(MvkDataReceiver receiver)
    {
    }

    public virtual void registerProviderLoginDataManager(ProviderLoginDataManager pldm)
    {
    }

    /// <summary>A new empty cache on every call, so the login announces no cache keys.</summary>
    public virtual DictionaryCache? getDictionaryCache() => new SimpleDictionaryCache();

    public virtual void tunnel(int providerid, int label, string data)
    {
    }

    public virtual void tunnel(int providerid, int label, Octets data)
    {
    }

    /// <summary>Starts a session on a new thread; a start failure reaches the adapter's <c>onerror</c> (2, 0, text).</summary>
    /// <exception cref="InvalidOperationException">The connector was made without login data.</exception>
    public virtual void open() =>
        Endpoint.start(config ?? throw new InvalidOperationException("the connector has no configuration: make it with MorvelEngine.connect"), this);

    public virtual void close() => manager?.close();

    public virtual void send(string data)
    {
        var s = sender;
        if (s is null)
        {
            Debug.LogWarning(SendBeforeLoginWarning);
            return;
        }
        // The text itself is never logged: it is the game's own traffic.
        if (s.send(data) is { } failure)
            Debug.LogWarning(SendFailedWarning + failure.GetType().Name + ": " + failure.Message);
    }
}
