/*
 * Fixes equality, hash codes and text of variants against literal expectations. The tables pair a
 * label with variants and the expected outcome, and the theories use the label in the failure
 * message. Equality is checked in one direction per row, and rows expected to be equal must also
 * hash alike. Text depends on the current culture, so the tests that care about it run inside
 * WithCulture, which puts the previous culture back.
 */
using System.Globalization;
using morvel.codec;
using morvel.endpoint.variant;

namespace Morvel.Tests.endpoint.variant;

public class VariantEqualityTests
{
    private static Variant Collection(Variant c, params int[] values)
    {
        foreach (int v in values)
        {
            c.collectionInsert(Variant.create(v));
        }
        return c;
    }

    /// <summary>
    /// The order within a pair matters, since equality is not symmetric: an empty string equals
    /// Null, but Null does not equal an empty string. Number kinds never mix, so int 5 differs from
    /// long 5, while a list, a vector and a set with the same elements in the same order are equal.
    /// </summary>
    public static TheoryData<string, Variant, Variant, bool> Pairs()
    {
        // A struct equals itself but not its copy, even though both hold the same fields.
        var st = Variant.createStruct();
        st.setValue("a", Variant.create(1));
        var m1 = Variant.createMap();
        var m2 = Variant.createMap();
        // One map is filled with keys 0 to 19 and the other with 19 down to 0. They must be equal
        // and hash alike, so neither result may depend on insertion order.
        for (int i = 0; i < 20; i++)
        {
            m1.mapInsert(Variant.create(i), Variant.create("v" + i));
            m2.mapInsert(Variant.create(19 - i), Variant.create("v" + (19 - i)));
        }
        return new()
        {
            { "int 5 / int 5", Variant.create(5), Variant.create(5), true },
            { "int 5 / long 5", Variant.create(5), Variant.create(5L), false },
            { "long 5 / int 5", Variant.create(5L), Variant.create(5), false },
            { "int 5 / short 5", Variant.create(5), Variant.create((short)5), false },
            { "byte 5 / int 5", Variant.create((byte)5), Variant.create(5), false },
            { "empty string / Null", Variant.create(""), Variant.Null, true },
            { "Null / empty string", Variant.Null, Variant.create(""), false },
            { "Null / Null copy", Variant.Null, Variant.Null.copy(), true },
            { "Null / empty list", Variant.Null, Variant.createList(), false },
            { "struct / itself", st, st, true },
            { "struct / its copy", st, st.copy(), false },
            { "list / vector", Collection(Variant.createList(), 1, 2), Collection(Variant.createVector(), 1, 2), true },
            { "list / reversed vector", Collection(Variant.createList(), 1, 2), Collection(Variant.createVector(), 2, 1), false },
            { "list / set", Collection(Variant.createList(), 1, 2), Collection(Variant.createSet(), 1, 2), true },
            { "list / shorter list", Collection(Variant.createList(), 1, 2), Collection(Variant.createList(), 1), false },
            { "maps in other orders", m1, m2, true },
            { "double 0 / -0", Variant.create(0.0), Variant.create(-0.0), true },
            { "float 0 / -0", Variant.create(0f), Variant.create(-0f), true },
            { "double NaN / NaN", Variant.create(double.NaN), Variant.create(-double.NaN), true },
            { "float NaN / NaN", Variant.create(float.NaN), Variant.create(float.NaN), true },
            { "float 1 / double 1", Variant.create(1f), Variant.create(1.0), false },
            { "true / true", Variant.True, Variant.create(true), true },
            { "true / int 1", Variant.True, Variant.create(1), false },
            { "binary / same bytes", Variant.create(new Octets([1, 2])), Variant.create(new Octets([1, 2])), true },
            { "binary / other bytes", Variant.create(new Octets([1, 2])), Variant.create(new Octets([1])), false },
            { "string a / string a", Variant.create("a"), Variant.create(new string('a', 1)), true },
        };
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Equality_AsksTheOtherValuesData(string name, Variant a, Variant b, bool equal)
    {
        Assert.True(equal == a.Equals(b), name);
        // Unequal values may share a hash, so the hashes are compared only for equal pairs.
        if (equal)
        {
            Assert.True(a.GetHashCode() == b.GetHashCode(), name + " hashes apart");
        }
    }

    [Fact]
    public void Structs_HashLikeTheirCopies()
    {
        var st = Variant.createStruct();
        st.setValue("a", Variant.create(1));
        st.setValue("b", Variant.create("x"));
        // A struct and its copy are unequal, yet their hashes agree because the hash comes from
        // the names and values of the fields.
        Assert.Equal(st.GetHashCode(), st.copy().GetHashCode());
        Assert.False(st.Equals("not a variant"));
    }

    /// <summary>
    /// Sequences start at 1 and take 31 times the running hash plus the next element: the list
    /// [1,2] goes 1, 32, 994. Text starts at 0, so "abc" gives (97 * 31 + 98) * 31 + 99 = 96354.
    /// The struct row adds the name's hash, 97 for "a", and then the value 2. A long folds its
    /// upper half onto its lower, which makes 2^32 hash to 1, and a short repeats its bits in both
    /// halves, so 1 gives 65537.
    /// </summary>
    public static TheoryData<string, Variant, int> Hashes()
    {
        var list = Variant.createList();
        list.collectionInsert(Variant.create(1));
        list.collectionInsert(Variant.create(2));
        var map = Variant.createMap();
        map.mapInsert(Variant.create(1), Variant.create(2));
        var st = Variant.createStruct();
        st.setValue("a", Variant.create(2));
        return new()
        {
            { "true", Variant.True, 1231 },
            { "false", Variant.False, 1237 },
            { "Null", Variant.Null, 0 },
            { "empty string", Variant.create(""), 0 },
            { "abc", Variant.create("abc"), 96354 },
            { "byte 200", Variant.create((byte)200), 200 },
            { "short 1", Variant.create((short)1), 65537 },
            { "short -1", Variant.create((short)-1), -1 },
            { "int -7", Variant.create(-7), -7 },
            { "long 2^32", Variant.create(1L << 32), 1 },
            { "double 1.0", Variant.create(1.0), 1072693248 },
            { "double -0", Variant.create(-0.0), 0 },
            { "float 1.0", Variant.create(1f), 1065353216 },
            { "float -0", Variant.create(-0f), 0 },
            { "binary 01", Variant.create(new Octets([1])), 32 },
            { "list [1,2]", list, 994 },
            { "empty list", Variant.createList(), 1 },
            { "map {1:2}", map, 961 + 31 + 2 },
            { "struct (a,2)", st, 961 + 31 * 97 + 2 },
        };
    }

    /// <summary>
    /// The numbers are literals because they must not change between runs, which rules out the
    /// runtime's own string hash, randomised for each process.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hashes))]
    public void Hashes_AreFixed(string name, Variant v, int hash)
    {
        Assert.True(hash == v.GetHashCode(), name + " hashed " + v.GetHashCode());
    }

    [Fact]
    public void EveryNaN_HashesAlike()
    {
        // These bits are a NaN with another payload than double.NaN. All NaNs compare equal here,
        // so hashing the raw bits would break the rule that equal values hash alike.
        double otherNaN = BitConverter.Int64BitsToDouble(0x7FF0000000000001);
        Assert.Equal(Variant.create(double.NaN).GetHashCode(), Variant.create(otherNaN).GetHashCode());
        // The literal is larger than int.MaxValue, so the cast needs unchecked to keep the bit
        // pattern.
        float otherFloatNaN = BitConverter.Int32BitsToSingle(unchecked((int)0xFFC00001));
        Assert.Equal(Variant.create(float.NaN).GetHashCode(), Variant.create(otherFloatNaN).GetHashCode());
    }

    [Fact]
    public void AListAndAnEqualSet_HashAlike()
    {
        var list = Variant.createList();
        var set = Variant.createSet();
        for (int i = 0; i < 10; i++)
        {
            // Both containers are filled in the same order, because a list's hash depends on it:
            // [1,2] gives 994, but [2,1] would give 1024.
            list.collectionInsert(Variant.create(i));
            set.collectionInsert(Variant.create(i));
        }
        Assert.Equal(list, set);
        Assert.Equal(list.GetHashCode(), set.GetHashCode());
    }

    /// <summary>
    /// Floats print with up to 7 significant digits and doubles with up to 15, so 0.1 + 0.2 reads
    /// 0.3. Collections put a comma after every element, the last one included, while maps and
    /// structs print bracketed pairs without separators. Binary values print a type name and not
    /// their bytes.
    /// </summary>
    public static TheoryData<string, Variant, string> Texts()
    {
        var list = Variant.createList();
        list.collectionInsert(Variant.create(1));
        list.collectionInsert(Variant.create(2));
        var map = Variant.createMap();
        map.mapInsert(Variant.create(1), Variant.create("a"));
        map.mapInsert(Variant.create(2), Variant.create("b"));
        var st = Variant.createStruct();
        st.setValue("name", Variant.create("guest"));
        st.setValue("gold", Variant.create(110));
        return new()
        {
            { "Null", Variant.Null, "" },
            { "true", Variant.True, "true" },
            { "int -5", Variant.create(-5), "-5" },
            { "byte 200", Variant.create((byte)200), "200" },
            { "long", Variant.create(1L << 40), "1099511627776" },
            { "float 1/3", Variant.create(1f / 3), "0.3333333" },
            { "double 0.1+0.2", Variant.create(0.1 + 0.2), "0.3" },
            { "double 1/3", Variant.create(1.0 / 3), "0.333333333333333" },
            { "double 1e20", Variant.create(1e20), "1E+20" },
            { "binary", Variant.create(new Octets([1, 2, 3])), "morvel.codec.Octets" },
            { "empty binary", Variant.create(new Octets()), "morvel.codec.Octets" },
            { "list", list, "[1,2,]" },
            { "empty list", Variant.createList(), "[]" },
            { "map", map, "[(1,a)(2,b)]" },
            { "struct", st, "[(name,guest)(gold,110)]" },
        };
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Texts_AreFixedUnderTheInvariantCulture(string name, Variant v, string text)
    {
        // The assertion runs inside the callback, since ToString has to be called while the
        // invariant culture is in force.
        WithCulture(CultureInfo.InvariantCulture, () => Assert.True(text == v.ToString(), name + ": " + v));
    }

    [Fact]
    public void Numbers_FollowTheCurrentCulture()
    {
        // German uses a decimal comma, which shows up in the fractions. The integer stays without
        // group separators, so text made from fractional numbers should not be parsed under
        // another culture.
        WithCulture(new CultureInfo("de-DE"), () =>
        {
            Assert.Equal("0,1", Variant.create(0.1).ToString());
            Assert.Equal("0,3333333", Variant.create(1f / 3).ToString());
            Assert.Equal("1234567", Variant.create(1234567).ToString());
        });
        // The string getter gives an empty text for a number under whatever culture is current;
        // only ToString formats it.
        Assert.Equal("", Variant.create(5).getStringValue());
    }

    /// <summary>
    /// The culture is restored in a finally block, so a failing assertion inside the action cannot
    /// leave it changed for code that runs later on the same thread.
    /// </summary>
    private static void WithCulture(CultureInfo culture, Action action)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
