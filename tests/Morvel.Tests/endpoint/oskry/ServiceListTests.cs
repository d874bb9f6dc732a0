/*
 * Loads the service list through Endpoint.loadServiceInfos from a local HttpPeer whose routes
 * describe a GameServerPeer as the switcher. Load serves the tests that expect a list, Fails those
 * that expect an exception. A test that needs special content sets the route's serviceList text
 * before it loads. The cache directory is fresh for each test and is used only where a test passes
 * it in, so other loads depend on the server alone.
 */
using System.Net.Http;
using morvel.codec;
using morvel.endpoint;
using morvel.peer;
using Morvel.Tests.util;

namespace Morvel.Tests.endpoint.oskry;

/// <summary>The service list over the peer's HTTP side: its address, its lenient values, the cache and the stale fall-back.</summary>
public sealed class ServiceListTests : IDisposable
{
    private const int AppId = 7;

    /// <summary>
    /// Only its address matters here: the routes put it into the list, and no test logs in to it.
    /// </summary>
    private readonly GameServerPeer _switcher = new();
    private readonly HttpPeer _http = new();
    private readonly ServiceRoutes _routes;
    private readonly string _cache = Directory.CreateTempSubdirectory("services").FullName;

    public ServiceListTests()
    {
        _http.start();
        _routes = new ServiceRoutes(_http, _switcher, AppId);
    }

    public void Dispose()
    {
        _http.Dispose();
        _switcher.Dispose();
        // Deletes recursively, because a load with the cache on leaves files in the directory.
        Directory.Delete(_cache, true);
    }

    /// <summary>
    /// By default there is no cache and no stale fall-back, so a failed request cannot be hidden by
    /// an older list.
    /// </summary>
    private List<ServiceInfo> Load(bool stale = false, string? cacheDir = null) =>
        Bounded.Run(() => Endpoint.loadServiceInfos("127.0.0.1", _http.port, AppId, Bounded.UntestedLimitMilliseconds, 65536, cacheDir, stale));

    // The load blocks, so it runs bounded; its failure comes back as it was thrown.
    private static T Fails<T>(Func<object> load) where T : Exception => Assert.IsType<T>(Bounded.Run(() =>
    {
        try
        {
            // A load that succeeds yields null, which fails the type check just as a wrong
            // exception does. IsType wants the exact type, so a subclass of T is not accepted.
            load();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }));

    /// <summary>
    /// The separator is added only if the query is not empty and does not already start with one:
    /// "a=1" gets an ampersand, "&amp;a=1" is appended as it is, and a lone "&amp;" stays at the
    /// end.
    /// </summary>
    [Theory]
    [InlineData("", "http://h:80/app?native=7")]
    [InlineData("a=1", "http://h:80/app?native=7&a=1")]
    [InlineData("&a=1", "http://h:80/app?native=7&a=1")]
    [InlineData("&", "http://h:80/app?native=7&")]
    public void The_address_joins_an_additional_query_with_one_ampersand(string query, string url) =>
        Assert.Equal(url, Endpoint.serviceListUrl("h", 80, 7, query));

    [Fact]
    public void The_embedded_list_names_this_switcher()
    {
        var service = Assert.Single(Load());
        Assert.Equal([new ServiceInfo.SwitcherConfig("127.0.0.1", _switcher.EndPoint.Port)], service.getSwitchers());
        Assert.Equal([1, 100], service.getPvids());
        // The embedded list gives the payids the same values as the pvids.
        Assert.Equal(service.getPvids(), service.getPayids());
        Assert.Equal("lab", service.getUserJSONs().Single().get("name").ToString());
        Assert.True(service.isRunning());
        Assert.Equal(AppId, service.getAppid());
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("1", true)]
    [InlineData("\"yes\"", true)]
    [InlineData("0", false)]
    [InlineData("\"\"", false)]
    [InlineData("false", false)]
    public void Values_convert_leniently(string running, bool expected)
    {
        // Each value has a type other than the one it is read as: the number 10 becomes the host
        // "10", "8001" a port, "3" and 4.0 whole numbers, and 5 a text. For running, 0 and the
        // empty string count as false, while 1 and "yes" count as true.
        _routes.serviceList = "{\"services\": [{\"switchers\": [{\"host\": 10, \"port\": \"8001\"}], \"pvids\": [\"3\", 4.0],"
            + " \"userjsons\": [], \"running\": " + running + ", \"optional\": 5}]}";
        var service = Assert.Single(Load());
        // With a single switcher the random choice has only one result.
        Assert.Equal(new ServiceInfo.SwitcherConfig("10", 8001), service.randomSwitcherConfig());
        Assert.Equal([3, 4], service.getPvids());
        Assert.Equal(expected, service.isRunning());
        Assert.Equal("5", service.getOptional());
    }

    [Fact]
    public void An_entry_without_switchers_loads_but_cannot_pick_one()
    {
        _routes.serviceList = "{\"services\": [{\"switchers\": [], \"pvids\": [], \"userjsons\": [], \"running\": true, \"optional\": \"\"}]}";
        var service = Assert.Single(Load());
        // An empty list is valid content; the error comes only when a switcher is picked from it.
        Assert.Throws<ArgumentOutOfRangeException>(() => service.randomSwitcherConfig());
    }

    [Theory]
    [InlineData("switchers")]
    [InlineData("pvids")]
    [InlineData("userjsons")]
    [InlineData("running")]
    [InlineData("optional")]
    public void An_entry_without_one_of_its_keys_fails_the_whole_call(string missing)
    {
        // The values are empty but valid, as the previous test shows, so only the removed key can
        // cause the failure.
        var keys = new Dictionary<string, string>
        {
            ["switchers"] = "[]", ["pvids"] = "[]", ["userjsons"] = "[]", ["running"] = "true", ["optional"] = "\"\"",
        };
        // Built before the key is removed, since the dictionary is changed in place and used again
        // for the second entry.
        var whole = "{" + string.Join(", ", keys.Select(k => "\"" + k.Key + "\": " + k.Value)) + "}";
        keys.Remove(missing);
        // The first entry is whole: one bad entry fails the list, not just itself.
        _routes.serviceList = "{\"services\": [" + whole + ", {" + string.Join(", ", keys.Select(k => "\"" + k.Key + "\": " + k.Value)) + "}]}";
        var e = Fails<InvalidDataException>(() => Endpoint.loadServiceInfos("127.0.0.1", _http.port, AppId, Bounded.UntestedLimitMilliseconds, 65536, null, false));
        // The message names the missing key in quotes, so the failure is tied to that key and not
        // to some other error.
        Assert.Contains("\"" + missing + "\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_load_is_revalidated_and_the_cache_stands_in_once_the_server_is_gone()
    {
        var first = Load(cacheDir: _cache);
        var second = Load(cacheDir: _cache);
        var lists = _http.requests.Where(r => r.path == ServiceRoutes.ServiceListPath).ToList();
        Assert.Equal(2, lists.Count);
        // The first request has nothing to compare with; the second sends the stored tag in
        // If-None-Match, which shows that the first load filled the cache.
        Assert.Null(lists[0].ifNoneMatch);
        Assert.NotNull(lists[1].ifNoneMatch);
        Assert.Equal(first.Single().getSwitchers(), second.Single().getSwitchers());

        // Read while the server still runs, so the later loads go to the address that was cached.
        int port = _http.port;
        _http.stop();
        var stale = Bounded.Run(() => Endpoint.loadServiceInfos("127.0.0.1", port, AppId, Bounded.UntestedLimitMilliseconds, 65536, _cache, true));
        Assert.Equal(first.Single().getSwitchers(), stale.Single().getSwitchers());
        // The same cache is there, but without the stale flag the connection failure reaches the
        // caller.
        Fails<HttpRequestException>(() => Endpoint.loadServiceInfos("127.0.0.1", port, AppId, Bounded.UntestedLimitMilliseconds, 65536, _cache, false));
    }

    [Fact]
    public void Another_application_gets_no_list()
    {
        // The routes serve only AppId, so 8 is refused at the HTTP level. The cut-off text below
        // arrives intact and fails in the parser, hence the other exception type.
        Fails<HttpRequestException>(() => Endpoint.loadServiceInfos("127.0.0.1", _http.port, AppId + 1, Bounded.UntestedLimitMilliseconds, 65536, null, false));
        _routes.serviceList = "{";
        Fails<JSONException>(() => Endpoint.loadServiceInfos("127.0.0.1", _http.port, AppId, Bounded.UntestedLimitMilliseconds, 65536, null, false));
    }
}
