/*
 * Compares the codec's JSON parser and writer with System.Text.Json on three generated documents:
 * nested objects, many small rows, and plain numbers. Setup builds the document chosen by Doc and
 * parses it once with each library, so the write benchmarks start from ready values and time only
 * the output. The generators use fixed seeds, so each run sees the same text.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using morvel.codec;

namespace Quellar.Benchmarks.codec;

/// <summary>JSON parse and stringify against System.Text.Json on the same documents.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 6)]
public class JSONBenchmarks
{
    [Params("objects50K", "rows10000", "numbers")]
    public string Doc { get; set; } = "objects50K";

    private string _text = "";
    private byte[] _utf8 = [];
    private JSON _value = null!;
    private JsonDocument _stj = null!;

    [GlobalSetup]
    public void Setup()
    {
        _text = Doc switch
        {
            "objects50K" => ObjectHeavy(50_000),
            "rows10000" => Rows(10_000),
            _ => Numbers(20_000),
        };
        _utf8 = Encoding.UTF8.GetBytes(_text);
        _value = JSON.parse(_text)!;
        // The document reads from _utf8 for as long as it lives, so that array must not be changed
        // before Cleanup disposes it.
        _stj = JsonDocument.Parse(_utf8);
        Console.WriteLine($"// SIZE {Doc}: {_utf8.Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => _stj.Dispose();

    private static string ObjectHeavy(int size)
    {
        var rnd = new Random(1);
        var sb = new StringBuilder("{");
        int i = 0;
        while (sb.Length < size)
        {
            // The doubled backslash puts the six characters of a JSON escape into the text, so
            // parsers have to unescape each name.
            sb.Append("\"hero").Append(i++).Append("\":{\"name\":\"Unit \\u00e9").Append(rnd.Next(100))
              .Append("\",\"stats\":{\"hp\":").Append(rnd.Next(1000)).Append(",\"atk\":").Append(rnd.Next(100))
              .Append(",\"crit\":").Append((rnd.NextDouble()).ToString("R", System.Globalization.CultureInfo.InvariantCulture))
              .Append("},\"tags\":[\"a\",\"b\",\"c\"],\"alive\":true,\"owner\":null},");
        }
        // Drops the comma after the last entry. This needs at least one entry, that is a size
        // above 1; otherwise it would remove the opening brace.
        sb.Length--;
        return sb.Append('}').ToString();
    }

    private static string Rows(int n)
    {
        var rnd = new Random(2);
        var sb = new StringBuilder("[");
        for (int i = 0; i < n; i++)
            sb.Append(i > 0 ? "," : "").Append("{\"id\":").Append(i).Append(",\"k\":\"v").Append(rnd.Next(50)).Append("\"}");
        return sb.Append(']').ToString();
    }

    private static string Numbers(int n)
    {
        var rnd = new Random(3);
        var sb = new StringBuilder("[");
        for (int i = 0; i < n; i++)
        {
            sb.Append(i > 0 ? "," : "");
            // Even positions hold integers of either sign, odd ones fractions from 0 up to a
            // million. The invariant culture keeps the decimal separator a point, which JSON
            // requires.
            if (i % 2 == 0)
                sb.Append(rnd.Next(-1_000_000, 1_000_000));
            else
                sb.Append((rnd.NextDouble() * 1e6).ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.Append(']').ToString();
    }

    [Benchmark(Baseline = true)]
    public int StjParse()
    {
        using var d = JsonDocument.Parse(_utf8);
        // GetArrayLength throws on anything but an array, so the object document returns 1; the
        // rows give 10000 and the numbers 20000.
        return d.RootElement.ValueKind == JsonValueKind.Array ? d.RootElement.GetArrayLength() : 1;
    }

    /// <summary>The materialising baseline: a DOM parse, then a walk that reads every value.</summary>
    [Benchmark]
    public long NodeParseWalk() => Walk(JsonNode.Parse(_text));

    private static long Walk(JsonNode? root)
    {
        // Explicit stack, as deep documents must not overflow the walk either.
        var pending = new Stack<JsonNode?>();
        // A JSON null is a null JsonNode, so the stack must accept null; such an entry reaches the
        // default case and adds nothing.
        pending.Push(root);
        long sum = 0;
        while (pending.Count > 0)
        {
            switch (pending.Pop())
            {
                case JsonObject o:
                    foreach (var kv in o)
                    {
                        sum += kv.Key.Length;
                        pending.Push(kv.Value);
                    }
                    break;
                case JsonArray a:
                    foreach (var item in a)
                        pending.Push(item);
                    break;
                case JsonValue v:
                    // Adds string lengths, truncated numbers and 1 for true, so that each value is
                    // really read. With key lengths, {"a":[true,2.9,"xy"]} gives 1 + 1 + 2 + 2 =
                    // 6. Order does not matter to the sum, so popping in reverse is fine.
                    sum += v.GetValueKind() switch
                    {
                        JsonValueKind.String => v.GetValue<string>().Length,
                        JsonValueKind.Number => (long)v.GetValue<double>(),
                        JsonValueKind.True => 1,
                        _ => 0,
                    };
                    break;
                default:
                    break;
            }
        }
        return sum;
    }

    [Benchmark]
    public bool Parse() => JSON.parse(_text)!.isObject();

    [Benchmark]
    public long StjWrite()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(_utf8.Length + 1024);
        // The writer holds back output until flushed; disposing it here, before WrittenCount is
        // read, makes the count complete.
        using (var w = new Utf8JsonWriter(buffer))
            _stj.RootElement.WriteTo(w);
        return buffer.WrittenCount;
    }

    [Benchmark]
    public int Stringify() => JSON.stringify(_value).Length;
}
