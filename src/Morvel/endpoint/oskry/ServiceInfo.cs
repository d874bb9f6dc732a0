using morvel.codec;

namespace morvel.endpoint;

/// <summary>One entry of the service list: the application's switchers, provider ids, user documents and state.</summary>
public sealed class ServiceInfo
{
    /// <summary>A switcher's address.</summary>
    public readonly record struct SwitcherConfig(string host, int port);

    // Shared and not locked: picking a switcher only needs a spread, not exact randomness.
    private static readonly Random random = new(unchecked((int)DateTime.Now.Ticks));

    private readonly List<SwitcherConfig> switchers;
    private readonly int appid;
    private readonly int[] pvids;
    private readonly int[] payids;
    private readonly JSON[] userjsons;
    private readonly bool running;
    private readonly string optional;

    /// <summary>The entry of <paramref name="appid"/> read from one element of the list's "services".</summary>
    /// <exception cref="InvalidDataException">The element lacks one of "switchers", "pvids", "userjsons", "running" and "optional".</exception>
    /// <exception cref="JSONException">A value does not convert, or a user document is not JSON.</exception>
    public ServiceInfo(int appid, JSON service)
    {
        ArgumentNullException.ThrowIfNull(service);
        this.appid = appid;
        switchers = Member(service, "switchers").ToArray()
            .Select(s => new SwitcherConfig(s.get("host").ToString(), s.get("port").intValue()))
            .ToList();
        pvids = Member(service, "pvids").ToArray().Select(p => p.intValue()).ToArray();
        // The list carries no key of its own for payment ids: they are the provider ids.
        payids = pvids;
        userjsons = Member(service, "userjsons").ToArray()
            .Select(u => JSON.parse(u.ToString()) ?? throw new JSONException("a user document holds no JSON value"))
            .ToArray();
        running = Member(service, "running").booleanValue();
        optional = Member(service, "optional").ToString();
    }

    public IReadOnlyList<SwitcherConfig> getSwitchers() => switchers;

    public int getAppid() => appid;

    public int[] getPvids() => pvids;

    public int[] getPayids() => payids;

    public JSON[] getUserJSONs() => userjsons;

    public bool isRunning() => running;

    public string getOptional() => optional;

    /// <summary>One of the switchers, drawn uniformly.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The entry has no switchers.</exception>
    public SwitcherConfig randomSwitcherConfig() => switchers[random.Next(switchers.Count)];

    private static JSON Member(JSON service, string key)
    {
        try
        {
            return service.get(key);
        }
        catch (KeyNotFoundException)
        {
            throw new InvalidDataException("a service of the list lacks \"" + key + "\"");
        }
    }
}
