/*
 * Exercises ReflectionCache, which reads, writes, calls and constructs members by name with
 * loosely typed arguments. GetValue returns a field, property or indexer value, or an Invokable
 * for a method group, whose Invoke then picks an overload by scoring the arguments. Cast converts
 * values for assignments and calls, and Compatible supplies the scores. The nested types offer the
 * overloads, name collisions and plain members that the tests need.
 */
using System.Globalization;
using System.Reflection;
using morvel.util;

namespace Morvel.Tests.util;

public class ReflectionCacheTests
{
    /// <summary>
    /// Shared by nearly all tests here. The function passed in is what turns a value into text when
    /// a string parameter receives something else, as in Take with 12L.
    /// </summary>
    private static readonly ReflectionCache s_cache = new(o => o?.ToString() ?? "");

    public sealed class Overloads
    {
        public string Take(int value) => "int " + value;
        public string Take(string value) => "string " + value;
        public string Wide(object value) => "object " + value;
        public string Wide(long value) => "long " + value;
        public string Same(int value) => "first " + value;
        public string Same(short value) => "second " + value;
        public string Pair(string a, object b) => a + "/" + b;
        public string Pick(int value) => "int " + value;
        public string Pick(char value) => "char " + value;
        public string Flag(bool value) => value ? "yes" : "no";
        public void Nothing() { }
        public int Count;
        public int Size { get; set; }
        public int ReadOnly => 7;
        public void Throw() => throw new InvalidOperationException("own failure");
    }

    /// <summary>
    /// Looks up the method group first and then invokes it, so a missing name fails at the type
    /// cast and a bad argument list in Invoke.
    /// </summary>
    private static object? Call(object obj, string name, params object?[] args) =>
        ((ReflectionCache.Invokable)s_cache.GetValue(obj, name)!).Invoke(args);

    [Theory]
    [InlineData("Take", "abc", "string abc")]     // exact 1 against convertible −2
    [InlineData("Take", 12L, "string 12")]        // text −1 beats int −2: toString of the number
    [InlineData("Wide", 12L, "long 12")]          // exact 1 beats instance 0
    [InlineData("Flag", "", "no")]                // one candidate: bound by Cast
    public void Overload_choice_follows_the_scores(string method, object argument, string expected)
    {
        Assert.Equal(expected, Call(new Overloads(), method, argument));
    }

    [Fact]
    public void A_count_no_overload_has_fails_with_non_method_matched()
    {
        var e = Assert.Throws<MissingMethodException>(() => Call(new Overloads(), "Take", 1, 2));
        Assert.Equal("Non-Method matched", e.Message);
    }

    [Fact]
    public void Two_best_overloads_that_both_bind_are_ambiguous()
    {
        // A long scores -2 against both int and short, and 5 fits in either, so nothing separates
        // the two overloads.
        Assert.Throws<AmbiguousMatchException>(() => Call(new Overloads(), "Same", 5L));
    }

    [Fact]
    public void A_null_argument_with_two_overloads_is_an_argument_error()
    {
        // With one candidate Cast would handle the null, but two candidates need a score, and null
        // has no type to score.
        var e = Assert.Throws<ArgumentNullException>(() => Call(new Overloads(), "Take", (object?)null));
        Assert.Contains("Compatible", e.Message);
    }

    [Fact]
    public void A_text_that_cannot_become_an_int_skips_that_candidate()
    {
        // Both score −2 for a text; "x" cannot become an int, so only the char overload binds.
        Assert.Equal("char x", Call(new Overloads(), "Pick", "x"));
        // "abc" is neither a number nor a single character, so both candidates drop out and the
        // call ends as if none matched.
        Assert.Throws<MissingMethodException>(() => Call(new Overloads(), "Pick", "abc"));
    }

    [Fact]
    public void Two_argument_call_and_a_void_method()
    {
        Assert.Equal("a/3", Call(new Overloads(), "Pair", "a", 3L));
        // DBNull.Value marks the absence of a result, which keeps a void method apart from one
        // that returns null.
        Assert.Same(DBNull.Value, Call(new Overloads(), "Nothing"));
    }

    [Fact]
    public void A_member_that_throws_reaches_the_caller_with_its_own_exception()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Call(new Overloads(), "Throw"));
        Assert.Equal("own failure", e.Message);
    }

    [Fact]
    public void Fields_and_properties_read_and_write_through_cast()
    {
        var obj = new Overloads();
        s_cache.SetValue(obj, "Count", "40");
        s_cache.SetValue(obj, "Size", 3.0);
        Assert.Equal(40, s_cache.GetValue(obj, "Count"));
        Assert.Equal(3, s_cache.GetValue(obj, "Size"));
    }

    [Fact]
    public void Writing_a_method_or_a_read_only_property_does_nothing()
    {
        var obj = new Overloads();
        s_cache.SetValue(obj, "Take", 1);
        s_cache.SetValue(obj, "ReadOnly", 1);
        // Both writes above are ignored without an exception, so a caller gets no sign that
        // nothing was stored.
        Assert.Equal(7, s_cache.GetValue(obj, "ReadOnly"));
        Assert.IsType<ReflectionCache.InvokableObject>(s_cache.GetValue(obj, "Take"));
    }

    [Fact]
    public void Indexers_take_names_that_are_not_members()
    {
        var list = new List<int> { 5, 6, 7 };
        var map = new Dictionary<string, int> { ["gold"] = 9 };

        // A name that is no member goes to the indexer. The long 1 becomes the int index, and the
        // text "70" is converted to the element type when written.
        Assert.Equal(6, s_cache.GetValue(list, 1L));
        s_cache.SetValue(list, 2L, "70");
        Assert.Equal(70, list[2]);
        Assert.Equal(9, s_cache.GetValue(map, "gold"));
        s_cache.SetValue(map, "silver", 4L);
        Assert.Equal(4, map["silver"]);
        Assert.Same(DBNull.Value, s_cache.GetValue(new Overloads(), "missing"));
    }

    [Fact]
    public void ToString_alias_is_the_same_group()
    {
        var description = s_cache.GetClass(typeof(Overloads));
        Assert.Same(description.cache["ToString"], description.cache["toString"]);
        var invokable = (ReflectionCache.InvokableObject)s_cache.GetValue(new Overloads(), "toString")!;
        Assert.Equal(typeof(Overloads).FullName, invokable.Invoke([]));
    }

    /// <summary>
    /// Its own toString collides with the alias that the description adds for ToString, so GetClass
    /// throws.
    /// </summary>
    public sealed class OwnToString
    {
        public string toString() => "mine";
    }

    public sealed class Clash
    {
        public int Value;
        public void value() { }
        public new int GetHashCode() => 0;
        public int GetType(int x) => x;
        public int Name;
        public int Name2 { get; set; }
    }

    public class Base
    {
        public int Shared;
    }

    /// <summary>
    /// The hidden and the hiding field share one name, which a description keyed by name cannot
    /// hold, so GetClass throws.
    /// </summary>
    public sealed class Hiding : Base
    {
        public new int Shared;
    }

    [Fact]
    public void A_description_that_fails_fails_again_at_every_request()
    {
        // The second pass proves that the first failure left no partial description behind that a
        // later request could receive.
        for (int i = 0; i < 2; i++)
        {
            Assert.Throws<InvalidOperationException>(() => s_cache.GetClass(typeof(OwnToString)));
            Assert.Throws<InvalidOperationException>(() => s_cache.GetClass(typeof(Hiding)));
            Assert.Throws<InvalidOperationException>(() => s_cache.GetClass(typeof(IDisposable)));
        }
    }

    [Fact]
    public void Construct_chooses_the_constructor_by_the_arguments()
    {
        // The long 3 is converted for the constructor taking a character and an int count. For the
        // list below, 16L selects the capacity constructor, since a number is no collection.
        Assert.Equal("aaa", s_cache.Construct(typeof(string), ['a', 3L]));
        var list = (List<int>)s_cache.Construct(typeof(List<int>), [16L])!;
        Assert.Equal(16, list.Capacity);
        var e = Assert.Throws<MissingMethodException>(() => s_cache.Construct(typeof(Overloads), [1, 2, 3]));
        Assert.Equal("Non-Constructor matched", e.Message);
    }

    [Fact]
    public void Null_objects_and_non_types_are_argument_errors_naming_the_operation()
    {
        Assert.Contains("GetValue", Assert.Throws<ArgumentNullException>(() => s_cache.GetValue(null!, "x")).Message);
        Assert.Contains("SetValue", Assert.Throws<ArgumentNullException>(() => s_cache.SetValue(null!, "x", 1)).Message);
        Assert.Contains("Construct", Assert.Throws<ArgumentException>(() => s_cache.Construct("System.String", [])).Message);
    }

    /// <summary>
    /// A text counts as true when it is not empty and is not parsed, hence "false" gives true.
    /// Numbers and characters are true when they are not zero.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("false", true)]
    [InlineData(0, false)]
    [InlineData(0L, false)]
    [InlineData(2.5, true)]
    [InlineData('\0', false)]
    [InlineData('x', true)]
    public void Cast_to_bool(object value, bool expected)
    {
        Assert.Equal(expected, s_cache.Cast(value, typeof(bool)));
    }

    [Fact]
    public void Cast_of_absent_and_database_null()
    {
        // For a bool target, null and DBNull both become false, while null stays null for
        // reference types. A value that already fits the target is returned as the same instance.
        Assert.Equal(false, s_cache.Cast(DBNull.Value, typeof(bool)));
        Assert.Equal(false, s_cache.Cast(null, typeof(bool)));
        Assert.Null(s_cache.Cast(null, typeof(Overloads)));
        Assert.Null(s_cache.Cast(null, typeof(string)));
        var list = new List<int>();
        Assert.Same(list, s_cache.Cast(list, typeof(IList<int>)));
    }

    [Fact]
    public void Cast_of_numbers_in_text_ignores_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma as decimal separator and the dot for grouping, so "0.5" yields
            // 0.5 only if the conversion ignores the thread's culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(12, s_cache.Cast("12", typeof(int)));
            Assert.Equal(0.5, s_cache.Cast("0.5", typeof(double)));
            Assert.Throws<FormatException>(() => s_cache.Cast("abc", typeof(int)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    public sealed class Described
    {
        public int X;
    }

    [Fact]
    public void Sixteen_threads_get_one_description()
    {
        // Each thread uses its own ReflectionCache, so a single description proves that
        // descriptions are shared between instances. The barrier releases the threads together,
        // which makes them compete for a type no other test here requests.
        var seen = new ReflectionCache.Class[16];
        using var start = new Barrier(16);
        var threads = Enumerable.Range(0, 16).Select(i => new Thread(() =>
        {
            start.SignalAndWait(TimeSpan.FromSeconds(10));
            seen[i] = new ReflectionCache(o => "").GetClass(typeof(Described));
        })).ToArray();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        Assert.All(seen, c => Assert.Same(seen[0], c));
    }

    [Fact]
    public void A_delegate_is_its_own_target()
    {
        Func<int> f = () => 1;
        var invokable = (ReflectionCache.Invokable)s_cache.GetValue(f, "Invoke")!;
        // For a delegate the target is the delegate object itself, while the Invokable of an
        // ordinary method returns itself.
        Assert.Same(f, invokable.GetTarget());
        var other = (ReflectionCache.Invokable)s_cache.GetValue(new Overloads(), "Nothing")!;
        Assert.Same(other, other.GetTarget());
    }

    [Fact]
    public void Convertible_answers_are_remembered()
    {
        Assert.True(ReflectionCache.CheckIConvertible.Check(typeof(int)));
        Assert.False(ReflectionCache.CheckIConvertible.Check(typeof(Overloads)));
        Assert.Equal(-2, s_cache.Compatible(5, typeof(double)));
        // int.MinValue marks a value that cannot be converted at all, far below the usable scores.
        Assert.Equal(int.MinValue, s_cache.Compatible(new Overloads(), typeof(int)));
        Assert.Equal(0, s_cache.Compatible(new List<int>(), typeof(IEnumerable<int>)));
    }
}
