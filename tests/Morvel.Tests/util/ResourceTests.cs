/*
 * Checks a tree of resources in which closing a node closes its descendants first and then runs
 * its own cleanup. The trees are built mostly through Child, whose cleanups append a name to
 * _closed, so that list shows which cleanups ran and in what order. Assertions on isOpen and on
 * the count after repeated closes show when a node counts as closed.
 */
using morvel.util;

namespace Morvel.Tests.util;

public class ResourceTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> _closed = new();

    private Resource Child(Resource parent, string name) => Resource.create(parent, () => _closed.Add(name));

    [Fact]
    public void Closing_a_root_closes_children_before_parents_once_each()
    {
        var root = Resource.createRoot();
        var a = Child(root, "a");
        var a1 = Child(a, "a1");
        Child(a1, "a1x");
        Child(a, "a2");
        Child(root, "b");

        // The first call must run all five cleanups; the three repeated closes must add nothing.
        root.close();
        root.close();
        a.close();
        a1.close();

        Assert.Equal(5, _closed.Count);
        Assert.Equal(_closed.Count, _closed.Distinct().Count());
        Assert.True(_closed.IndexOf("a1x") < _closed.IndexOf("a1"));
        Assert.True(_closed.IndexOf("a1") < _closed.IndexOf("a"));
        Assert.True(_closed.IndexOf("a2") < _closed.IndexOf("a"));
        Assert.False(root.isOpen);
    }

    [Fact]
    public void Closing_a_child_twice_runs_its_cleanup_once()
    {
        var root = Resource.createRoot();
        var child = Child(root, "child");
        Child(child, "grandchild");

        child.close();
        child.close();

        Assert.Equal(["grandchild", "child"], _closed);
        Assert.True(root.isOpen);
        // Closing the parent later must not run the finished cleanups again, so the count stays 2.
        root.close();
        Assert.Equal(2, _closed.Count);
    }

    [Fact]
    public void Create_under_a_closed_parent_fails()
    {
        var root = Resource.createRoot();
        var child = Child(root, "child");
        child.close();

        Assert.Throws<InvalidOperationException>(() => Child(child, "late"));
        root.close();
        Assert.Throws<InvalidOperationException>(() => Child(root, "late"));
    }

    [Fact]
    public void Missing_parent_or_cleanup_fails()
    {
        Assert.Throws<ArgumentNullException>(() => Resource.create(null!, () => { }));
        Assert.Throws<ArgumentNullException>(() => Resource.create(Resource.createRoot(), null!));
    }

    [Fact]
    public void Throwing_cleanup_leaves_the_resource_open_with_children_closed()
    {
        var root = Resource.createRoot();
        var fails = true;
        var parent = Resource.create(root, () =>
        {
            // Throws before the Add, so a failed attempt leaves no "parent" entry. The lambda
            // reads the captured variable, so clearing it lets the next close succeed.
            if (fails)
                throw new InvalidOperationException("cleanup");
            _closed.Add("parent");
        });
        Child(parent, "child");

        Assert.Throws<InvalidOperationException>(root.close);
        Assert.True(parent.isOpen);
        Assert.Equal(["child"], _closed);

        fails = false;
        // Accepted only because the failed cleanup left parent open. The next close runs this
        // child and parent's cleanup, but not the first child again.
        Child(parent, "new child");
        parent.close();
        Assert.Equal(["child", "new child", "parent"], _closed);
    }

    [Fact]
    public void Cleanup_may_close_a_sibling_or_add_a_child_during_the_walk()
    {
        var root = Resource.createRoot();
        Resource? sibling = null;
        Resource.create(root, () =>
        {
            _closed.Add("first");
            sibling!.close();
            // Root is still closing here, so create must accept the new child and the walk must
            // reach it.
            Child(root, "added");
        });
        sibling = Child(root, "sibling");

        root.close();

        Assert.Equal(3, _closed.Count);
        Assert.Contains("sibling", _closed);
        Assert.Contains("added", _closed);
    }
}
