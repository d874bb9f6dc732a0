using System.Net;
using morvel.net;
using morvel.util;
using States = morvel.endpoint.states.Endpoint;

namespace morvel.endpoint;

public sealed partial class EndpointConfigBuilderImpl
{
    /// <summary>The transport settings, read from the builder on every call.</summary>
    public sealed class DefaultClientManagerConfig : ClientManagerConfig
    {
        private readonly EndpointConfigBuilderImpl impl;

        internal DefaultClientManagerConfig(EndpointConfigBuilderImpl impl) => this.impl = impl;

        /// <summary>A numeric IPv4 or IPv6 address; no name is looked up.</summary>
        public IPEndPoint getPeerAddress() => new(IPAddress.Parse(impl.serverIp), impl.serverPort);

        public bool isAutoReconnect() => false;

        public long getConnectTimeout() => 5000;

        public string getName() => "Endpoint";

        public int getInputBufferSize() => Read(ref impl._inputBufferSize);

        public int getOutputBufferSize() => Read(ref impl._outputBufferSize);

        public bool isCheckOutputBuffer() => true;

        // No cipher and no compression until the key exchange sets them.
        public byte[]? getOutputSecurityBytes() => null;

        public byte[]? getInputSecurityBytes() => null;

        public bool isOutputCompress() => false;

        public bool isInputCompress() => false;

        public State getDefaultState() => States.EndpointKeyExchange;

        /// <summary>A new dispatcher on every call, so each user counts its own actions.</summary>
        public Dispatcher getDispatcher() => new(Read(ref impl._executor));
    }

    /// <summary>The session configuration, read from the builder on every call.</summary>
    public sealed class DefaultEndpointConfig : EndpointConfig
    {
        private readonly EndpointConfigBuilderImpl impl;

        internal DefaultEndpointConfig(EndpointConfigBuilderImpl impl) => this.impl = impl;

        public int getDHGroup() => 2;

        public ClientManagerConfig getClientManagerConfig() => impl.clientConfig;

        public LoginConfig? getLoginConfig() => impl.loginConfig;

        public bool isPingServerOnly() => impl.pingServerOnly;

        public bool oskryService() => Read(ref impl.oskryServciceUsed);

        public bool keepAlive() => Read(ref impl.keepAlivedUsed);

        public State getEndpointState() => Read(ref impl._endpointState);

        public IDictionary<int, IDictionary<short, Type>> getStaticViewClasses() => impl._svclasses;

        public ICollection<int> getVariantProviderIds() => impl._variantpvids;

        public ScriptEngineHandle? getScriptEngineHandle() => Read(ref impl._scriptEngineHandle);
    }
}
