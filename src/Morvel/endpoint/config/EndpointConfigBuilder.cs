using morvel.net;
using morvel.util;

namespace morvel.endpoint;

/// <summary>Builds a session's configuration; every setter returns the builder.</summary>
public interface EndpointConfigBuilder
{
    EndpointConfigBuilder inputBufferSize(int inputBufferSize);

    EndpointConfigBuilder outputBufferSize(int outputBufferSize);

    EndpointConfigBuilder executor(Executor executor);

    EndpointConfigBuilder oskryService(bool used);

    EndpointConfigBuilder keepAlive(bool used);

    /// <summary>The session's table: <c>EndpointClient</c> merged with these, a later one winning.</summary>
    EndpointConfigBuilder endpointState(params State[] states);

    EndpointConfigBuilder staticViewClasses(params View.StaticManager[] managers);

    EndpointConfigBuilder variantProviderIds(params int[] pvids);

    EndpointConfigBuilder scriptEngineHandle(ScriptEngineHandle? handle);

    /// <summary>A configuration that reads this builder on every call.</summary>
    EndpointConfig build();
}
