/*
 * Checks the order in which the pathfinder's open list hands out ids. The list takes new entries
 * by comparing them with the current scores in a caller-owned array and pops from its low end.
 * Lowering an id adds a second entry and leaves the old one in place. One test traces a small
 * case, the other compares long random runs with a plain list.
 */
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Game.Tests.Tools.Walls;

public sealed class WallOpenListTests
{
    [Fact]
    public void An_entry_left_behind_by_a_lowered_id_is_compared_by_the_ids_current_score()
    {
        float[] f = new float[3];
        WallOpenList list = default;
        list.Clear(3);
        Insert(ref list, f, 0, 5f);
        Insert(ref list, f, 1, 3f);
        Insert(ref list, f, 0, 1f);

        // The first entry of id 0 now counts as 1, so id 2 goes before it, not before the later one.
        Insert(ref list, f, 2, 2f);

        // Listed from front to back, the entries are 2, 0, 1, 0, and pops take them from the back.
        // Had the first entry still counted as 5, id 2 would have come out second.
        Assert.Equal(new[] { 0, 1, 0, 2 }, PopAll(ref list));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Pops_follow_a_plain_list_that_inserts_before_the_first_smaller_current_score(int seed)
    {
        const int IDS = 60;
        var random = new Random(seed);
        float[] f = new float[IDS];
        WallOpenList list = default;
        for (int round = 0; round < 3; round++)
        {
            Array.Fill(f, float.PositiveInfinity);
            // The list is reused between rounds and may still hold entries, so clearing also has
            // to drop those.
            list.Clear(IDS);
            var plain = new List<int>();
            for (int op = 0; op < 6000; op++)
            {
                if (plain.Count > 0 && random.Next(10) < 3)
                {
                    int expected = plain[^1];
                    plain.RemoveAt(plain.Count - 1);
                    Assert.Equal(expected, list.Pop());
                    continue;
                }

                // Whole scores make ties common; an id's score only falls, as a search's does, and ids already listed
                // are lowered often, leaving entries behind.
                int id = plain.Count > 0 && random.Next(2) == 0 ? plain[random.Next(plain.Count)] : random.Next(IDS);
                float score = float.IsFinite(f[id]) ? f[id] - random.Next(0, 40) : random.Next(0, 400);
                f[id] = score;
                // The id's own older entries are judged by the new score too, since f was updated
                // first. With no smaller score the entry goes to the end and is popped next.
                int position = plain.FindIndex(e => f[e] < score);
                plain.Insert(position < 0 ? plain.Count : position, id);
                list.Insert(id, score, f);
                Assert.Equal(plain.Count, list.Count);
            }
        }
    }

    private static void Insert(ref WallOpenList list, float[] f, int id, float score)
    {
        // The score must be in the array before the insert, which compares entries through it.
        f[id] = score;
        list.Insert(id, score, f);
    }

    private static int[] PopAll(ref WallOpenList list)
    {
        var popped = new List<int>();
        while (list.Count > 0)
        {
            popped.Add(list.Pop());
        }

        return popped.ToArray();
    }
}
