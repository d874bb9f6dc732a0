using BenchmarkDotNet.Attributes;
using morvel.codec;
using morvel.endpoint;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.variant;
using morvel.peer;
using morvel.providerendpoint;

namespace Quellar.Benchmarks.Morvel;

/// <summary>
/// Decoded view data applied to a dynamic view with one listener: 8 whole int values plus one field of a bound bean
/// and its commit, against the same 8 values on the generated-style view of <see cref="ViewSyncBenchmarks"/> (the
/// baseline); and a set field's partial update (one element added, one removed) with its commit.
/// </summary>
[MemoryDiagnoser]
public class DynamicViewBenchmarks
{
    private const int Pvid = 300;

    private StaticViewContextImpl _static = null!;
    private VariantViewContextImpl _dynamic = null!;
    private SyncViewToClients _eight = null!;
    private SyncViewToClients _eightAndBound = null!;
    private SyncViewToClients _setChange = null!;
    private long _heard;

    [GlobalSetup]
    public void Setup()
    {
        var builder = new VariantDefinesBuilder();
        var bean = builder.bean(("round", DeclaredType.Int), ("tags", DeclaredType.Set(DeclaredType.Int)));
        var view = builder.view("bench.Eight", 0);
        for (int i = 0; i < ViewSyncBenchmarks.EightInts.Count; i++)
            view.variable("v" + i, DeclaredType.Int);
        view.variable("bound", bean, bind: true);

        var eight = new List<ViewVariableData>();
        for (byte i = 0; i < ViewSyncBenchmarks.EightInts.Count; i++)
            eight.Add(new ViewVariableData(i, 0x80, new OctetsStream().marshal(i * 1000), new Octets()));
        _eight = Sync(eight);
        _eightAndBound = Sync([.. eight, view.field("bound", "round", Variant.create(7)), view.commit("bound")]);
        var one = Variant.createVector();
        one.collectionInsert(Variant.create(99));
        _setChange = Sync([view.fieldChange("bound", "tags", one, one), view.commit("bound")]);

        _static = new StaticViewContextImpl(Pvid, new Dictionary<short, Type> { [0] = typeof(ViewSyncBenchmarks.EightInts) }, new ViewSyncBenchmarks.NoSession());
        _static.getSessionOrGlobalView(0)!.registerListener(_ => _heard++);
        _dynamic = VariantViewContextImpl.createInstance(Pvid, builder.build(), new ViewSyncBenchmarks.NoSession());
        _dynamic.getVariantManager().getSessionOrGlobalView("bench.Eight")!.registerListener(_ => _heard++);
        // The set field holds {1, 2} before any partial update.
        var tags = Variant.createSet();
        tags.collectionInsert(Variant.create(1));
        tags.collectionInsert(Variant.create(2));
        _dynamic.onSyncViewToClients(Sync([view.field("bound", "tags", tags), view.commit("bound")]));
    }

    private static SyncViewToClients Sync(List<ViewVariableData> records) =>
        new(Pvid, [1001], 0, 0, SyncViewToClients.DT_VIEW_DATA, records, new(), "");

    [Benchmark(Baseline = true)]
    public void StaticEightInts() => _static.onSyncViewToClients(_eight);

    [Benchmark]
    public void DynamicEightInts() => _dynamic.onSyncViewToClients(_eight);

    [Benchmark]
    public void DynamicEightIntsBoundFieldAndCommit() => _dynamic.onSyncViewToClients(_eightAndBound);

    [Benchmark]
    public void DynamicSetFieldPartialUpdate() => _dynamic.onSyncViewToClients(_setChange);
}
