using morvel.defines;
using morvel.net;
using morvel.util;

namespace morvel.endpoint;

/// <summary>The entry to the endpoint: the network engine, session configurations, session start and the default session.</summary>
public static partial class Endpoint
{
    internal const string NeedOpenEngineText = "endpoint need call openEngine";
    internal const string NoProviderText = "endpoint no available provider";

    private static EndpointManagerImpl? s_default;

    /// <summary>Opens the network engine with <paramref name="applicationthreadcount"/> application lanes.</summary>
    /// <exception cref="InvalidOperationException">"engine is not closed!"</exception>
    public static void openEngine(int applicationthreadcount) => Engine.open(1, 1, applicationthreadcount);

    /// <summary>Opens the network engine with 4 application lanes.</summary>
    public static void openEngine() => openEngine(4);

    /// <summary>
    /// Ends the authentication service's pending requests on the calling thread, then closes the network engine on a
    /// new thread and runs <paramref name="done"/> there; the caller does not wait.
    /// </summary>
    /// <remarks><paramref name="done"/> runs whether or not the close succeeded; a failed close is written to the trace.</remarks>
    public static void closeEngine(Action? done)
    {
        OskryService.cleanup();
        var t = new Thread(() =>
        {
            Exception? failure = null;
            try
            {
                Engine.close();
            }
            catch (Exception e)
            {
                failure = e;
            }
            try
            {
                done?.Invoke();
            }
            catch (Exception e)
            {
                // Nobody waits on this thread: an escaping failure would end the process.
                Trace.error("Endpoint.closeEngine done", e);
            }
            if (failure is not null)
                Trace.error("Endpoint.closeEngine", failure);
        })
        { IsBackground = true, Name = "Endpoint close" };
        t.Start();
    }

    /// <summary>A builder for a session to the switcher at that numeric address, with that login.</summary>
    public static EndpointConfigBuilder createEndpointConfigBuilder(string serverIp, int serverPort, LoginConfig loginConfig) =>
        new EndpointConfigBuilderImpl(serverIp, serverPort, loginConfig, false);

    /// <summary>A builder for a session that only pings the switcher.</summary>
    public static EndpointConfigBuilder createPingOnlyConfigBuilder(string serverIp, int serverPort) =>
        new EndpointConfigBuilderImpl(serverIp, serverPort, null, true);

    /// <summary>Starts a session on a new thread and returns at once; every outcome reaches the listener.</summary>
    public static void start(EndpointConfig config, EndpointListener listener)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(listener);
        new Thread(() => StartSession(config, listener)) { IsBackground = true, Name = "Endpoint start" }.Start();
    }

    /// <summary>
    /// Starts a script-only WebSocket session to <paramref name="host"/> (a name or an address); its texts and its end
    /// reach <paramref name="handle"/> through <paramref name="executor"/>.
    /// </summary>
    public static Closeable start(string host, int port, LoginConfig loginConfig, ScriptEngineHandle handle, Executor executor) =>
        new WebSocketConnector(host, port, loginConfig, handle, executor);

    /// <summary>The first session that logged in and has not ended, or none.</summary>
    public static EndpointManager? getDefaultEndpointManager() => Volatile.Read(ref s_default);

    /// <summary>Makes <paramref name="manager"/> the default when there is none.</summary>
    public static void setDefaultEndpointManager(EndpointManagerImpl manager) =>
        Interlocked.CompareExchange(ref s_default, manager, null);

    /// <summary>Clears the default when it is <paramref name="manager"/>.</summary>
    public static void clearDefaultEndpointManager(EndpointManagerImpl manager) =>
        Interlocked.CompareExchange(ref s_default, null, manager);

    /// <summary>Provider id → what the session uses of it, in the order the providers were first met.</summary>
    public static Dictionary<int, byte> makeProviderMap(EndpointConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var map = new Dictionary<int, byte>();
        foreach (var type in config.getEndpointState().stubs.Keys)
        {
            if (type >= 256)
                Flag(map, type >> 8, SessionType.ST_PROTOCOL);
        }
        foreach (var pvid in config.getStaticViewClasses().Keys)
            Flag(map, pvid, SessionType.ST_STATIC);
        foreach (var pvid in config.getVariantProviderIds())
            Flag(map, pvid, SessionType.ST_VARIANT);
        if (config.getScriptEngineHandle() is { } handle)
        {
            foreach (var pvid in handle.getProviders())
                Flag(map, pvid, SessionType.ST_SCRIPT);
        }
        if (config.oskryService())
            Flag(map, 1, SessionType.ST_STATIC);
        return map;
    }

    private static void Flag(Dictionary<int, byte> map, int pvid, int flag)
    {
        map.TryGetValue(pvid, out var f);
        map[pvid] = (byte)(f | flag);
    }

    private static void StartSession(EndpointConfig config, EndpointListener listener)
    {
        try
        {
            if (Engine.getProtocolExecutor() is null)
                throw new InvalidOperationException(NeedOpenEngineText);
            var map = makeProviderMap(config);
            if (!config.isPingServerOnly() && map.Count == 0)
                throw new InvalidOperationException(NoProviderText);
            _ = new EndpointManagerImpl(config, listener, map);
        }
        catch (Exception e)
        {
            try
            {
                config.getClientManagerConfig().getDispatcher().execute(() => listener.onErrorOccured(ErrorSource.ENDPOINT, 0, e));
            }
            catch (Exception e2)
            {
                Trace.error("Endpoint.start", e2);
            }
        }
    }
}
