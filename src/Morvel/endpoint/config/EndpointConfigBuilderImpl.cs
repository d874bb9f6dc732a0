/*
 * Collects the settings of one session and hands them out through configuration objects that hold
 * a reference to this builder instead of a copy. A setter called after build therefore changes
 * what an existing configuration returns, and configurations built from the same builder share
 * their settings. The engine must be opened before construction, because the default executor
 * comes from it. Scalar settings pass through Write and Read, which pair their memory fences.
 */
using System.Net;
using morvel.net;
using morvel.util;
using States = morvel.endpoint.states.Endpoint;

namespace morvel.endpoint;

/// <summary>The builder of a TCP session's configuration.</summary>
/// <remarks>
/// The scalar settings may change while sessions read them, so they are fenced on both sides; the maps are not
/// locked and must be filled before <see cref="Endpoint.start(EndpointConfig, EndpointListener)"/>.
/// </remarks>
public sealed partial class EndpointConfigBuilderImpl : EndpointConfigBuilder
{
    private readonly string serverIp;
    private readonly int serverPort;
    private readonly LoginConfig? loginConfig;
    private readonly bool pingServerOnly;
    /// <summary>
    /// While true, Endpoint.makeProviderMap adds provider 1, so a session without views or scripts
    /// still has a provider. With false and no other provider, start reports an error unless the
    /// session only pings.
    /// </summary>
    private bool oskryServciceUsed = true;
    private bool keepAlivedUsed = true;
    private int _outputBufferSize = 8192;
    private int _inputBufferSize = 8192;
    private Executor _executor;
    private State _endpointState;
    private readonly Dictionary<int, IDictionary<short, Type>> _svclasses = new();
    private readonly HashSet<int> _variantpvids = new();
    private ScriptEngineHandle? _scriptEngineHandle;
    private readonly DefaultClientManagerConfig clientConfig;

    /// <exception cref="InvalidOperationException">The network engine was never opened.</exception>
    public EndpointConfigBuilderImpl(string serverIp, int serverPort, LoginConfig? loginConfig, bool pingServerOnly)
    {
        // Only stored here: the text is parsed in getPeerAddress, so a malformed address throws
        // there and not in the constructor.
        this.serverIp = serverIp;
        this.serverPort = serverPort;
        this.loginConfig = loginConfig;
        this.pingServerOnly = pingServerOnly;
        var lanes = Engine.getApplicationExecutor() ?? throw new InvalidOperationException(Endpoint.NeedOpenEngineText);
        _executor = lanes.getExecutor(this);
        // Merging into a new State keeps the shared EndpointClient table out of the session's own
        // changes.
        var s = new State();
        s.merge(States.EndpointClient);
        _endpointState = s;
        clientConfig = new DefaultClientManagerConfig(this);
    }

    public EndpointConfigBuilder inputBufferSize(int inputBufferSize)
    {
        Write(ref _inputBufferSize, inputBufferSize);
        return this;
    }

    public EndpointConfigBuilder outputBufferSize(int outputBufferSize)
    {
        Write(ref _outputBufferSize, outputBufferSize);
        return this;
    }

    public EndpointConfigBuilder executor(Executor executor)
    {
        ArgumentNullException.ThrowIfNull(executor);
        Write(ref _executor, executor);
        return this;
    }

    public EndpointConfigBuilder oskryService(bool used)
    {
        Write(ref oskryServciceUsed, used);
        return this;
    }

    public EndpointConfigBuilder keepAlive(bool used)
    {
        Write(ref keepAlivedUsed, used);
        return this;
    }

    /// <exception cref="ArgumentNullException">A table is missing.</exception>
    public EndpointConfigBuilder endpointState(params State[] states)
    {
        ArgumentNullException.ThrowIfNull(states);
        // Starts afresh, so a second call replaces the tables of the first, and a call without
        // arguments leaves just EndpointClient. The field is written after the loop, so a null
        // table leaves the former state in force.
        var s = new State();
        s.merge(States.EndpointClient);
        foreach (var t in states)
        {
            ArgumentNullException.ThrowIfNull(t, nameof(states));
            s.merge(t);
        }
        Write(ref _endpointState, s);
        return this;
    }

    /// <exception cref="ArgumentException">A provider id given twice; the ones before it stay.</exception>
    public EndpointConfigBuilder staticViewClasses(params View.StaticManager[] managers)
    {
        ArgumentNullException.ThrowIfNull(managers);
        // Clearing comes first, so classes from an earlier call are gone even if Add then throws.
        // Ids 5, 7, 5 throw at the third and leave 5 and 7.
        _svclasses.Clear();
        foreach (var m in managers)
            _svclasses.Add(m.getProviderId(), m.getClasses());
        return this;
    }

    public EndpointConfigBuilder variantProviderIds(params int[] pvids)
    {
        ArgumentNullException.ThrowIfNull(pvids);
        _variantpvids.Clear();
        // The set drops repeats: 7, 7, 9 leaves two ids.
        foreach (var id in pvids)
            _variantpvids.Add(id);
        return this;
    }

    public EndpointConfigBuilder scriptEngineHandle(ScriptEngineHandle? handle)
    {
        Write(ref _scriptEngineHandle, handle);
        return this;
    }

    public EndpointConfig build() => new DefaultEndpointConfig(this);

    private static void Write<T>(ref T field, T value)
    {
        // The fence precedes the store, so a thread that sees a new State through Read also sees
        // the merges made into it.
        Interlocked.MemoryBarrier();
        field = value;
    }

    private static T Read<T>(ref T field)
    {
        var v = field;
        // The fence follows the load, so reads made through the returned reference cannot move
        // ahead of it.
        Interlocked.MemoryBarrier();
        return v;
    }
}
