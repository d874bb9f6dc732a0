/*
 * Compares marshalling of dynamic values, driven by declarations, with direct stream calls that
 * produce the same bytes. Setup builds a structure and a list with their marshal methods,
 * serializes both, and refuses to run if the hand-written writers give different bytes. Those
 * serialized arrays then feed the read benchmarks, while the write benchmarks share one stream.
 * Each category has its own hand-written baseline, so ratios compare like with like.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using morvel.codec;
using morvel.endpoint.variant;

namespace Quellar.Benchmarks.Morvel;

/// <summary>
/// Dynamic values through their marshal methods against hand-written <see cref="OctetsStream"/>
/// code for the same bytes: a structure of 8 scalars and a list of 1,000 Ints, written and read
/// back. The Answers group shows that <c>create(bool)</c>, a <c>Null</c> answer and an
/// empty-buffer answer allocate nothing.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class VariantMarshalBenchmarks
{
    private const int Count = 1000;

    /// <summary>
    /// Shared by the write benchmarks, which clear it first and return it, so a returned result
    /// holds only until the next write.
    /// </summary>
    private readonly OctetsStream _stream = new(64 * 1024);
    private MarshalMethod _structMethod = null!;
    private MarshalMethod _listMethod = null!;
    private Variant _struct = null!;
    private Variant _list = null!;
    private byte[] _structBytes = [];
    private byte[] _listBytes = [];
    private readonly int[] _ints = new int[Count];
    private readonly Variant _int = Variant.create(7);

    [GlobalSetup]
    public void Setup()
    {
        // Declaration order sets the order on the wire. The hand-written writer and reader follow
        // the same sequence of fields, so adding or moving one means changing all three.
        _structMethod = new StructDeclarationCreator()
            .addFieldDefinition("i", DeclarationCreator.create(VariantType.Int))
            .addFieldDefinition("l", DeclarationCreator.create(VariantType.Long))
            .addFieldDefinition("s", DeclarationCreator.create(VariantType.Short))
            .addFieldDefinition("b", DeclarationCreator.create(VariantType.Byte))
            .addFieldDefinition("z", DeclarationCreator.create(VariantType.Boolean))
            .addFieldDefinition("f", DeclarationCreator.create(VariantType.Float))
            .addFieldDefinition("d", DeclarationCreator.create(VariantType.Double))
            .addFieldDefinition("t", DeclarationCreator.create(VariantType.String))
            .create().createMarshalMethod();
        _struct = Variant.createStruct();
        _struct.setValue("i", Variant.create(1));
        _struct.setValue("l", Variant.create(-2L));
        _struct.setValue("s", Variant.create((short)3));
        _struct.setValue("b", Variant.create((byte)4));
        _struct.setValue("z", Variant.True);
        _struct.setValue("f", Variant.create(6.5f));
        _struct.setValue("d", Variant.create(7.25));
        _struct.setValue("t", Variant.create("guest"));
        _listMethod = DeclarationCreator.create(VariantType.List, DeclarationCreator.create(VariantType.Int)).createMarshalMethod();
        _list = Variant.createList();
        for (int n = 0; n < Count; n++)
        {
            // Both forms hold the same numbers, from 0 up to 999 * 31 = 30969, so the written
            // bytes can be compared.
            _ints[n] = n * 31;
            _list.collectionInsert(Variant.create(n * 31));
        }
        _structBytes = _structMethod.marshal(new OctetsStream(), _struct).getBytes();
        _listBytes = _listMethod.marshal(new OctetsStream(), _list).getBytes();
        // The struct comparison finishes before the list writer clears the shared stream, so the
        // two checks do not disturb each other.
        if (!HandWrittenStructWrite().getBytes().AsSpan().SequenceEqual(_structBytes)
            || !HandWrittenListWrite().getBytes().AsSpan().SequenceEqual(_listBytes))
        {
            throw new InvalidOperationException("the hand-written layout differs");
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("StructWrite")]
    public OctetsStream HandWrittenStructWrite()
    {
        _stream.clear();
        return _stream.marshal(1).marshal(-2L).marshal((short)3).marshal((byte)4).marshal(true)
            .marshal(6.5f).marshal(7.25).marshal("guest");
    }

    [Benchmark, BenchmarkCategory("StructWrite")]
    public OctetsStream StructWrite()
    {
        _stream.clear();
        return _structMethod.marshal(_stream, _struct);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("StructRead")]
    public double HandWrittenStructRead()
    {
        // A new stream per call starts at the first byte again. The dynamic reader wraps its array
        // in the same way, so both sides bear that cost.
        var os = new OctetsStream(_structBytes, _structBytes.Length);
        int i = os.unmarshal_int();
        long l = os.unmarshal_long();
        short s = os.unmarshal_short();
        byte b = os.unmarshal_byte();
        bool z = os.unmarshal_bool();
        float f = os.unmarshal_float();
        double d = os.unmarshal_double();
        string t = os.unmarshal_string();
        // Uses each value read, so that none of the reads can be dropped as dead code. For the
        // setup values the sum is 1 - 2 + 3 + 4 + 1 + 6.5 + 7.25 + 5 = 25.75.
        return i + l + s + b + (z ? 1 : 0) + f + d + t.Length;
    }

    [Benchmark, BenchmarkCategory("StructRead")]
    public Variant StructRead() => _structMethod.unmarshal(new OctetsStream(_structBytes, _structBytes.Length));

    [Benchmark(Baseline = true), BenchmarkCategory("ListWrite")]
    public OctetsStream HandWrittenListWrite()
    {
        _stream.clear();
        // The element count goes ahead of the elements, as the list's marshal method writes it;
        // the reader depends on it to know when to stop.
        _stream.marshal_size(Count);
        foreach (int v in _ints)
        {
            _stream.marshal(v);
        }
        return _stream;
    }

    [Benchmark, BenchmarkCategory("ListWrite")]
    public OctetsStream ListWrite()
    {
        _stream.clear();
        return _listMethod.marshal(_stream, _list);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("ListRead")]
    public int HandWrittenListRead()
    {
        var os = new OctetsStream(_listBytes, _listBytes.Length);
        int n = os.unmarshal_size();
        // Sized from the count prefix, so the list does not grow while it is filled.
        var values = new List<int>(n);
        for (int k = 0; k < n; k++)
        {
            values.Add(os.unmarshal_int());
        }
        return values.Count;
    }

    [Benchmark, BenchmarkCategory("ListRead")]
    public Variant ListRead() => _listMethod.unmarshal(new OctetsStream(_listBytes, _listBytes.Length));

    /// <summary>
    /// A plain sum of 31 + 62 = 93, giving the category a baseline that allocates nothing.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Answers")]
    public int HandWrittenAnswers() => _ints[1] + _ints[2];

    [Benchmark, BenchmarkCategory("Answers")]
    public int SharedAnswers()
    {
        var t = Variant.create(true);
        // No field of this name was declared or set, so the lookup takes the Null path.
        var missing = _struct.getVariant("missing");
        // Asks an Int for its octets, a type mismatch that is answered with an empty buffer.
        var empty = _int.getOctetsValue();
        // Adds 1 for true, 1 for the Null answer and 0 for the empty buffer, so the expected
        // result is 2.
        return (t.getBooleanValue() ? 1 : 0) + (missing.isNull() ? 1 : 0) + empty.size();
    }
}
