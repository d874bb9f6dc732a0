/*
 * Pins how IniFile turns text into sections of key and value pairs. Each test hands a literal
 * string to IniFile.Parser and reads the result back through sectionList, GetSection or GetDic.
 * Entries that stand before a usable header land in the section named by the empty string. Two
 * tests also hold a LogCapture while parsing, so that warnings can be counted or ruled out.
 */
using Platform;
using VantorLib;

namespace Vantor.Tests.core;

public class IniFileTests
{
    [Theory]
    [InlineData("a=1\nb=2", "", "a", "1")]
    [InlineData("a=1\r\nb=2\r\n", "", "b", "2")]
    [InlineData("a=1\rb=2", "", "b", "2")]
    [InlineData("name = Bob", "", "name ", " Bob")]
    [InlineData("a=b=c", "", "a", "b=c")]
    [InlineData("  k=v  ", "", "k", "v")]
    [InlineData("k=", "", "k", "")]
    [InlineData("[abc]\nk=v", "abc", "k", "v")]
    [InlineData("[Abc]\r\nk=v", "Abc", "k", "v")]
    [InlineData("[abc]\nk=1\n[x]\ny=2\n[abc]\nk2=3", "abc", "k2", "3")]
    [InlineData("# c=1", "", "# c", "1")]
    [InlineData("; c=1", "", "; c", "1")]
    [InlineData("[]\nk=v", "", "k", "v")]
    public void Lines_give_sections_keys_and_values(string ini, string section, string key, string value)
    {
        var file = IniFile.Parser(ini);
        // Single also fails when two sections share the name, so the row with [abc] twice shows
        // that both blocks merge: k2 is found in the one "abc" section although [x] came between.
        var s = file.sectionList.Single(x => x.sectionName == section);
        Assert.Equal(value, s.Get(key, "<missing>"));
    }

    public static TheoryData<string, string[]> LineEndings => new()
    {
        // the text between two entries, and the values of "title" then "next" (or of "title" alone)
        { "\n", ["Hello", "2"] },
        { "\r\n", ["Hello", "2"] },
        { "\r", ["Hello", "2"] },
        { "\n\n\r\n", ["Hello", "2"] },
        { "\u2028World", ["Hello\u2028World"] },
        { "\u2029World", ["Hello\u2029World"] },
        { "\u0085World", ["Hello\u0085World"] },
        { "\fWorld", ["Hello\fWorld"] },
        { "\vWorld", ["Hello\vWorld"] },
    };

    [Theory]
    [MemberData(nameof(LineEndings))]
    public void Only_line_feeds_and_carriage_returns_end_lines(string between, string[] values)
    {
        using var log = new packs.LogCapture();
        // Two expected values mean the separator split the text, so a second entry follows; one
        // value means the character stays inside the value of "title".
        var ini = values.Length == 2 ? "title=Hello" + between + "next=2" : "title=Hello" + between;
        var unnamed = IniFile.Parser(ini).GetSection("")!;
        Assert.Equal(values[0], unnamed.Get("title", "<missing>"));
        if (values.Length == 2)
            Assert.Equal(values[1], unnamed.Get("next", "<missing>"));
        else
            Assert.Single(unnamed.GetDic());
        Assert.DoesNotContain(log.Lines, l => l.Type == LogType.Warning);
    }

    [Fact]
    public void Comments_and_keyless_lines_are_skipped_and_the_rest_still_loads()
    {
        using var log = new packs.LogCapture();
        var file = IniFile.Parser("// a=comment\nno equals here\n=starts with equals\n=\n\n  \nk=v\n[sec]\nx=1");
        // Only the two lines with nothing before the equals sign give this warning; the comment
        // line and the line without an equals sign do not.
        Assert.Equal(2, log.Lines.Count(l => l.Type == LogType.Warning && l.Message == "key=[] value is Empty"));
        var unnamed = file.GetSection("")!;
        Assert.Equal(new Dictionary<string, string> { ["k"] = "v" }, unnamed.GetDic());
        Assert.Equal("1", file.GetSection("sec")!.Get("x", ""));
    }

    [Fact]
    public void Section_lookup_lower_cases_the_name_but_not_the_query()
    {
        var file = IniFile.Parser("[Abc]\nk=1\n[abc]\nk=2\nj=3");
        // Both headers fold to one section, which keeps the first spelling, "Abc", while the later
        // k=2 overwrites k=1.
        Assert.Single(file.sectionList);
        Assert.Null(file.GetSection("Abc"));
        var s = file.GetSection("abc")!;
        Assert.Equal("Abc", s.sectionName);
        Assert.Equal("2", s.Get("k", ""));
        Assert.Equal("3", s.Get("j", ""));
        Assert.Equal("d", s.Get("missing", "d"));
    }

    [Fact]
    public void Loading_again_replaces_the_sections()
    {
        var file = IniFile.Parser("[a]\nk=1");
        file.LoadFromString("k=2");
        Assert.Equal("", Assert.Single(file.sectionList).sectionName);
        // Null empties the list instead of keeping the sections loaded before.
        file.LoadFromString(null);
        Assert.Empty(file.sectionList);
    }
}
