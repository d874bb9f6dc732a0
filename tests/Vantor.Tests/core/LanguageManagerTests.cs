/*
 * Covers LanguageManager: loading texts from ini strings, filling numbered and custom markers, and
 * searching the texts. All tests work on the shared Instance, so the constructor swaps in an
 * empty, case-sensitive dictionary before each one. Custom keys are not reset here and can outlast
 * the test that set them. The collection attribute keeps the class from running in parallel with
 * others of the same collection.
 */
using VantorLib;

namespace Vantor.Tests.core;

[Collection("language")]
public class LanguageManagerTests
{
    private readonly LanguageManager _lm = LanguageManager.Instance;

    public LanguageManagerTests() => _lm.texts = new Dictionary<string, string>(StringComparer.Ordinal);

    [Fact]
    public void PutIniStr_keeps_the_unnamed_section_entries_with_texts()
    {
        _lm.putIniStr("  \r\nhello=Hi\r\nempty=\r\nbye=Bye\r\n[abc]\r\nhello=Other\r\nlater=x\r\n  ");
        // "empty" is left out because it has no text, and the entries under [abc] are ignored, so
        // "hello" stays "Hi".
        Assert.Equal(new Dictionary<string, string> { ["hello"] = "Hi", ["bye"] = "Bye" }, _lm.texts);
        _lm.putIniStr("hello=Hello again");
        Assert.Equal("Hello again", _lm.texts["hello"]);
        _lm.putIniStr("[only]\nk=v");
        _lm.putIniStr(null);
        _lm.putIniStr("");
        // The count shows that loading merges: "hello" was replaced and "bye" kept, while a named
        // section, null and an empty string changed nothing.
        Assert.Equal(2, _lm.texts.Count);
        Assert.True(_lm.HasLocal("bye"));
        Assert.False(_lm.HasLocal("later"));
    }

    /// <summary>
    /// Markers are filled one index after another over the text as it then stands, so an argument
    /// can bring in a marker for a later index: "{0}{1}" with "{1}" and "X" becomes "{1}{1}", then
    /// "XX". Arguments follow regex replacement rules, where $$ yields $ and $0 yields the marker
    /// itself. A marker without an argument stays as it is.
    /// </summary>
    [Theory]
    [InlineData("Hi {0}, {1}", new[] { "A", "B" }, "Hi A, B")]
    [InlineData("{0}{1}", new[] { "{1}" }, "{1}{1}")]
    [InlineData("{0}{1}", new[] { "{1}", "X" }, "XX")]
    [InlineData("cost {0}", new[] { "5$$" }, "cost 5$")]
    [InlineData("[{0}]", new[] { "$0" }, "[{0}]")]
    [InlineData("{0} and {2}", new[] { "a" }, "a and {2}")]
    [InlineData("line\\nbreak {0}", new[] { "x\\ny" }, "line\nbreak x\ny")]
    [InlineData("a/\n / gb", new string[0], "a\nb")]
    [InlineData("{10}{1}", new[] { "0", "1" }, "{10}1")]
    [InlineData("{0}-{0}-{00}", new[] { "7" }, "7-7-{00}")]
    [InlineData("{16}{17}", new[] { "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "p", "$$" }, "p$")]
    public void GetLocal_fills_markers_and_line_breaks(string text, string[] args, string expected)
    {
        _lm.texts["t"] = text;
        Assert.Equal(expected, _lm.GetLocal("t", args));
    }

    [Fact]
    public void GetLocal_expands_custom_markers_and_gives_missing_keys_back()
    {
        _lm.SetCustomKey("lm_player", "Ayla");
        _lm.texts["greet"] = "Hello [%lm_player%], [%lm_unset%]!";
        Assert.Equal("Hello Ayla, !", _lm.GetLocal("greet"));
        Assert.Equal("no.such.key", _lm.GetLocal("no.such.key"));
        // A key without a text is returned itself, but only after its custom markers have been
        // expanded.
        Assert.Equal("by Ayla", _lm.GetLocal("by [%lm_player%]"));
        Assert.Equal("Ayla", _lm.GetCutomeKey("lm_player"));
        Assert.Equal("", _lm.GetCutomeKey("lm_never"));
        _lm.SetCustomKey("lm_loop", "[%lm_player%]");
        // Expansion is a single pass: a marker that comes in through a custom value is left as
        // text.
        Assert.Equal("[%lm_player%]", _lm.CheckCustomeKey("[%lm_loop%]"));
    }

    [Fact]
    public void Custom_markers_read_as_the_lazy_pattern_reads_them()
    {
        // The pattern markers were first read with, as the oracle.
        var oracle = new System.Text.RegularExpressions.Regex(@"\[%(?<value>.+?)%\]");
        _lm.SetCustomKey("a", "<A>");
        _lm.SetCustomKey("%", "<P>");
        // A lazy match ends at the first closing mark after at least one character, so this name
        // can never be read; "<X>" in a result would mean the scan ran too far.
        _lm.SetCustomKey("a%]a", "<X>");
        var random = new Random(19);
        // The line break matters because the pattern's dot does not match it, so no marker may
        // span two lines.
        var pieces = new[] { "[%", "%]", "a", "%", "[", "]", "\n" };
        for (var n = 0; n < 20_000; n++)
        {
            var text = string.Concat(Enumerable.Range(0, random.Next(1, 12)).Select(_ => pieces[random.Next(pieces.Length)]));
            var expected = oracle.Replace(text, m => _lm.GetCutomeKey(m.Groups["value"].Value));
            Assert.True(expected == _lm.CheckCustomeKey(text), $"'{text}': expected '{expected}', got '{_lm.CheckCustomeKey(text)}'");
        }
    }

    [Theory]
    [InlineData("[%")]
    [InlineData("[%a")]
    [InlineData("[%a\n%]")]
    public async Task A_long_text_of_marker_starts_is_scanned_once(string piece)
    {
        // No piece ever completes a marker, not even the third, whose line break comes before the
        // closing mark, so the text must come back unchanged.
        var text = string.Concat(Enumerable.Repeat(piece, 400_000 / piece.Length));
        // Bounded: a scan that goes back over the text per marker start takes minutes here.
        var result = await Task.Run(() => _lm.CheckCustomeKey(text)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(text, result);
    }

    [Fact]
    public void GetLocal_takes_nil_as_the_empty_text()
    {
        _lm.texts["t"] = "<{0}>";
        Assert.Equal("<>", _lm.GetLocal("t", [null]));
        // A null array means no arguments at all, so the marker stays; a null element, as above,
        // fills it with nothing.
        Assert.Equal("<{0}>", _lm.GetLocal("t", null));
        Assert.Equal("", _lm.GetLocal(null));
    }

    [Fact]
    public void FindInLocal_lists_keys_whose_texts_hold_the_seed()
    {
        _lm.texts["a"] = "Fire Sword";
        _lm.texts["b"] = "Ice";
        _lm.texts["c"] = "sword of ice";
        Assert.Equal("zzz:NOT FOUND", _lm.FindInLocal("zzz"));
        Assert.Equal("b(Ice)\nc(sword of ice)", _lm.FindInLocal("ICE"));
        Assert.Equal("a(Fire Sword)", _lm.FindInLocal("fire"));
        _lm.texts.Remove("c");
        // Here the seed equals the whole text, case included, and the bare key is returned; "ICE"
        // above matched only without regard to case and gave the key with its text.
        Assert.Equal("b", _lm.FindInLocal("Ice"));
    }
}
