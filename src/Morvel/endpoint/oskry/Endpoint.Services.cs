using morvel.codec;

namespace morvel.endpoint;

public static partial class Endpoint
{
    /// <summary>The service list of <paramref name="appid"/>, without an additional query.</summary>
    public static List<ServiceInfo> loadServiceInfos(string httpHost, int httpPort, int appid, long timeout, int maxsize, string? cacheDir, bool staleEnable) =>
        loadServiceInfos(httpHost, httpPort, appid, "", timeout, maxsize, cacheDir, staleEnable);

    /// <summary>
    /// Fetches the service list of <paramref name="appid"/> over HTTP (with the revalidating cache file in
    /// <paramref name="cacheDir"/>, and its stale fall-back when <paramref name="staleEnable"/>) and reads one
    /// <see cref="ServiceInfo"/> per element of its "services", in order.
    /// </summary>
    /// <remarks>Blocks the calling thread for up to <paramref name="timeout"/> ms.</remarks>
    /// <exception cref="HttpRequestException">The transfer failed and no cache stands in.</exception>
    /// <exception cref="JSONException">The body is not JSON, or a value does not convert.</exception>
    /// <exception cref="InvalidDataException">A service lacks one of its keys.</exception>
    public static List<ServiceInfo> loadServiceInfos(string httpHost, int httpPort, int appid, string additionalQuery, long timeout, int maxsize, string? cacheDir, bool staleEnable)
    {
        ArgumentNullException.ThrowIfNull(httpHost);
        var url = serviceListUrl(httpHost, httpPort, appid, additionalQuery);
        var list = JSON.parse(OskryService.Fetch(url, timeout, maxsize, cacheDir, staleEnable))
            ?? throw new JSONException("the service list holds no JSON value");
        JSON services;
        try
        {
            services = list.get("services");
        }
        catch (KeyNotFoundException)
        {
            throw new InvalidDataException("the service list lacks \"services\"");
        }
        return services.ToArray().Select(s => new ServiceInfo(appid, s)).ToList();
    }

    /// <summary>A builder for a session to one of the service's switchers, drawn at random.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The service has no switchers.</exception>
    public static EndpointConfigBuilder createEndpointConfigBuilder(ServiceInfo service, LoginConfig loginConfig)
    {
        ArgumentNullException.ThrowIfNull(service);
        var switcher = service.randomSwitcherConfig();
        return createEndpointConfigBuilder(switcher.host, switcher.port, loginConfig);
    }

    internal static string serviceListUrl(string httpHost, int httpPort, int appid, string additionalQuery)
    {
        ArgumentNullException.ThrowIfNull(additionalQuery);
        var url = OskryService.ServiceUrl(httpHost, httpPort, "/app?native=", appid);
        if (additionalQuery.Length == 0)
            return url;
        return url + (additionalQuery.StartsWith('&') ? "" : "&") + additionalQuery;
    }
}
