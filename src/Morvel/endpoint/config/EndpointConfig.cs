using morvel.net;

namespace morvel.endpoint;

/// <summary>A session's configuration; read on every call, so later builder settings show.</summary>
public interface EndpointConfig : Config
{
    int getDHGroup();

    ClientManagerConfig getClientManagerConfig();

    /// <summary>The login data; none for a ping-only configuration.</summary>
    LoginConfig? getLoginConfig();

    /// <summary>The session only pings the switcher: no key exchange, no login.</summary>
    bool isPingServerOnly();

    /// <summary>The session uses the authentication service (provider 1).</summary>
    bool oskryService();

    bool keepAlive();

    /// <summary>The message table in force after the login request.</summary>
    State getEndpointState();

    /// <summary>Provider id → class index → view class.</summary>
    IDictionary<int, IDictionary<short, Type>> getStaticViewClasses();

    ICollection<int> getVariantProviderIds();

    ScriptEngineHandle? getScriptEngineHandle();
}
