/*
 * Pins down how JSON.parse reads text, how the resulting JSON values answer accessors and
 * conversions, and how doubles are written. Parse and conversion cases are tables of strings in
 * which a leading mark in the expected text selects the kind of check, so a new case is normally
 * just a new row. Kind turns a value's type predicates into the word those rows use. The remaining
 * facts cover undefined values, independence from the current culture and very deep nesting.
 */
using System.Text;
using morvel.codec;

namespace Morvel.Tests.codec;

public class JSONTests
{
    // Input → kind and text form, or "!" + exact error text (JSONException), or "!!" + the inner type.
    public static TheoryData<string, string> ParseCases => new()
    {
        { "", "none" },
        { "   \n\t", "none" },
        { "{\"a\":", "none" },
        { "{", "none" },
        { "[1", "none" },
        { "\"open", "none" },
        { "tru", "none" },
        { " 42 ", "long 42" },
        { "007", "long 7" },
        { "-0", "long 0" },
        { "4.5", "double 4.5" },
        { "1.", "double 1" },
        { "1e5", "double 100000" },
        { "2E-3", "double 0.002" },
        { "-.5", "double -0.5" },
        { "9223372036854775807", "long 9223372036854775807" },
        { "9223372036854775808", "!!OverflowException" },
        { "1-2", "!!FormatException" },
        { "-", "!!FormatException" },
        { "1.2.3", "!!FormatException" },
        { "1e", "!!FormatException" },
        { "2+", "!!FormatException" },
        { ".5", "!unknown character <.> current = morvel.codec.JSONDecoder+JSONRoot" },
        { "+1", "!unknown character <+> current = morvel.codec.JSONDecoder+JSONRoot" },
        { "TRUE", "bool true" },
        { "False", "bool false" },
        { "NULL", "null null" },
        { "trux", "!for const <true> encounter unexpected <x>" },
        { "[true1]", "!List expect [,;]] but encounter <1>" },
        { "[1,2,]", "array [1,2]" },
        { "{\"a\":1,}", "object {\"a\":1}" },
        { "{\"a\"=1;\"b\"=2}", "object {\"a\":1,\"b\":2}" },
        { "[1;2]", "array [1,2]" },
        { "[,1]", "!unknown character <,> current = morvel.codec.JSONDecoder+JSONArray" },
        { "{1:2}", "!!InvalidCastException" },
        { "[1 2]", "!List expect [,;]] but encounter <2>" },
        { "{\"a\" 1}", "!object expect [:=] but encounter <1>" },
        { "{\"a\":1 \"b\"}", "!object expect [,;}] but encounter <\">" },
        { "{\"a\":}", "!unknown character <}> current = morvel.codec.JSONDecoder+JSONObject" },
        { "{\"k\":1,\"j\":2,\"k\":3}", "object {\"k\":3,\"j\":2}" },
        { "\"\\u00e9\\n\"", "string \u00e9\n" },
        { "\"\\ud83d\\ude00\"", "string \U0001F600" },
        { "\"a\tb\u0001\"", "string a\tb\u0001" },
        { "\"\\/\\\\\\\"\\b\\f\\r\\t\"", "string /\\\"\b\f\r\t" },
        { "\"\\x\"", "!unsupported escape character <x>" },
        { "\"\\u12g4\"", "!bad hex char <g>" },
        { "1 2", "!value has been parsed." },
        { "[] x", "!value has been parsed." },
        { "{\"a\":[1,2.5,\"x\\ny\"],\"b\":null,\"c\":true}", "object {\"a\":[1,2.5,\"x\\ny\"],\"b\":null,\"c\":true}" },
        { "[[[[]]]]", "array [[[[]]]]" },
    };

    /// <summary>
    /// The rows show three outcomes. Blank or cut-off input such as [1 gives null, not an
    /// exception. Text that breaks the grammar gives a JSONException with its own message. A
    /// failure inside a number or a cast, such as 1-2 or a member name that is no string, gives a
    /// JSONException with an empty message and the cause as inner exception.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParseCases))]
    public void Parse_GivesTheValueOrTheCauseOfTheFailure(string input, string expected)
    {
        // The double mark has to be tested first, because such a text also starts with a single
        // one and would otherwise be compared as a message.
        if (expected.StartsWith("!!"))
        {
            var e = Assert.Throws<JSONException>(() => JSON.parse(input));
            Assert.Equal("", e.Message);
            Assert.Equal(expected[2..], e.InnerException!.GetType().Name);
            return;
        }
        if (expected.StartsWith('!'))
        {
            var e = Assert.Throws<JSONException>(() => JSON.parse(input));
            Assert.Equal(expected[1..], e.Message);
            return;
        }
        var j = JSON.parse(input);
        if (expected == "none")
        {
            Assert.Null(j);
            return;
        }
        Assert.NotNull(j);
        // Containers are compared through stringify, which also shows member order and duplicates:
        // for k, j, k the first position is kept with the last value, giving k 3 then j 2. Scalars
        // are compared through ToString.
        Assert.Equal(expected, Kind(j) + " " + (j.isObject() || j.isArray() ? JSON.stringify(j) : j.ToString()));
    }

    /// <summary>
    /// The predicates are asked in turn and the first yes decides; a value that answers no to all
    /// of them counts as undefined.
    /// </summary>
    private static string Kind(JSON j) =>
        j.isLong() ? "long" : j.isDouble() ? "double" : j.isString() ? "string" : j.isBoolean() ? "bool"
        : j.isNull() ? "null" : j.isObject() ? "object" : j.isArray() ? "array" : "undefined";

    [Fact]
    public void Accessors_AnswerUndefinedOutsideTheValue()
    {
        // Three kinds of miss are kept apart. An array index out of range, or a negative index
        // even on an object, gives undefined. A missing member name throws KeyNotFoundException.
        // Using a value as the wrong kind of container throws InvalidCastException, which is why
        // j.get(0) throws although j.get(-1) does not.
        var j = JSON.parse("{\"arr\":[1,null,\"s\"],\"obj\":{},\"n\":3}")!;
        var arr = j.get("arr");
        Assert.True(arr.get(-1).isUndefined());
        Assert.True(arr.get(5).isUndefined());
        Assert.True(j.get(-1).isUndefined());
        Assert.True(arr.get(1).isNull());
        Assert.Equal("s", arr.get(2).ToString());
        Assert.Equal(["long", "null", "string"], arr.ToArray().Select(Kind));
        Assert.Equal(["arr", "obj", "n"], j.keySet());
        Assert.Throws<InvalidCastException>(() => arr.get("x"));
        Assert.Throws<InvalidCastException>(() => j.get(0));
        Assert.Throws<InvalidCastException>(() => j.get("n").keySet());
        Assert.Throws<InvalidCastException>(() => j.ToArray());
        // The out-of-range index itself succeeds; the exception comes from asking the undefined
        // result for a member.
        Assert.Throws<InvalidCastException>(() => arr.get(5).get("x"));
        Assert.Throws<KeyNotFoundException>(() => j.get("obj").get("missing"));
        Assert.Equal("undefined", arr.get(9).ToString());
        // Two reads of one member give distinct objects, so callers cannot compare JSON values by
        // reference.
        Assert.NotSame(j.get("n"), j.get("n"));
        Assert.True(j.get("n").isNumber() && !j.get("n").isString());
    }

    // Value text → conversion → result, or "!" + exact JSONException text.
    public static TheoryData<string, string, string> Conversions => new()
    {
        { "4294967297", "int", "1" },
        { "-2.9", "int", "-2" },
        { "1e20", "int", "2147483647" },
        { "-1e20", "int", "-2147483648" },
        { "\" 12 \"", "int", "12" },
        { "\"+7\"", "int", "7" },
        { "\"1.5\"", "int", "!1.5 cast to int" },
        { "\"99999999999\"", "int", "!99999999999 cast to int" },
        { "[1]", "int", "![1] cast to int" },
        { "true", "int", "1" },
        { "null", "int", "0" },
        { "1e30", "long", "9223372036854775807" },
        { "-1e30", "long", "-9223372036854775808" },
        { "9223372036854775807", "long", "9223372036854775807" },
        { "\"-5\"", "long", "-5" },
        { "\"x\"", "long", "!x cast to long" },
        { "\" 2.5e1 \"", "double", "25" },
        { "7", "double", "7" },
        { "false", "double", "0" },
        { "\"abc\"", "double", "!abc cast to double" },
        { "{}", "double", "!{} cast to double" },
        { "\"false\"", "bool", "True" },
        { "\"\"", "bool", "False" },
        { "0", "bool", "False" },
        { "0.0", "bool", "False" },
        { "2", "bool", "True" },
        { "null", "bool", "False" },
        { "[]", "bool", "True" },
    };

    /// <summary>
    /// Whole numbers and fractions narrow differently: 4294967297, which is 2^32 + 1, keeps its low
    /// 32 bits and gives 1, while 1e20 is held at int.MaxValue. Strings are parsed, with spaces
    /// around them allowed, and fail if they do not fit the target. For bool a string counts by
    /// being non-empty, so the text false gives True.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conversions))]
    public void Convert_GivesEachTargetTypeOrFails(string text, string to, string expected)
    {
        var j = JSON.parse(text)!;
        // The conversion is wrapped in a delegate so that it runs inside Assert.Throws when a
        // failure is expected. Returning object lets the four result types share one comparison.
        Func<object> f = to switch
        {
            "int" => () => j.intValue(),
            "long" => () => j.longValue(),
            "double" => () => j.doubleValue(),
            _ => () => j.booleanValue(),
        };
        if (expected.StartsWith('!'))
            Assert.Equal(expected[1..], Assert.Throws<JSONException>(() => f()).Message);
        else
            Assert.Equal(expected, System.Convert.ToString(f(), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Undefined_ConvertsWithAnEmptyTextForm()
    {
        // ToString of an undefined value gives the word undefined, but the conversion messages
        // start with an empty text, hence the leading space. booleanValue answers false instead of
        // throwing.
        var u = JSON.parse("[]")!.get(0);
        Assert.Equal(" cast to int", Assert.Throws<JSONException>(() => u.intValue()).Message);
        Assert.Equal(" cast to long", Assert.Throws<JSONException>(() => u.longValue()).Message);
        Assert.Equal(" cast to double", Assert.Throws<JSONException>(() => u.doubleValue()).Message);
        Assert.False(u.booleanValue());
    }

    /// <summary>
    /// Values are written with 15 significant digits, so 0.1 + 0.2, stored as 0.30000000000000004,
    /// reads 0.3. The plain form holds from 0.0001 up to below 1e15; outside that range an exponent
    /// of at least two digits is used.
    /// </summary>
    [Theory]
    [InlineData(1.0, "1")]
    [InlineData(0.1, "0.1")]
    [InlineData(1e14, "100000000000000")]
    [InlineData(1e15, "1E+15")]
    [InlineData(0.0001, "0.0001")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(-1.5e-7, "-1.5E-07")]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(-0.0, "0")]
    [InlineData(double.NaN, "NaN")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    [InlineData(1e20, "1E+20")]
    public void NumberTextForm_OfDoubles(double d, string expected)
    {
        Assert.Equal(expected, JSON.stringify(d));
    }

    [Fact]
    public void NumberTextForm_IgnoresTheCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses a comma as decimal separator, so any step that followed the
            // current culture would misread or miswrite 2.5. The finally block restores the
            // setting because later tests may run on the same thread.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("2.5", JSON.parse("2.5")!.ToString());
            Assert.Equal(2.5, JSON.parse("\"2.5\"")!.doubleValue());
            Assert.Equal("0.1", JSON.stringify(0.1f));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void DeepNesting_ParsesWithoutRecursion()
    {
        // A parser that called itself for each bracket would exhaust the stack at this depth, and
        // a stack overflow ends the whole test process instead of failing one test.
        const int depth = 200_000;
        var sb = new StringBuilder();
        sb.Append('[', depth).Append(']', depth);
        var j = JSON.parse(sb.ToString())!;
        Assert.True(j.isArray());
        // Two steps down are enough to show real nesting. Writing the value back is no option
        // here, as the encoder has a depth limit of its own.
        Assert.True(j.get(0).get(0).isArray());
    }
}
