/*
 * Checks the incremental JSONDecoder, which takes one character at a time, against the whole-text
 * JSON.parse. With a consumer the decoder hands over top-level values as they finish; without one
 * it keeps a single value for get. Results are compared as stringified text, which evens out
 * differences in spelling. Further tests put the decoder behind a CharSink and feed random
 * documents to the parser.
 */
using System.Text;
using morvel.codec;

namespace Morvel.Tests.codec;

public class JSONDecoderTests
{
    private static List<string> Feed(string text)
    {
        var got = new List<string>();
        var d = new JSONDecoder(j => got.Add(JSON.stringify(j)));
        foreach (char c in text)
            d.accept(c);
        // A trailing number has no closing character, so it is delivered only by this flush. With
        // a consumer set, get must stay null.
        d.flush();
        Assert.Null(d.get());
        return got;
    }

    /// <summary>
    /// Values need no separator where their end is plain, as in "nulltrue", and blank text delivers
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("1 2", new[] { "1", "2" })]
    [InlineData("[1][2]", new[] { "[1]", "[2]" })]
    [InlineData("{\"a\":1}\"s\"true 3.5", new[] { "{\"a\":1}", "\"s\"", "true", "3.5" })]
    [InlineData("nulltrue", new[] { "null", "true" })]
    [InlineData("  ", new string[0])]
    public void Consumer_GetsEveryTopLevelValue(string text, string[] expected)
    {
        Assert.Equal(expected, Feed(text));
    }

    /// <summary>
    /// The inputs include lenient spellings that both readers must accept alike: ";" for a comma,
    /// "=" for a colon, trailing separators, literals in any case, leading zeros and raw tabs. The
    /// test demands agreement between the two and does not fix the resulting value.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"plain text\",\"b\":\"esc\\\"aped\\\\ \\u00e9\\n tail\",\"\":\"\",\"c\":[-12,3.5e-3,1E+5,007,-0]}")]
    [InlineData("{ \"dup\" : 1 ; \"x\" = [ ] ; \"dup\" : { \"k\" : TRUE , } , \"n\":Null }")]
    [InlineData("[[[[\"deep\",[1,[2,[3]]]],{}],[]],\"\\u0041\\u00e9\\ud83d\\ude00\",\"raw\ttab\"]")]
    [InlineData("[123456789012345678,1.5,2,\"x\",false,[1;2;],{\"a\":{\"b\":{\"c\":[{\"d\":0.25}]}}}]")]
    [InlineData("  42  ")]
    public void WholeText_ReadsAsOneCharacterAtATime(string text)
    {
        Assert.Equal(Feed(text), [JSON.stringify(JSON.parse(text))]);
    }

    [Fact]
    public void WholeText_LongStringsAndMembers_ReadAsOneCharacterAtATime()
    {
        var sb = new StringBuilder("{");
        // The index modulo 250 repeats the first fifty keys, so duplicates are covered. Strings
        // grow to 2093 letters, and an escaped quote follows each run of letters.
        for (int i = 0; i < 300; i++)
            sb.Append(i > 0 ? "," : "").Append("\"k").Append(i % 250).Append("\":[\"").Append('v', i * 7).Append("\\\"\",").Append(i * 1.25).Append(",-").Append(i).Append(']');
        string text = sb.Append('}').ToString();
        Assert.Equal(Feed(text), [JSON.stringify(JSON.parse(text))]);
    }

    [Fact]
    public void WithoutConsumer_KeepsTheValue()
    {
        var d = new JSONDecoder();
        // The blanks after the closing bracket are accepted, while the later 'x' is refused
        // because the one value is already complete.
        foreach (char c in "[1, 2]  ")
            d.accept(c);
        Assert.Equal(2, d.get()!.ToArray().Length);
        Assert.Equal("value has been parsed.", Assert.Throws<JSONException>(() => d.accept('x')).Message);
    }

    [Fact]
    public void ThroughCharSink_AtEverySplitPoint()
    {
        string doc = "{\"name\":\"h\u00E9ro \u20AC\",\"lv\":12,\"pos\":[1.5,-2]} 7";
        byte[] bytes = Encoding.UTF8.GetBytes(doc);
        // The split counts bytes, not characters, so some cuts fall inside the accented letter or
        // the euro sign. The final 7 needs the flush to be complete.
        for (int split = 0; split <= bytes.Length; split++)
        {
            var got = new List<string>();
            var sink = new CharSink(Encoding.UTF8, new JSONDecoder(j => got.Add(JSON.stringify(j))));
            sink.update(bytes, 0, split);
            sink.update(bytes, split, bytes.Length - split);
            sink.flush();
            Assert.Equal(["{\"name\":\"h\u00E9ro \u20AC\",\"lv\":12,\"pos\":[1.5,-2]}", "7"], got);
        }
    }

    [Fact]
    public void ConsumerFailure_ComesThroughCharSinkAsCause()
    {
        var boom = new InvalidOperationException();
        var sink = new CharSink(Encoding.UTF8, new JSONDecoder(_ => throw boom));
        // The consumer runs as soon as "]" arrives, inside update, so its exception climbs through
        // the decoder to CharSink, which wraps it.
        var e = Assert.Throws<CodecException>(() => sink.update("[1]"u8.ToArray(), 0, 3));
        Assert.Same(boom, e.InnerException);
    }

    [Fact]
    public void Fuzz_RandomAndMutatedDocuments_OnlyDocumentedFailures()
    {
        var rnd = new Random(30);
        string[] seeds =
        [
            "{\"a\":[1,2.5,\"x\\ny\"],\"b\":null,\"c\":true,\"d\":{\"e\":-1e5}}",
            "[[],{},\"\\u00e9\",false;NULL,007]",
            "{\"k\"=1;\"k\"=2,}",
        ];
        // Made of structural characters, digits, escapes and the letters of the literals, so that
        // random text often gets past the first character.
        const string alphabet = "{}[]:,;=\"\\-+.eE0123456789tfnrTFNu ab\t\n\u00e9";
        for (int t = 0; t < 5000; t++)
        {
            string doc;
            // A third of the documents are random text of up to 39 characters. The others are
            // seeds with one to three edits, which stay close to valid and reach deeper into the
            // parser.
            if (t % 3 == 0)
            {
                var sb = new StringBuilder();
                int n = rnd.Next(0, 40);
                for (int i = 0; i < n; i++)
                    sb.Append(alphabet[rnd.Next(alphabet.Length)]);
                doc = sb.ToString();
            }
            else
            {
                var chars = seeds[rnd.Next(seeds.Length)].ToCharArray().ToList();
                int edits = rnd.Next(1, 4);
                // The count is checked because deletions could empty the list, and indexing into
                // it would then fail.
                for (int i = 0; i < edits && chars.Count > 0; i++)
                {
                    int p = rnd.Next(chars.Count);
                    switch (rnd.Next(3))
                    {
                        case 0: chars.RemoveAt(p); break;
                        case 1: chars.Insert(p, alphabet[rnd.Next(alphabet.Length)]); break;
                        default: chars[p] = alphabet[rnd.Next(alphabet.Length)]; break;
                    }
                }
                doc = new string(chars.ToArray());
            }
            // A JSONException without a cause, or with one of the three listed causes, counts as a
            // proper refusal. Anything else escapes the filter and fails the test.
            try
            {
                var j = JSON.parse(doc);
                // The first stringify settles the spelling, for example of 007, so the round trip
                // compares its output and not the original document. A null result is skipped.
                if (j != null)
                    Assert.Equal(JSON.stringify(j), JSON.stringify(JSON.parse(JSON.stringify(j))));
            }
            catch (JSONException e) when (e.InnerException is null or FormatException or OverflowException or InvalidCastException)
            {
            }
        }
    }
}
