/*
 * Covers the collection helpers: an empty collection, an empty dictionary and a read-only view
 * over another collection. Adding and clearing fail with one fixed message, which
 * AssertUnsupported checks, while reads keep working. The view copies nothing, so it follows later
 * changes to the list it wraps.
 */
using morvel.util;

namespace Morvel.Tests.util;

public class HelperCollectionsTests
{
    private static void AssertUnsupported(Action change)
    {
        var refused = Assert.Throws<NotSupportedException>(change);
        Assert.Equal("unsupported operator!", refused.Message);
    }

    [Fact]
    public void Empty_collection_holds_nothing_and_refuses_changes()
    {
        ICollection<string> empty = Helper.emptyCollection<string>();

        Assert.Empty(empty);
        Assert.True(empty.IsReadOnly);
        Assert.False(empty.Contains("x"));
        var target = new[] { "keep" };
        empty.CopyTo(target, 0);
        Assert.Equal(["keep"], target);
        AssertUnsupported(() => empty.Add("x"));
        AssertUnsupported(empty.Clear);
        AssertUnsupported(() => empty.Remove("x"));
        // Two calls give two objects, so callers must not rely on identity.
        Assert.NotSame(Helper.emptyCollection<string>(), Helper.emptyCollection<string>());

        using var enumerator = empty.GetEnumerator();
        Assert.False(enumerator.MoveNext());
        // Current holds the default of the element type, here null, and does not throw when there
        // is no element.
        Assert.Null(enumerator.Current);
        enumerator.Reset();
        Assert.False(enumerator.MoveNext());
    }

    [Fact]
    public void Empty_dictionary_reads_empty_values_and_refuses_writes()
    {
        IDictionary<string, int> empty = Helper.emptyDictionary<string, int>();

        Assert.Empty(empty);
        Assert.True(empty.IsReadOnly);
        // A missing key reads as the default of the value type, 0 for int and null for string,
        // where Dictionary would throw KeyNotFoundException.
        Assert.Equal(0, empty["any"]);
        Assert.False(empty.ContainsKey("any"));
        // Removing by key only reports that nothing was found, unlike Remove on the empty
        // collection, which throws.
        Assert.False(empty.Remove("any"));
        Assert.False(empty.TryGetValue("any", out var value));
        Assert.Equal(0, value);
        Assert.Empty(empty.Keys);
        Assert.Empty(empty.Values);
        Assert.IsType<Helper.EmptyCollection<string>>(empty.Keys);
        Assert.DoesNotContain(new KeyValuePair<string, int>("any", 0), empty);
        AssertUnsupported(() => empty["any"] = 1);
        AssertUnsupported(() => empty.Add("any", 1));
        AssertUnsupported(() => empty.Add(new KeyValuePair<string, int>("any", 1)));
        AssertUnsupported(empty.Clear);
        Assert.Null(Helper.emptyDictionary<int, string>()[5]);
    }

    [Fact]
    public void Readonly_view_shows_the_current_content_and_refuses_changes()
    {
        var list = new List<int> { 1, 2 };
        ICollection<int> view = Helper.readonlyCollection(list);

        list.Add(3);

        Assert.Equal(3, view.Count);
        Assert.True(view.IsReadOnly);
        Assert.Contains(3, view);
        Assert.Equal([1, 2, 3], view);
        // One slot more than the view holds, so copying to index 1 must leave the first 0 alone.
        var copy = new int[4];
        view.CopyTo(copy, 1);
        Assert.Equal([0, 1, 2, 3], copy);
        AssertUnsupported(() => view.Add(4));
        AssertUnsupported(view.Clear);
        AssertUnsupported(() => view.Remove(1));
        // The refused calls must not have reached the wrapped list.
        Assert.Equal([1, 2, 3], list);
    }

    [Fact]
    public void Readonly_enumerator_forwards_to_the_wrapped_one()
    {
        var list = new List<string> { "a", "b" };
        using var enumerator = Helper.readonlyCollection(list).GetEnumerator();

        Assert.True(enumerator.MoveNext());
        Assert.Equal("a", enumerator.Current);
        Assert.True(enumerator.MoveNext());
        Assert.Equal("b", enumerator.Current);
        Assert.False(enumerator.MoveNext());
        list.Add("c");
        // The wrapped list's enumerator notices the change; so must the view's.
        Assert.Throws<InvalidOperationException>(enumerator.Reset);
    }
}
