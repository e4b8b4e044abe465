/*
 * Drives an `AabbTree` through random and degenerate workloads and checks what its queries find
 * and how deep it grows. The first test keeps two dictionaries beside the tree, one from id to box
 * and one from id to proxy handle, and uses the boxes as the truth for the queries. The other two
 * fill the tree with inputs that tend to unbalance it and then measure the height.
 */
using System.Numerics;
using Ovra.Engine.Physics;

namespace Ovra.Engine.Tests.Physics;

public class AabbTreeTests
{
    [Fact]
    public void Queries_match_brute_force_through_inserts_moves_and_removals()
    {
        var random = new Random(5);
        var tree = new AabbTree();
        var boxes = new Dictionary<int, Aabb>();
        var proxies = new Dictionary<int, int>();
        for (int step = 0; step < 4000; step++)
        {
            // Rebuilds fall on steps 999, 1999, 2999 and 3999, so proxy handles handed out earlier
            // must stay valid across a rebuild.
            if (step % 1000 == 999)
            {
                tree.Rebuild();
            }

            int id = random.Next(400);
            var center = OverlapTestsTests.RandomVector(random, 100f);
            var box = Aabb.FromCenterExtents(center, new Vector3(0.5f) + Vector3.Abs(OverlapTestsTests.RandomVector(random, 3f)));
            if (!proxies.TryGetValue(id, out int proxy))
            {
                proxies[id] = tree.CreateProxy(box, id);
                boxes[id] = box;
            }
            else if (random.Next(3) == 0)
            {
                tree.DestroyProxy(proxy);
                proxies.Remove(id);
                boxes.Remove(id);
            }
            else
            {
                tree.MoveProxy(proxy, box);
                boxes[id] = box;
            }
        }

        Assert.Equal(proxies.Count, tree.ProxyCount);
        var results = new ScratchList<int>(4);
        for (int q = 0; q < 200; q++)
        {
            var query = Aabb.FromCenterExtents(OverlapTestsTests.RandomVector(random, 100f), new Vector3(10f));
            results.Clear();
            tree.QueryBox(query, results);
            var found = results.Span.ToArray().ToHashSet();
            foreach (var (id, box) in boxes)
            {
                // The check is one-sided: an overlapping box must be reported, while extra ids in
                // the result do not fail the test.
                if (box.Overlaps(query))
                {
                    Assert.Contains(id, found);
                }
            }
        }
    }

    [Fact]
    public void Stays_shallow_when_filled_in_sorted_order()
    {
        var tree = new AabbTree();
        for (int i = 0; i < 4096; i++)
        {
            tree.CreateProxy(Aabb.FromCenterExtents(new Vector3(i * 3f, 0, 0), new Vector3(1f)), i);
        }

        Assert.InRange(tree.Height, 12, 24);
        tree.Rebuild();
        // 4096 is 2 to the 12th, so 12 is the least height a binary tree with one box per leaf can
        // have.
        Assert.Equal(12, tree.Height);
        Assert.Equal(0, tree.ChangesSinceRebuild);
    }

    [Fact]
    public void Rebuilds_leaves_that_all_coincide_as_a_balanced_tree()
    {
        var tree = new AabbTree();
        for (int i = 0; i < 4096; i++)
        {
            // Identical boxes have identical centres, so no split by position can separate them.
            tree.CreateProxy(Aabb.FromCenterExtents(Vector3.Zero, new Vector3(1f)), i);
        }

        tree.Rebuild();

        Assert.Equal(12, tree.Height);
    }
}
