/*
 * Exercises QuadTreeNode on a 64 by 64 world through Insert, Remove, Query and Dispose. A leaf
 * that exceeds its limit splits into four quarters and hands its objects to each child they
 * overlap, so one object can sit in several leaves. The tests read the shape through IsLeaf and
 * the child properties and collect the contents with Leaves, which keeps such repeats, while Query
 * must report an object once. Query results are disposable, as the trees are, so the tests hold
 * them in using statements.
 */
using Ovra.Core.Spatial;
using Ovra.Engine;

namespace Ovra.Game.Tests.Core;

public class QuadTreeNodeTests
{
    private static readonly Rect World = new(0, 0, 64, 64);

    private sealed class PoolProbe;

    private static Rect Small(float x, float y) => new(x, y, 0.5f, 0.5f);

    /// <summary>
    /// Walks depth first from Child0 to Child3. The null-forgiving marks rely on a node that is not
    /// a leaf having all four children.
    /// </summary>
    private static IEnumerable<QuadTreeNode<T>> Leaves<T>(QuadTreeNode<T> node)
    {
        if (node.IsLeaf)
        {
            yield return node;
            yield break;
        }

        foreach (var child in new[] { node.Child0!, node.Child1!, node.Child2!, node.Child3! })
        {
            foreach (var leaf in Leaves(child))
            {
                yield return leaf;
            }
        }
    }

    /// <summary>
    /// Limits below one act as one: with -3 or 0 the first object stays in the root and the second
    /// splits it.
    /// </summary>
    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(16, 16)]
    public void A_leaf_splits_when_it_holds_more_than_its_limit(int limit, int held)
    {
        using var tree = new QuadTreeNode<int>(World, limit);
        for (int i = 0; i < held; i++)
        {
            // For sixteen objects x runs from 1 to 31, and the last ends at 31.5, so none crosses
            // the dividing line at 32. Each therefore lands in one quarter only, and the sum over
            // the leaves equals the number inserted.
            tree.Insert(i, Small(1 + (i * 2), 1));
        }

        Assert.True(tree.IsLeaf);
        Assert.Equal(held, tree.Objects.Count);

        tree.Insert(held, Small(40, 40));
        Assert.False(tree.IsLeaf);
        Assert.Empty(tree.Objects);
        Assert.Equal(held + 1, Leaves(tree).Sum(leaf => leaf.Objects.Count));
    }

    [Fact]
    public void Children_quarter_the_region_in_their_fixed_order()
    {
        using var tree = new QuadTreeNode<int>(World, 1);
        tree.Insert(1, Small(1, 1));
        tree.Insert(2, Small(2, 2));

        // With y going up, the order is lower right, lower left, upper left, upper right. Query
        // order follows from it.
        Assert.Equal(new Rect(32, 0, 32, 32), tree.Child0!.Bounds);
        Assert.Equal(new Rect(0, 0, 32, 32), tree.Child1!.Bounds);
        Assert.Equal(new Rect(0, 32, 32, 32), tree.Child2!.Bounds);
        Assert.Equal(new Rect(32, 32, 32, 32), tree.Child3!.Bounds);
    }

    [Fact]
    public void Identical_rectangles_split_down_to_the_depth_limit()
    {
        using var tree = new QuadTreeNode<string>(World, 1);
        tree.Insert("a", new Rect(1, 1, 0.01f, 0.01f));
        // Both rectangles go to the same children at each split, so splitting never separates them
        // and only the depth limit ends it. The deepest leaves then hold two objects although the
        // limit is one.
        tree.Insert("b", new Rect(1, 1, 0.01f, 0.01f));

        var holding = Leaves(tree).Where(leaf => leaf.Objects.Count > 0).ToList();
        Assert.NotEmpty(holding);
        Assert.All(holding, leaf =>
        {
            Assert.Equal(QuadTreeNode<string>.DEPTH_LIMIT, leaf.Depth);
            Assert.Equal(new[] { "a", "b" }, leaf.Objects);
        });
    }

    [Fact]
    public void An_object_across_both_dividing_lines_is_in_all_four_children_and_found_once()
    {
        using var tree = new QuadTreeNode<string>(World, 1);
        // Spans 30 to 34 on both axes, so it crosses both lines at 32 and overlaps all four
        // quarters. A child may split again, which is why the check goes through Leaves instead of
        // the child's own Objects.
        tree.Insert("centre", new Rect(30, 30, 4, 4));
        tree.Insert("corner", Small(1, 1));

        Assert.All(new[] { tree.Child0!, tree.Child1!, tree.Child2!, tree.Child3! }, child => Assert.Contains("centre", Leaves(child).SelectMany(leaf => leaf.Objects)));
        using var found = tree.Query(World);
        Assert.Equal(new[] { "centre", "corner" }.OrderBy(s => s), found.OrderBy(s => s));
    }

    [Fact]
    public void Query_reports_depth_first_in_child_order_and_ignores_touching_edges()
    {
        using var tree = new QuadTreeNode<string>(World, 1);
        tree.Insert("lower left", new Rect(1, 1, 2, 2));
        tree.Insert("upper right", new Rect(40, 40, 2, 2));
        tree.Insert("lower right", new Rect(40, 1, 2, 2));

        using (var all = tree.Query(World))
        {
            // Insertion order was lower left, upper right, lower right; the result follows Child0,
            // Child1, Child3 instead.
            Assert.Equal(new[] { "lower right", "lower left", "upper right" }, all);
        }

        // The query starts at x = 3, exactly where "lower left" ends (1 + 2). A shared edge is not
        // an overlap.
        using (var touching = tree.Query(new Rect(3, 1, 5, 5)))
        {
            Assert.Empty(touching);
        }

        using (var outside = tree.Query(new Rect(64, 0, 5, 5)))
        {
            Assert.Empty(outside);
        }
    }

    [Fact]
    public void Objects_outside_the_root_are_not_stored()
    {
        using var tree = new QuadTreeNode<string>(World, 4);
        // Covers x from -2 to 0, so it only touches the root's left edge, and Insert drops it just
        // as it drops the distant one.
        tree.Insert("edge", new Rect(-2, 10, 2, 2));
        tree.Insert("far", new Rect(100, 100, 1, 1));

        Assert.Empty(tree.Objects);
    }

    [Fact]
    public void Remove_takes_an_object_out_of_every_leaf_and_keeps_the_shape()
    {
        using var tree = new QuadTreeNode<string>(World, 1);
        tree.Insert("centre", new Rect(30, 30, 4, 4));
        tree.Insert("corner", Small(1, 1));
        tree.Remove("centre");
        // Removing a value that was never inserted must pass quietly.
        tree.Remove("missing");

        // One object is left, which would fit in the root, yet the children are not merged back.
        Assert.False(tree.IsLeaf);
        Assert.DoesNotContain("centre", Leaves(tree).SelectMany(leaf => leaf.Objects));
        using var found = tree.Query(World);
        Assert.Equal(new[] { "corner" }, found);
    }

    [Fact]
    public void Dispose_gives_every_list_back()
    {
        // Five matches the root plus the four children of a single split. Pooling five known lists
        // first lets the end of the test recognise them: a list not given back would be replaced
        // by a new instance, and the sets would differ.
        var seeded = Enumerable.Range(0, 5).Select(_ => PooledList<PoolProbe>.Get()).ToList();
        seeded.ForEach(list => list.Dispose());

        var tree = new QuadTreeNode<PoolProbe>(World, 1);
        tree.Insert(new PoolProbe(), Small(1, 1));
        tree.Insert(new PoolProbe(), Small(40, 40));
        tree.Dispose();

        Assert.True(tree.IsLeaf);
        var back = Enumerable.Range(0, 5).Select(_ => PooledList<PoolProbe>.Get()).ToList();
        Assert.Equal(seeded.ToHashSet(), back.ToHashSet());
    }
}
