/*
 * Covers what the endpoint builders produce: defaults, settings, merged message tables, the
 * provider map, the kinds of login, per-provider login data and tunnel text. Most tests run a
 * builder and read the result through the configuration's getters, without opening a connection.
 * The engine is shared by the whole process, so the one test that closes it must open it again
 * before it ends. Two small private classes supply a static view manager and a script engine with
 * chosen provider ids.
 */
using System.Net;
using morvel.codec;
using morvel.defines;
using morvel.endpoint;
using morvel.net;
using morvel.util;
using Morvel.Tests.transport;
using Morvel.Tests.util;
using States = morvel.endpoint.states.Endpoint;

namespace Morvel.Tests.endpoint;

// Builders take their executor from the process-wide engine.
[Collection(TraceCollection.Name)]
public class ConfigTests : NetFixture
{
    private static LoginConfig Plain() => LoginConfig.plainLogin("u", "t", "p");

    [Fact]
    public void Builder_defaults()
    {
        var c = Endpoint.createEndpointConfigBuilder("127.0.0.1", 4000, Plain()).build();
        var m = c.getClientManagerConfig();
        Assert.Equal((8192, 8192), (m.getInputBufferSize(), m.getOutputBufferSize()));
        Assert.True(c.oskryService());
        Assert.True(c.keepAlive());
        Assert.Equal(2, c.getDHGroup());
        Assert.Equal(5000, m.getConnectTimeout());
        Assert.False(m.isAutoReconnect());
        Assert.Equal("Endpoint", m.getName());
        Assert.True(m.isCheckOutputBuffer());
        Assert.Null(m.getOutputSecurityBytes());
        Assert.Null(m.getInputSecurityBytes());
        Assert.False(m.isOutputCompress() || m.isInputCompress());
        Assert.Same(States.EndpointKeyExchange, m.getDefaultState());
        Assert.Null(c.getScriptEngineHandle());
        Assert.Empty(c.getStaticViewClasses());
        Assert.Empty(c.getVariantProviderIds());
        Assert.False(c.isPingServerOnly());
        // The message table matches the client's, although the manager starts in the key exchange
        // state checked above.
        Assert.Equal(States.EndpointClient.getSizePolicy(), c.getEndpointState().getSizePolicy());
        Assert.Equal(new IPEndPoint(IPAddress.Loopback, 4000), m.getPeerAddress());
        // Each call hands out a new dispatcher, so callers that need one must keep it.
        Assert.NotSame(m.getDispatcher(), m.getDispatcher());
        Assert.True(Endpoint.createPingOnlyConfigBuilder("::1", 1).build().isPingServerOnly());
        Assert.Null(Endpoint.createPingOnlyConfigBuilder("::1", 1).build().getLoginConfig());
    }

    [Fact]
    public void A_setting_after_build_shows_in_the_built_configuration()
    {
        var b = Endpoint.createEndpointConfigBuilder("127.0.0.1", 4000, Plain());
        var c = b.build();
        var ran = new List<Action>();
        // The executor only collects actions in a list, so the test can see what the dispatcher
        // passes on without running it.
        b.inputBufferSize(100).outputBufferSize(200).oskryService(false).keepAlive(false).executor(ran.Add).variantProviderIds(9);
        var m = c.getClientManagerConfig();
        Assert.Equal((100, 200), (m.getInputBufferSize(), m.getOutputBufferSize()));
        Assert.False(c.oskryService());
        Assert.False(c.keepAlive());
        Assert.Equal([9], c.getVariantProviderIds());
        m.getDispatcher().execute(() => { });
        Assert.Single(ran);
        // Both configurations read through to the one builder, so they return the very same id
        // collection.
        Assert.Same(c.getVariantProviderIds(), b.build().getVariantProviderIds());
    }

    [Fact]
    public void A_numeric_address_only()
    {
        var c = Endpoint.createEndpointConfigBuilder("localhost", 1, Plain()).build();
        // Building accepts the host name; it is parsed, and rejected, only when the peer address
        // is asked for.
        Assert.Throws<FormatException>(() => c.getClientManagerConfig().getPeerAddress());
        Assert.Equal(IPAddress.IPv6Loopback, Endpoint.createEndpointConfigBuilder("::1", 1, Plain()).build().getClientManagerConfig().getPeerAddress().Address);
    }

    [Fact]
    public void Later_tables_win_and_a_missing_one_fails()
    {
        var extra = new State();
        extra.addStub<Two>(4, 100);
        // This type is not overridden but new, with a size limit of 0, which must survive the
        // merge.
        extra.addStub<Two>(0x0501, 0);
        var b = Endpoint.createEndpointConfigBuilder("127.0.0.1", 1, Plain()).endpointState(extra);
        var table = b.build().getEndpointState();
        Assert.Equal(100, table.getSizePolicy()[4]);
        Assert.Equal(0, table.getSizePolicy()[0x0501]);
        // The shared client table keeps its own limit of 8, so merging must not write into it.
        Assert.Equal(8, States.EndpointClient.getSizePolicy()[4]);
        // Null is refused when the setting is made, not later at build.
        Assert.Throws<ArgumentNullException>(() => b.endpointState(extra, null!));
    }

    private sealed class Views(int pvid) : View.StaticManager
    {
        public int getProviderId() => pvid;

        public IDictionary<short, Type> getClasses() => new Dictionary<short, Type> { [0] = typeof(object) };
    }

    /// <summary>
    /// Only getProviders matters to these tests; the other members do nothing, as the interface
    /// merely requires them.
    /// </summary>
    private sealed class Handle(params int[] providers) : ScriptEngineHandle
    {
        public ISet<int> getProviders() => providers.ToHashSet();

        public int action(int t, object? p) => 0;

        public void registerScriptSender(ScriptSender sender)
        {
        }

        public void registerMvkDataReceiver(MvkDataReceiver receiver)
        {
        }

        public void registerProviderLoginDataManager(ProviderLoginDataManager pldm)
        {
        }

        public DictionaryCache? getDictionaryCache() => null;

        public void tunnel(int providerid, int label, string data)
        {
        }

        public void tunnel(int providerid, int label, Octets data)
        {
        }
    }

    /// <summary>
    /// Each result is "provider:bits", with bits OR-ed per provider. Script adds 4, and static and
    /// variant together add the other 3, so all three give 7. Message types alone still register
    /// the provider, with 0. The oskry service adds provider 1 with bit 1. Entries are compared in
    /// the map's own order, and 5 comes before 1, so that order is not by key.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, string> ProviderMaps() => new()
    {
        // oskry, message types of provider 5, static 5, variant 5, script 5 → map
        { false, false, false, false, false, "" },
        { true, false, false, false, false, "1:1" },
        { false, false, true, true, true, "5:7" },
        { true, false, true, true, true, "5:7 1:1" },
        { false, true, false, false, false, "5:0" },
        { true, true, true, true, true, "5:7 1:1" },
        { false, true, false, false, true, "5:4" },
    };

    [Theory]
    [MemberData(nameof(ProviderMaps))]
    public void Provider_map(bool oskry, bool messages, bool statics, bool variant, bool script, string expected)
    {
        var b = Endpoint.createEndpointConfigBuilder("127.0.0.1", 1, Plain()).oskryService(oskry);
        if (messages)
        {
            var s = new State();
            // The provider is the part of the type above its low byte: 0x0500 and 0x05FF, the two
            // ends of the range, both belong to provider 5 and must yield one entry.
            s.addStub<Two>(0x0500, 0);
            s.addStub<Two>(0x05FF, 0);
            b.endpointState(s);
        }
        if (statics)
            b.staticViewClasses(new Views(5));
        if (variant)
            b.variantProviderIds(5);
        if (script)
            b.scriptEngineHandle(new Handle(5));
        var map = Endpoint.makeProviderMap(b.build());
        Assert.Equal(expected, string.Join(" ", map.Select(p => p.Key + ":" + p.Value)));
    }

    [Fact]
    public void A_provider_given_twice_fails_and_keeps_the_first()
    {
        var b = Endpoint.createEndpointConfigBuilder("127.0.0.1", 1, Plain());
        Assert.Throws<ArgumentException>(() => b.staticViewClasses(new Views(3), new Views(3)));
        // The second manager fails after the first has been stored, and nothing is rolled back.
        Assert.Equal([3], b.build().getStaticViewClasses().Keys);
    }

    /// <summary>
    /// A credential login takes the text before the first comma as its username: "main,second"
    /// gives "main", a text without a comma is used whole, and ",x" gives an empty name. An
    /// optional suffix follows the flag after a colon, and the raw flag leaves it out. For mvk the
    /// username is the Base64 of the key chain and the token is a signature over the bytes passed
    /// to getToken, so the signature must be repeatable.
    /// </summary>
    public static TheoryData<string, string?, string?, string, string> LoginKinds() => new()
    {
        // kind, username, token, platflag, platflag raw
        { "plain", "u", "t", "p", "p" },
        { "plain:7", "u", "t", "p:7", "p" },
        { "credential", "main", "code", "credential", "credential" },
        { "credential-nocomma", "whole", "code", "credential", "credential" },
        { "credential-leading", "", "code", "credential:s", "credential" },
        { "mvk", Convert.ToBase64String(config.TestKeys.Chain), config.TestKeys.Bundle(false).sign(new Octets([9, 9])), "mvk", "mvk" },
    };

    [Theory]
    [MemberData(nameof(LoginKinds))]
    public void Login_kinds(string kind, string? username, string? token, string platflag, string raw)
    {
        var pldm = ProviderLoginDataManager.createInstance();
        var l = kind switch
        {
            "plain" => LoginConfig.plainLogin("u", "t", "p"),
            "plain:7" => LoginConfig.plainLogin("u", "t", "p", "7", pldm),
            "credential" => LoginConfig.credentialLogin("main,second", "code"),
            "credential-nocomma" => LoginConfig.credentialLogin("whole", "code", pldm),
            "credential-leading" => LoginConfig.credentialLogin(",x", "code", "s"),
            _ => LoginConfig.mvkLogin(config.TestKeys.Bundle(true)),
        };
        Assert.Equal(username, l.getUsername());
        // Only the mvk token depends on these bytes; they match the ones signed in its row.
        Assert.Equal(token, l.getToken(new Octets([9, 9])));
        Assert.Equal(platflag, l.getPlatflag());
        Assert.Equal(raw, l.getPlatflagRaw());
        // Only these two kinds are given a manager, so for the others the getter must not return
        // this one.
        Assert.Equal(kind is "plain:7" or "credential-nocomma", ReferenceEquals(pldm, l.getProviderLoginDataManager()));
        // The plain token is "t", so no "t" may show in the text. The type name contains that
        // letter itself and is removed first.
        Assert.DoesNotContain("t", l.ToString()!.Replace("morvel.endpoint.LoginConfig", ""));
    }

    [Fact]
    public void Provider_login_data()
    {
        var m = ProviderLoginDataManager.createInstance();
        m.add(3, new Octets([1]));
        m.add(4, 35, new Octets([2]));
        m.add(5, -1, "YWJj");
        // A duplicate id is refused even with another label; the check on provider 3 below shows
        // that the first entry is unchanged.
        Assert.Throws<ArgumentException>(() => m.add(3, 1, new Octets([9])));
        Assert.Equal([3, 4, 5], m.getProviderIds());
        // Adding without a label stores user data with label 0, while adding with one stores
        // tunnel data, even for -1. isSafe is true just for the latter.
        Assert.Equal(new ProviderLoginData(3, ProviderLoginData.tUserData, 0, new Octets([1])), m.get(3));
        Assert.Equal(new ProviderLoginData(4, ProviderLoginData.tTunnelData, 35, new Octets([2])), m.get(4));
        Assert.Equal("abc"u8.ToArray(), m.getData(5).getBytes());
        Assert.Equal((false, true, -1), (m.isSafe(3), m.isSafe(4), m.getLabel(5)));
        Assert.Null(m.get(6));
        // get answers null for an unknown provider, but isSafe throws, so callers must check
        // first.
        Assert.Throws<KeyNotFoundException>(() => m.isSafe(6));
        Assert.ThrowsAny<Exception>(() => m.add(7, 0, "!!!!"));
        // The text is decoded before anything is stored, so bad Base64 leaves no entry.
        Assert.Null(m.get(7));
    }

    [Fact]
    public void Tunnel_text()
    {
        Assert.Equal("S4:YWJjIc:Iz:", ScriptExchange.tunnelText(12, 35, new Octets("abc"u8.ToArray())));
        Assert.Equal("S4:YWJjIc:I-1:", ScriptExchange.tunnelText(12, -1, new Octets("abc"u8.ToArray())));
        Assert.Equal("S0:I1:I0:", ScriptExchange.tunnelText(1, 0, new Octets()));
    }

    [Fact]
    public void A_failed_engine_close_still_runs_done_and_is_traced()
    {
        // The running engine is closed first so that the next close is the one that fails.
        Bounded.Run(Engine.close);
        using var done = new ManualResetEventSlim();
        // This close reports its failure in the trace instead of throwing, and still calls done,
        // so a waiting caller is released. Engine.close itself throws, as checked below.
        Endpoint.closeEngine(done.Set);
        Bounded.Wait(done);
        Assert.Contains("engine is not running!", WaitForTrace("Endpoint.closeEngine"));
        Assert.Throws<InvalidOperationException>(() => Engine.close());
        // Reopened for the tests that follow, whose builders need an executor from it. A second
        // open while it runs must be refused.
        Endpoint.openEngine();
        Assert.Equal("engine is not closed!", Assert.Throws<InvalidOperationException>(() => Endpoint.openEngine(2)).Message);
    }
}
