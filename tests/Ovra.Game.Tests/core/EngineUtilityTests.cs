/*
 * Exercises small engine helpers for colours, scene trees, random numbers, rate limits and lists
 * of components against a headless host. Tests that depend on time or on destroyed objects advance
 * the host with Step, which adds 0.25 to the game time per frame. The random tests work by replay:
 * they seed the generator, run the helper, seed again, draw by hand and compare where the
 * generator stands.
 */
using System.Numerics;
using System.Text;
using Ovra.Code.Core.Utility;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Game.Tests.Core;

public sealed class EngineUtilityTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDeltaTime = 0.25f });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, false, "#FF8000")]
    [InlineData(1f, 0.5f, 0f, 1f, true, "#FF8000FF")]
    [InlineData(-2f, 7f, 0.5f, 0f, true, "#00FF8000")]
    [InlineData(0.4980392f, 0.5019608f, 0f, 1f, false, "#7F8000")]
    public void ToHex_rounds_clamped_channels_half_to_even(float r, float g, float b, float a, bool alpha, string hex)
    {
        // Channels are clamped to 0..1 and scaled by 255: 0.5 gives 127.5, which rounds to the
        // even 128, or 80 in hex, while -2 and 7 become 00 and FF.
        Assert.Equal(hex, new Color(r, g, b, a).ToHex(alpha));
    }

    [Fact]
    public void Colours_compare_exactly()
    {
        Assert.True(((Color?)null).IsEqual(null));
        Assert.False(((Color?)Color.White).IsEqual(null));
        // NaN counts as equal to itself here, which the == operator on floats would deny.
        Assert.True(((Color?)new Color(float.NaN, 0, 0)).IsEqual(new Color(float.NaN, 0, 0)));
        Assert.False(((Color?)new Color(0.1f, 0, 0)).IsEqual(new Color(0.1f + 1e-7f, 0, 0)));
        Assert.True(new Color32(1, 2, 3, 4).IsEqual(new Color32(1, 2, 3, 4)));
        Assert.Equal("<color=#FF0000>hot</color>\n", new StringBuilder().AppendColoredLine("hot", "#FF0000").ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Layers_apply_to_the_subtree_and_test_against_masks()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        var grandchild = new SceneObject("Grandchild");
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);

        root.ApplyLayer(6);
        Assert.All(new[] { root, child, grandchild }, obj => Assert.Equal(6, obj.Layer));
        // The argument is a bit mask, not a layer number: layer 6 is 1 << 6 = 64, and layer 7
        // would need 128.
        Assert.True(grandchild.HaveLayer(64));
        grandchild.Layer = 7;
        Assert.False(grandchild.HaveLayer(64));
        // Only direct children are listed, so the grandchild is absent although ApplyLayer reached
        // it.
        Assert.Equal(new[] { child }, root.EnumerateChildren());
    }

    [Fact]
    public void Component_in_parent_searches_the_ancestors_only()
    {
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle");
        var leaf = new SceneObject("Leaf");
        middle.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(middle.Transform);
        var leafLight = leaf.AddComponent<Light>();

        // The leaf carries a light itself, so a search that began at the leaf instead of its
        // parent would succeed here.
        Assert.False(leaf.TryGetComponentInParent(out Light? found));
        Assert.Null(found);

        var rootLight = root.AddComponent<Light>();
        Assert.True(leaf.TryGetComponentInParent(out found));
        Assert.Same(rootLight, found);
        Assert.NotSame(leafLight, found);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-49f, 0)]
    [InlineData(-51f, 1)]
    [InlineData(-250f, 3)]
    [InlineData(120f, 0)]
    public void Floor_index_counts_hundreds_below_zero(float height, int floor)
    {
        var obj = new SceneObject("Storey");
        obj.Transform.Position = new Vector3(0, height, 0);

        // Depth is divided by 100 and rounded to the nearest floor: -49 stays on 0, -51 gives 1,
        // and -250 is 2.5 and goes up to 3. Heights above zero give 0.
        Assert.Equal(floor, obj.CalculateFloorIndex());
    }

    [Theory]
    [InlineData(true, false, false, 1)]
    [InlineData(false, true, false, 2)]
    [InlineData(false, true, true, 1)]
    [InlineData(false, false, false, 3)]
    public void Random_scale_draws_only_what_is_not_tied_to_x(bool uniform, bool ySameAsX, bool zSameAsX, int draws)
    {
        var scale = new ScaleProperty
        {
            UniformScale = uniform,
            YSameAsX = ySameAsX,
            ZSameAsX = zSameAsX,
            ScaleX = new Vector2(1, 2),
            ScaleY = new Vector2(3, 4),
            ScaleZ = new Vector2(5, 6),
        };
        LRand.Init(42);
        Vector3 result = scale.GetRandomScale();
        // The next value drawn shows how many numbers the helper consumed. It must equal the one
        // that follows the same seed and the expected count of manual draws, so an extra draw for
        // a tied axis would fail.
        float next = LRand.Range(0f, 1f);

        LRand.Init(42);
        for (int i = 0; i < draws; i++)
        {
            LRand.Range(0f, 1f);
        }

        Assert.Equal(LRand.Range(0f, 1f), next);
        Assert.InRange(result.X, 1f, 2f);
        if (ySameAsX || uniform)
        {
            Assert.Equal(result.X, result.Y);
        }
    }

    [Fact]
    public void Rate_limit_allows_its_count_per_window()
    {
        var limit = new RateLimit(2, 10);

        Assert.True(limit.TryReserve());
        Assert.True(limit.TryReserve());
        Assert.False(limit.TryReserve());
        // 39 frames of 0.25 reach 9.75, still inside the window of 10; the 40th reaches 10 and
        // frees both places at once.
        _host.Step(39);
        Assert.False(limit.TryReserve());
        _host.Step();
        Assert.Equal(10f, Time.GameTime);
        Assert.True(limit.TryReserve());
        Assert.True(limit.TryReserve());
        Assert.False(limit.TryReserve());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    public void Shuffle_draws_once_per_element(int count, int draws)
    {
        var list = Enumerable.Range(0, count).ToList();
        GlobalRandom.InitState(3);
        // Even a single element costs one draw. Skipping it would leave the list the same but
        // shift every later number of a seeded sequence.
        list.Shuffle();
        var state = GlobalRandom.State;

        GlobalRandom.InitState(3);
        for (int i = 0; i < draws; i++)
        {
            GlobalRandom.Range(0, 10);
        }

        Assert.Equal(GlobalRandom.State, state);
        // Sorting the result shows that no element was lost or doubled.
        Assert.Equal(Enumerable.Range(0, count), list.Order());
    }

    [Fact]
    public void GetRandom_draws_once()
    {
        GlobalRandom.InitState(11);
        int picked = new[] { 4, 5, 6 }.GetRandom(out int index);
        var state = GlobalRandom.State;

        GlobalRandom.InitState(11);
        // The index is exactly the draw from 0 to 2, so the pick can be repeated from the seed.
        Assert.Equal(index, GlobalRandom.Range(0, 3));
        Assert.Equal(state, GlobalRandom.State);
        Assert.Equal(4 + index, picked);
    }

    [Fact]
    public void GetOrRemove_drops_destroyed_entries()
    {
        var alive = new SceneObject("Alive").AddComponent<Light>();
        var dead = new SceneObject("Dead").AddComponent<Light>();
        Component.Destroy(dead);
        _host.Step();
        var lights = new List<Light?> { dead, alive, null };

        // A dead entry is removed and reported as false, which moves the live one to index 0; the
        // same index then succeeds. The null, now at index 1, is removed in the same way.
        Assert.False(lights.GetOrRemove(0, out Light? first));
        Assert.True(lights.GetOrRemove(0, out first));
        Assert.Same(alive, first);
        Assert.False(lights.GetOrRemove(1, out _));
        Assert.Equal(new[] { alive }, lights);
    }
}
