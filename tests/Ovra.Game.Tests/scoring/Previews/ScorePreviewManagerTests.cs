/*
 * Drives a score preview manager through frames of its tools and checks the texts and icons it
 * leaves active: their strings, signs, colours, sizes and world positions, and how many sit idle
 * in its pools. A test activates a tool, feeds it scores through the held type's events or by
 * calling the manager's handlers, then lets Update turn what was collected into visible objects.
 * The order matters, because the handlers only collect and the lists of active objects are filled
 * by Update. Object counts taken before and after a frame show whether the pools were reused.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.UI;
using Ovra.Scores;

namespace Ovra.Game.Tests.Scoring.Previews;

public sealed class ScorePreviewManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with empty
    /// pools and a count of zero made objects.
    /// </summary>
    private readonly PreviewWorld _world = new();

    public void Dispose() => _world.Dispose();

    private ScorePreviewManager Previews => _world.Previews;

    [Fact]
    public void A_placement_shows_each_neighbour_by_sign_and_the_total_over_the_building_and_reuses_them_next_frame()
    {
        _world.HoldBuilding();
        // The neighbours are raised at x = 0, 4 and 8, and the total is raised after them.
        _world.Frame(7, ScorePreviewModifier.None, 4, 5, -2);

        // Neighbour numbers are bare and only the total gets a plus. The total is drawn after the
        // neighbours, so it is the last positive text.
        Assert.Equal(new[] { "4", "5", "+7" }, PreviewWorld.Texts(Previews.ActiveScoreTextsPositive));
        Assert.Equal(new[] { "-2" }, PreviewWorld.Texts(Previews.ActiveScoreTextsNegative));
        ScorePreviewText four = Previews.ActiveScoreTextsPositive[0];
        ScorePreviewText total = Previews.ActiveScoreTextsPositive[2];
        // The neighbour's centre is the origin, lifted by the centre offset of 1.5. The total uses
        // the top offset and a larger font instead.
        Assert.Equal(new Vector3(0f, 1.5f, 0f), four.Transform.Position);
        Assert.Equal(18f, four.FontSize);
        Assert.Equal(Color.White, four.Color);

        // Box height 3 plus the top offset 1.
        Assert.Equal(new Vector3(10f, 4f, 0f), total.Transform.Position);
        Assert.Equal(24f, total.FontSize);
        Assert.Equal(3f, Previews.CurrentHeight);

        // The texts are compared as sets, so this check does not depend on their order. The object
        // count then shows that the second frame made nothing new.
        var before = Previews.ActiveScoreTextsPositive.Concat(Previews.ActiveScoreTextsNegative).ToHashSet();
        int made = _world.MadeObjects();
        _world.Frame(7, ScorePreviewModifier.None, 4, 5, -2);

        Assert.Equal(before, Previews.ActiveScoreTextsPositive.Concat(Previews.ActiveScoreTextsNegative).ToHashSet());
        Assert.Equal(made, _world.MadeObjects());
        Assert.Same(four, Previews.ActiveScoreTextsPositive[0]);
    }

    /// <summary>
    /// Zero counts as positive and reads "+0". A negative total gets its sign from the number
    /// itself and goes to the negative list, leaving the positive one empty.
    /// </summary>
    [Theory]
    [InlineData(0, "+0", false)]
    [InlineData(12, "+12", false)]
    [InlineData(-3, "-3", true)]
    public void The_total_carries_a_plus_unless_negative(int total, string shown, bool negative)
    {
        _world.HoldBuilding();
        _world.Frame(total, ScorePreviewModifier.None);

        IReadOnlyList<ScorePreviewText> list = negative ? Previews.ActiveScoreTextsNegative : Previews.ActiveScoreTextsPositive;
        Assert.Equal(new[] { shown }, PreviewWorld.Texts(list));
        Assert.Empty(negative ? Previews.ActiveScoreTextsPositive : Previews.ActiveScoreTextsNegative);
    }

    [Fact]
    public void Fewer_neighbours_return_the_extra_texts_to_their_pool_and_more_take_them_back()
    {
        _world.HoldBuilding();
        _world.Frame(1, ScorePreviewModifier.None, 1, 2, 3, -1, -2);
        // Six texts exist now: 1, 2, 3 and the total in the positive list, -1 and -2 in the
        // negative one.
        int made = _world.MadeObjects();

        _world.Frame(1, ScorePreviewModifier.None, 1);
        Assert.Equal(new[] { "1", "+1" }, PreviewWorld.Texts(Previews.ActiveScoreTextsPositive));
        Assert.Empty(Previews.ActiveScoreTextsNegative);
        // The counts are positive texts, negative texts and icons. Of four positive texts two are
        // still in use, and both negative ones are idle.
        Assert.Equal((2, 2, 0), Previews.PooledCounts);
        Assert.All(Previews.ActiveScoreTextsPositive, t => Assert.True(t.SceneObject.ActiveSelf));

        _world.Frame(1, ScorePreviewModifier.None, 1, 2, 3, -1, -2);
        Assert.Equal(made, _world.MadeObjects());
        Assert.Equal((0, 0, 0), Previews.PooledCounts);
    }

    [Fact]
    public void An_invalid_placement_tints_the_total_and_a_negative_total_tints_its_two_multiplier_icons()
    {
        // The two tints differ in their channels, so an icon that received only one of them would
        // not match the expected product.
        var unplaceable = new Color(1f, 0.5f, 0.5f, 1f);
        var negativeTint = new Color(0.5f, 0.5f, 1f, 1f);
        _world.Settings.UnplacableScorePreviewTint = unplaceable;
        _world.Settings.NegativeScoreIconTint = negativeTint;
        _world.Settings.IconScoreMultiplierA = Sprite("MultiplierA");
        _world.Settings.IconScoreMultiplierB = Sprite("MultiplierB");
        _world.State.IsValid = false;
        _world.HoldBuilding();
        _world.Frame(-8, ScorePreviewModifier.ScoreMultiplier);

        ScorePreviewText total = Assert.Single(Previews.ActiveScoreTextsNegative);
        Assert.Equal("-8", total.Text);
        Assert.Equal(unplaceable, total.Color);
        Assert.Equal(2, Previews.ActiveIcons.Count);
        // The icon offsets are multiples of the text's half size. With a half size of zero both
        // icons would be expected at the centre and the position checks would prove nothing.
        Vector2 half = total.HalfSize;
        Assert.True(half.X > 0f && half.Y > 0f);
        Vector3 centre = total.Transform.Position;
        // The first icon sits up and to the left of the number, the second down and to the right
        // at 0.9 scale. A negative total that is also unplaceable multiplies both tints.
        AssertIcon(Previews.ActiveIcons[0], "MultiplierA", centre + new Vector3(-0.8f * half.X, 1.2f * half.Y, 0f), 1f, negativeTint * unplaceable);
        AssertIcon(Previews.ActiveIcons[1], "MultiplierB", centre + new Vector3(1.3f * half.X, -1f * half.Y, 0f), 0.9f, negativeTint * unplaceable);

        // A valid, positive total is white with white icons; the icons come back from the pool.
        _world.State.IsValid = true;
        // The tool is not activated again: the manager holds the same state object and reads its
        // validity anew for the frame.
        _world.Frame(8, ScorePreviewModifier.ScoreMultiplier);
        Assert.Equal(Color.White, Assert.Single(Previews.ActiveScoreTextsPositive).Color);
        Assert.All(Previews.ActiveIcons, icon => Assert.Equal(Color.White, icon.Color));
        // One negative text, one positive text and two icons make four, so the second frame added
        // only the positive text.
        Assert.Equal(4, _world.MadeObjects());
    }

    [Fact]
    public void Special_scores_modifier_icons_and_spirit_icons_are_drawn_where_the_events_say()
    {
        _world.Settings.IconNeighborly = Sprite("Neighbourly");
        _world.Settings.IconSpirit = Sprite("Spirit");
        _world.Settings.IconOtherOffset = new Vector3(0f, 0.5f, 0f);
        _world.Settings.IconOtherScale = 0.5f;
        _world.HoldBuilding();
        // These events are raised before Frame, which adds no neighbours here, so they are drawn
        // by the same Update as the total.
        _world.Held.RaiseScoreInReach(PreviewWorld.At(3, 0f, spirit: true));
        _world.Held.RaiseScoreModifierInReach(new ScoreModifierEventInfo { CenterPosition = new Vector3(4f, 0f, 0f), Modifier = ScorePreviewModifier.Neighbourly });
        _world.Held.RaiseSpecialScorePreview(new ScoreEventInfo { Score = 50, CenterPosition = new Vector3(8f, 2f, 0f) });
        _world.Frame(53, ScorePreviewModifier.None);

        // A special score carries a plus like the total, and is drawn between the neighbours and
        // the total.
        Assert.Equal(new[] { "3", "+50", "+53" }, PreviewWorld.Texts(Previews.ActiveScoreTextsPositive));
        ScorePreviewText special = Previews.ActiveScoreTextsPositive[1];
        // Its height is 2 plus the top offset 1, not the centre offset 1.5 that neighbour numbers
        // use.
        Assert.Equal(new Vector3(8f, 3f, 0f), special.Transform.Position);
        Assert.Equal(24f, special.FontSize);
        Assert.Equal(new[] { "Spirit", "Neighbourly" }, Previews.ActiveIcons.Select(i => i.Sprite!.Name).ToArray());
        // The spirit icon lies on its neighbour's number at full scale, while the modifier icon
        // takes its 0.5 from IconOtherScale.
        AssertIcon(Previews.ActiveIcons[0], "Spirit", Previews.ActiveScoreTextsPositive[0].Transform.Position, 1f, Color.White);
        AssertIcon(Previews.ActiveIcons[1], "Neighbourly", new Vector3(4f, 1.5f, 0f), 0.5f, Color.White);

        // Special scores and modifiers last one frame; neighbour numbers are redrawn only from new events.
        _world.Frame(3, ScorePreviewModifier.None);
        Assert.Equal(new[] { "+3" }, PreviewWorld.Texts(Previews.ActiveScoreTextsPositive));
        Assert.Empty(Previews.ActiveIcons);
    }

    [Fact]
    public void A_held_building_without_colliders_is_taken_as_the_default_height()
    {
        Ovra.Engine.Scenes.Component.Destroy(_world.PreviewCollider);
        // The step lets the destroyed collider go before the tool measures the building.
        _world.World.Host.Step(1);
        _world.HoldBuilding();
        _world.Frame(2, ScorePreviewModifier.None);

        // With nothing to measure the height is 5, and the top offset of 1 puts the total at 6.
        Assert.Equal(5f, Previews.CurrentHeight);
        Assert.Equal(new Vector3(10f, 6f, 0f), Assert.Single(Previews.ActiveScoreTextsPositive).Transform.Position);
    }

    [Fact]
    public void A_disabled_collider_is_measured_and_left_disabled()
    {
        _world.PreviewCollider.Enabled = false;
        _world.HoldBuilding();
        _world.Frame(2, ScorePreviewModifier.None);

        // The real height 3 is expected, not the default 5 used when there is no collider, and
        // measuring must not leave the collider switched on.
        Assert.Equal(3f, Previews.CurrentHeight);
        Assert.False(_world.PreviewCollider.Enabled);
    }

    [Fact]
    public void A_pick_tool_shows_the_hovered_buildings_worth_at_its_top_and_nothing_without_a_hover()
    {
        BuildingSetting hutType = _world.World.Type("Hut");
        hutType.ScorePlaceTextOffset = new Vector3(0f, 0f, 1f);
        hutType.ScorePreviewToolPlaceTextOffsetModifier = new Vector3(1f, 0f, 0f);
        Building hut = _world.World.Place(hutType, new Vector3(-6f, 0f, 2f));
        Previews.OnPickToolActivated();

        Previews.OnHoverPreviewBuilding(hut, 12);
        // The first hover of a frame wins: 99 arrives before Update and is ignored, so 12 is
        // shown. Unlike a total, the number has no plus.
        Previews.OnHoverPreviewBuilding(hut, 99);
        Previews.Update();

        ScorePreviewText shown = Assert.Single(Previews.ActiveScoreTextsPositive);
        Assert.Equal("12", shown.Text);
        Assert.Equal(24f, shown.FontSize);
        // Position, plus height 3 and the top offset 1, plus both offsets at the building's orientation.
        Assert.Equal(new Vector3(-5f, 4f, 3f), shown.Transform.Position);

        // A hover lasts for one Update, so the tool has to report it again each frame to keep the
        // number visible.
        Previews.Update();
        Assert.Empty(Previews.ActiveScoreTextsPositive);
        Assert.Empty(Previews.ActiveScoreTextsNegative);

        Previews.OnHoverPreviewBuilding(hut, -4);
        Previews.Update();
        Assert.Equal("-4", Assert.Single(Previews.ActiveScoreTextsNegative).Text);
    }

    [Fact]
    public void The_blooming_trees_tool_puts_its_total_where_it_says()
    {
        Previews.OnBloomingTreesToolActivated();
        // There is no held building to measure, so the caller supplies the position. The top
        // offset of 1 is still added, which lifts y from 2 to 3.
        Previews.TotalTextPosition = new Vector3(1f, 2f, 3f);
        Previews.OnScoreInReach(PreviewWorld.At(2, 0f));
        Previews.OnNewTotalScore(2, ScorePreviewModifier.None);
        Previews.Update();

        Assert.Equal(new[] { "2", "+2" }, PreviewWorld.Texts(Previews.ActiveScoreTextsPositive));
        Assert.Equal(new Vector3(1f, 3f, 3f), Previews.ActiveScoreTextsPositive[1].Transform.Position);
    }

    [Fact]
    public void Deactivation_hides_everything_stops_collecting_and_the_next_tool_reuses_the_pools()
    {
        _world.Settings.IconCleanEnergy = Sprite("Clean");
        _world.HoldBuilding();
        _world.Frame(5, ScorePreviewModifier.CleanEnergy, 3, -1);
        int made = _world.MadeObjects();

        Previews.OnToolDeactivated();
        Assert.Empty(Previews.ActiveScoreTextsPositive);
        Assert.Empty(Previews.ActiveScoreTextsNegative);
        Assert.Empty(Previews.ActiveIcons);
        // The pools hold the texts "3" and "+5", the text "-1" and the clean energy icon.
        Assert.Equal((2, 1, 1), Previews.PooledCounts);
        Assert.Equal(0, Previews.TotalScore);

        _world.Held.RaiseScoreInReach(PreviewWorld.At(9, 0f));
        _world.Held.RaiseNewTotalScore(9, ScorePreviewModifier.None);
        // The buffer and the total are checked before Update runs, so that an event collected by
        // mistake cannot be consumed first and go unnoticed.
        Assert.Empty(Previews.ScoreBuffer);
        Assert.Equal(0, Previews.TotalScore);
        Previews.Update();
        Assert.Empty(Previews.ActiveScoreTextsPositive);

        _world.HoldBuilding();
        _world.Frame(5, ScorePreviewModifier.CleanEnergy, 3, -1);
        Assert.Equal(made, _world.MadeObjects());
    }

    [Fact]
    public void Nothing_is_shown_in_the_sandbox_mode()
    {
        // The mode has to be in force before a tool is activated, because activation is what
        // refuses the tool and leaves the kind at None. The second call applies the state that the
        // first one sets up.
        GameState.SetupNewGameState(GameMode.Sandbox);
        GameState.ApplyNextGameState();
        _world.HoldBuilding();
        _world.Frame(4, ScorePreviewModifier.None, 4);
        Previews.OnPickToolActivated();
        Previews.OnScoreInReach(PreviewWorld.At(4, 0f));
        Previews.Update();

        Assert.Equal(ScorePreviewToolKind.None, Previews.Tool);
        Assert.Empty(Previews.ActiveScoreTextsPositive);
        // Zero here means that no text or icon was even created, not merely that none is shown.
        Assert.Equal(0, _world.MadeObjects());
    }

    [Fact]
    public void Destroy_releases_the_texts_icons_and_their_parent()
    {
        _world.Settings.IconCleanEnergy = Sprite("Clean");
        _world.HoldBuilding();
        _world.Frame(5, ScorePreviewModifier.CleanEnergy, 3);
        Previews.Destroy();
        // The step lets the destroyed objects leave the scene before they are counted. Dispose
        // calls Destroy once more after this test, so a second call has to be harmless.
        _world.World.Host.Step(1);

        Assert.Equal((0, 0, 0), Previews.PooledCounts);
        Assert.Equal(0, _world.MadeObjects());
        Assert.DoesNotContain(Ovra.Engine.Scenes.Scene.Active!.RootObjects, o => o.Name == ScorePreviewManager.PARENT_NAME && o.IsAlive);
    }

    /// <summary>
    /// The tests recognise a sprite by its name; the small blank texture only satisfies the
    /// constructor.
    /// </summary>
    private static Sprite Sprite(string name) => new(name, new UiTexture(4, 4), new Rect(0f, 0f, 4f, 4f));

    /// <summary>
    /// Position and scale are compared with a tolerance because they come from float products,
    /// while the colour must match exactly.
    /// </summary>
    private static void AssertIcon(ScorePreviewIcon icon, string sprite, Vector3 position, float scale, Color color)
    {
        Assert.Equal(sprite, icon.Sprite!.Name);
        Assert.True(Vector3.Distance(position, icon.WorldPosition) < 1e-4f, $"{sprite} at {icon.WorldPosition}, expected {position}");
        Assert.Equal(scale, icon.Scale, 4);
        Assert.Equal(color, icon.Color);
        Assert.True(icon.SceneObject.ActiveSelf);
    }
}
