/*
 * Times one view message through decoding and through applying to a view. Setup marshals a message
 * with eight int variables to bytes, builds two contexts over the same view class, registers a
 * listener on one of them, and keeps one decoded copy. The benchmarks then either decode those
 * bytes again or reuse the copy, and hand the message to a context, which reaches EightInts.onData
 * for the variables. Both contexts live for the whole run, so their views keep state from one call
 * to the next.
 */
using BenchmarkDotNet.Attributes;
using morvel.codec;
using morvel.endpoint;
using morvel.endpoint.providerendpoint;
using morvel.net;
using morvel.providerendpoint;

namespace Quellar.Benchmarks.Morvel;

/// <summary>
/// One <c>DT_VIEW_DATA</c> of 8 whole int values: decoding the message alone (the baseline), and decoding and
/// applying it to a generated-style view with no listener and with one listener per field; and the decoded message
/// applied alone, the framework's own share. With nobody listening applying allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class ViewSyncBenchmarks
{
    private byte[] _message = null!;
    private StaticViewContextImpl _quiet = null!;
    private StaticViewContextImpl _heard = null!;
    private long _heardCount;
    private SyncViewToClients _decoded = null!;

    [GlobalSetup]
    public void Setup()
    {
        var records = new List<ViewVariableData>();
        // Variable i carries i * 1000, so the values run 0, 1000, up to 7000, and a listener told
        // of all eight adds 28000 to _heardCount.
        for (byte i = 0; i < EightInts.Count; i++)
            records.Add(new ViewVariableData(i, 0x80, new OctetsStream().marshal(i * 1000), new Octets()));
        var os = new OctetsStream();
        new SyncViewToClients(200, [1001], 0, 0, SyncViewToClients.DT_VIEW_DATA, records, new(), "").marshal(os);
        _message = os.getBytes();
        // The key 0 has to agree with EightInts.getClassIndex and with the index passed to
        // getSessionOrGlobalView below.
        var classes = new Dictionary<short, Type> { [0] = typeof(EightInts) };
        _quiet = new StaticViewContextImpl(200, classes, new NoSession());
        _heard = new StaticViewContextImpl(200, classes, new NoSession());
        _heard.getSessionOrGlobalView(0)!.registerListener(e => _heardCount += (int)e.value!);
        _decoded = Decode();
    }

    private SyncViewToClients Decode()
    {
        var p = new SyncViewToClients();
        // A new stream per call starts at the first byte, whatever earlier decodes consumed.
        p.unmarshal(new OctetsStream(_message, _message.Length));
        return p;
    }

    [Benchmark(Baseline = true)]
    public SyncViewToClients DecodeOnly() => Decode();

    [Benchmark]
    public void DecodeAndApplyNoListener() => _quiet.onSyncViewToClients(Decode());

    [Benchmark]
    public void DecodeAndApplyListenerPerField() => _heard.onSyncViewToClients(Decode());

    /// <summary>The framework's own share: the decoded message applied again and again.</summary>
    [Benchmark]
    public void ApplyDecodedNoListener() => _quiet.onSyncViewToClients(_decoded);

    [Benchmark]
    public void ApplyDecodedListenerPerField() => _heard.onSyncViewToClients(_decoded);

    /// <summary>Eight int variables, applied as generated code applies whole values.</summary>
    public sealed class EightInts : View
    {
        public const int Count = 8;

        /// <summary>
        /// Position in this array is the variable index, so the order must follow the indexes
        /// written in Setup.
        /// </summary>
        private static readonly string[] s_names = ["v0", "v1", "v2", "v3", "v4", "v5", "v6", "v7"];
        private static readonly IReadOnlySet<string> s_nameSet = new HashSet<string>(s_names);

        private readonly int[] _values = new int[Count];
        private int _flags;

        public EightInts(AbstractViewContext context) : base(context)
        {
        }

        public override short getClassIndex() => 0;

        public override IReadOnlySet<string> getFieldNames() => s_nameSet;

        protected override void onData(long sessionid, byte index, byte field, Octets data, Octets dataremoved)
        {
            // The check precedes the array accesses; the text gets the index without its top bit,
            // so 0x83 is reported as 3.
            if (index >= Count)
                throw new InvalidOperationException(lostVarText(index & 0x7F));
            // One bit per variable records whether it has arrived before: index 3 tests bit 8,
            // finds it clear the first time and reports NEW, then REPLACE on later messages.
            bool had = (_flags & 1 << index) != 0;
            _flags |= 1 << index;
            _values[index] = ViewDataReader.readInt(data);
            onViewChanged(sessionid, s_names[index], _values[index], had ? ViewChangedType.REPLACE : ViewChangedType.NEW);
        }
    }

    internal sealed class NoSession : EndpointManager
    {
        /// <summary>
        /// The same number as in the message's list in Setup; change both together.
        /// </summary>
        public long getSessionID() => 1001;

        public long getAccountFlags() => 0;

        public ViewContext? getViewContext(int pvid, ViewContextKind kind) => null;

        public Transport? getTransport() => null;

        public void close()
        {
        }

        public void close(Transport transport)
        {
        }

        public Listener getListener() => throw new NotSupportedException();

        public Manager? getWrapperManager() => null;
    }
}
