/*
 * Checks which renderers the outline pass receives for a held building, and when that selection is
 * rebuilt. Most tests store an outline mode in the player preferences, call PlaceNeighbours, then
 * let a held hall or a hand-made tool state fill the pass, whose target lists and flags they
 * compare. The preference is set before the tool is activated or the targets are built, so the
 * first build already follows it. The building fields stay null until PlaceNeighbours has run. The
 * island is disposed after each test.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Rendering;
using Ovra.Tools;

namespace Ovra.Game.Tests.Tools;

/// <summary>
/// The outline targets the building tool builds from its preview's score: a hall that scores +3 with a garden,
/// -2 with a pit and 0 with a shed inside a radius of 4, with one of each placed beside the start spot (off the camera's centre ray) and a
/// second garden and pit far away.
/// </summary>
public sealed class OutlineListTests : IDisposable
{
    private readonly ToolIsland _island = new();
    private readonly BuildingSetting _hall;
    private readonly BuildingSetting _garden;
    private readonly BuildingSetting _pit;
    private readonly BuildingSetting _shed;
    private Building _nearGarden = null!;
    private Building _nearPit = null!;
    private Building _nearShed = null!;
    private Building _farGarden = null!;
    private Building _farPit = null!;

    public OutlineListTests()
    {
        // The three neighbour types are created before the hall because its score matrix refers to
        // them.
        _garden = _island.House("Garden");
        _pit = _island.House("Pit");
        _shed = _island.House("Shed");
        _hall = _island.House("Hall", baseScore: 1);
        _hall.ScoreAreas = [new ScoreArea { Type = ScoreAreaType.Radius, Radius = 4f }];
        _hall.ScoreMatrix =
        [
            new ScoreMatrixEntry { Building = _garden, Type = ScoreMatrixType.InRange, Score = 3 },
            new ScoreMatrixEntry { Building = _pit, Type = ScoreMatrixType.InRange, Score = -2 },
            new ScoreMatrixEntry { Building = _shed, Type = ScoreMatrixType.InRange, Score = 0 },
        ];
        _island.Start();
    }

    private OutlineRenderPass Pass => _island.Outlines;

    public void Dispose() => _island.Dispose();

    /// <summary>
    /// The names are those given by PlaceNeighbours, in the order the pass holds them. The near pit
    /// is expected in each row: even the mode None outlines a neighbour that costs points, and
    /// differs from Current by hiding the neutral preview.
    /// </summary>
    public static TheoryData<OutlineMode, string, string, bool> ModesAtTheStartSpot() => new()
    {
        // Mode, positive targets, negative targets, neutral hidden unless in error.
        { OutlineMode.None, "", "near pit", true },
        { OutlineMode.Current, "", "near pit", false },
        { OutlineMode.Affected, "near garden", "near pit", false },
        { OutlineMode.All, "near garden, far garden", "near pit, far pit", false },
    };

    [Theory]
    [MemberData(nameof(ModesAtTheStartSpot))]
    public void The_mode_decides_which_scored_neighbours_are_outlined_around_the_held_preview(OutlineMode mode, string positive, string negative, bool hideNeutral)
    {
        PlayerPreferences.SetInt(OutlineManager.BUILDING_OUTLINE_KEY, (int)mode);
        PlaceNeighbours();
        BuildingTool tool = _island.Activate(_hall);
        _island.Host.Step(2);

        BuildingToolState state = tool.State!;
        Assert.True(state.IsValid);
        // The score lists of the state are the same in each mode; the mode only decides what
        // reaches the pass. The shed scores 0 and is in neither list.
        Assert.Equal([_nearGarden], state.PositiveScoreBuildings);
        Assert.Equal([_nearPit], state.NegativeScoreBuildings);
        Assert.Equal([state.Renderers[0]], Targets(Pass.TargetsNeutral));
        Assert.Equal(positive, Names(Pass.TargetsPositive));
        Assert.Equal(negative, Names(Pass.TargetsNegative));
        Assert.Equal(hideNeutral, Pass.HideNeutral);
        Assert.False(Pass.IsNeutralError);
    }

    [Fact]
    public void All_adds_the_held_type_itself_when_asked_and_every_placed_type_but_the_negative_ones_while_all_scoring()
    {
        PlayerPreferences.SetInt(OutlineManager.BUILDING_OUTLINE_KEY, (int)OutlineMode.All);
        PlaceNeighbours();
        // These two stand far from the held hall, so they can only be outlined for their type and
        // not for a score they give the preview.
        Building hall = _island.Place(_hall, new Vector3(-40f, 0f, -40f));
        Building shed = _island.Place(_shed, new Vector3(-40f, 0f, 40f));
        _hall.OutlineAddSelfToPositive = true;
        BuildingTool tool = _island.Activate(_hall);
        _island.Host.Step();
        // The placed hall is here because of the self flag. Both sheds are missing, since their
        // type scores 0.
        Assert.Equal(Renderers(_nearGarden, _farGarden, hall), Sorted(Pass.TargetsPositive));

        tool.State!.AllScoring = true;
        // Built by a direct call, because in the mode All changed score lists do not trigger a
        // rebuild. Now the sheds join the positive targets despite their 0, while the pits stay
        // negative only.
        OutlineManager.BuildToolOutlines(tool.State);

        Assert.Equal(Renderers(_nearGarden, _farGarden, hall, _nearShed, shed), Sorted(Pass.TargetsPositive));
        Assert.Equal(Renderers(_nearPit, _farPit), Sorted(Pass.TargetsNegative));
    }

    [Fact]
    public void Dragging_the_preview_away_from_its_neighbours_rebuilds_the_targets_and_water_shows_the_error_colour()
    {
        PlayerPreferences.SetInt(OutlineManager.BUILDING_OUTLINE_KEY, (int)OutlineMode.Affected);
        PlaceNeighbours();
        BuildingTool tool = _island.Activate(_hall);
        _island.Host.Step();
        _island.Grab(tool);

        // Round the garden to its far side: the pit leaves the negative list.
        _island.DragTo(new Vector3(0f, 0f, 6f));
        _island.DragTo(new Vector3(6.5f, 0f, 6f));
        _island.DragTo(new Vector3(6.5f, 0f, 0f));
        BuildingToolState state = tool.State!;
        Assert.Equal([_nearGarden], state.PositiveScoreBuildings);
        Assert.Empty(state.NegativeScoreBuildings);
        Assert.Equal("near garden", Names(Pass.TargetsPositive));
        Assert.Equal("", Names(Pass.TargetsNegative));

        // Out of reach of both: only the preview stays outlined.
        _island.DragTo(new Vector3(0f, 0f, 12f));
        Assert.Equal("", Names(Pass.TargetsPositive));
        Assert.Equal([state.Renderers[0]], Targets(Pass.TargetsNeutral));
        Assert.False(Pass.IsNeutralError);

        _island.DragTo(new Vector3(25f, 0f, 12f), 40);
        Assert.False(state.IsValid);
        // Over water the preview remains the neutral target; only the flag that selects the error
        // colour changes.
        Assert.True(Pass.IsNeutralError);
        Assert.Equal([state.Renderers[0]], Targets(Pass.TargetsNeutral));
    }

    /// <summary>
    /// A mode reacts to the lists it draws from. Affected shows both, so either one counts; Current
    /// and None show the negative list alone; All takes its targets by building type, so neither
    /// list matters to it.
    /// </summary>
    public static TheoryData<OutlineMode, string, bool> RebuildRules() => new()
    {
        // Mode, which list changes between the two frames, whether the targets are rebuilt.
        { OutlineMode.Affected, "positive", true },
        { OutlineMode.Affected, "negative", true },
        { OutlineMode.Affected, "order", true },
        { OutlineMode.Affected, "none", false },
        { OutlineMode.Current, "positive", false },
        { OutlineMode.Current, "negative", true },
        { OutlineMode.None, "positive", false },
        { OutlineMode.None, "negative", true },
        { OutlineMode.All, "positive", false },
        { OutlineMode.All, "negative", false },
    };

    [Theory]
    [MemberData(nameof(RebuildRules))]
    public void A_frame_rebuilds_the_targets_only_when_a_list_the_mode_shows_changed(OutlineMode mode, string change, bool rebuilt)
    {
        PlayerPreferences.SetInt(OutlineManager.BUILDING_OUTLINE_KEY, (int)mode);
        PlaceNeighbours();
        // A second pit is needed so the negative list has two entries whose order can be swapped.
        Building secondPit = _island.Place(_pit, new Vector3(-40f, 0f, 0f));
        // Made by hand instead of through a tool, so that nothing but the chosen change differs
        // between the two frames.
        var state = new BuildingToolState { IsValid = true };
        state.Renderers.Add(_farGarden.RendererComponents[0]);
        state.PositiveScoreBuildings.Add(_nearGarden);
        state.NegativeScoreBuildings.AddRange([_nearPit, secondPit]);
        OutlineManager.BuildToolOutlines(state);

        // The next frame's lists; a rebuild would also pick up the second preview renderer.
        state.StartNewScoreLists();
        state.Renderers.Add(_farPit.RendererComponents[0]);
        state.PositiveScoreBuildings.AddRange(change == "positive" ? [_nearGarden, _farGarden] : [_nearGarden]);
        // The order case holds the same two pits in reverse. It counts as a change, so the lists
        // are compared by position and not as sets.
        state.NegativeScoreBuildings.AddRange(change switch
        {
            "negative" => [_nearPit],
            "order" => [secondPit, _nearPit],
            _ => [_nearPit, secondPit],
        });
        OutlineManager.BuildToolOutlinesUpdate(state);

        // The neutral count reveals the rebuild: the first build saw one preview renderer, and
        // only a new build can see the second.
        Assert.Equal(rebuilt ? 2 : 1, Pass.TargetsNeutral.Count);
        Assert.Equal(mode == OutlineMode.None, Pass.HideNeutral);
    }

    [Fact]
    public void Leaving_the_tool_clears_every_colour_and_the_neutral_flags()
    {
        PlayerPreferences.SetInt(OutlineManager.BUILDING_OUTLINE_KEY, (int)OutlineMode.Affected);
        PlaceNeighbours();
        _island.Activate(_hall);
        _island.Host.Step();
        // Makes sure there is something to clear, or the zero counts below would hold even if
        // leaving the tool did nothing.
        Assert.True(Pass.TargetsPositive.Count > 0 && Pass.TargetsNegative.Count > 0);

        _island.Tools.DeactivateCurrentTool();
        _island.Host.Step(2);

        Assert.Equal(0, Pass.TargetsNeutral.Count);
        Assert.Equal(0, Pass.TargetsPositive.Count);
        Assert.Equal(0, Pass.TargetsNegative.Count);
        Assert.False(Pass.HideNeutral);
        Assert.False(Pass.IsNeutralError);
    }

    [Fact]
    public void Highlighting_shows_one_building_in_the_neutral_colour_and_nothing_clears_it()
    {
        PlaceNeighbours();
        OutlineManager outlines = RootManager.GetManager<OutlineManager>();
        // Put in by hand so the highlight has a target of another colour to remove.
        Pass.AddTargetsNegative(_nearPit.RendererComponents);

        outlines.HighlightBuilding(_nearGarden);
        Assert.Equal("near garden", Names(Pass.TargetsNeutral));
        Assert.Equal(0, Pass.TargetsNegative.Count);

        outlines.HighlightBuilding(_farPit);
        Assert.Equal("far pit", Names(Pass.TargetsNeutral));

        // Null is a valid argument and ends the highlight, with the same result as ClearHighlight.
        outlines.HighlightBuilding(null);
        Assert.Equal(0, Pass.TargetsNeutral.Count);

        // Highlights again first, because the null call has already emptied the list and
        // ClearHighlight would have nothing to show.
        outlines.HighlightBuilding(_farPit);
        outlines.ClearHighlight();
        Assert.Equal(0, Pass.TargetsNeutral.Count);
    }

    /// <summary>
    /// The highscore rows pin the stored numbers: 0 is None, 2 is All and 3 is Affected. In the
    /// sandbox 2 and 3 both become Current, but 0 stays None, so outlining can still be turned down
    /// there.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Highscore, 0, OutlineMode.None)]
    [InlineData(GameMode.Highscore, 2, OutlineMode.All)]
    [InlineData(GameMode.Highscore, 3, OutlineMode.Affected)]
    [InlineData(GameMode.Sandbox, 0, OutlineMode.None)]
    [InlineData(GameMode.Sandbox, 2, OutlineMode.Current)]
    [InlineData(GameMode.Sandbox, 3, OutlineMode.Current)]
    public void The_sandbox_reads_every_outlining_preference_as_current(GameMode gameMode, int preference, OutlineMode expected)
    {
        // The game mode is set up and applied before the outline mode is read, since the same
        // preference gives different results in the two modes.
        GameState.SetupNewGameState(gameMode);
        GameState.ApplyNextGameState();
        PlayerPreferences.SetInt(OutlineManager.BUILDING_OUTLINE_KEY, preference);

        Assert.Equal(expected, OutlineManager.CurrentOutlineMode());
    }

    private void PlaceNeighbours()
    {
        // Seen from the origin, the near garden and near pit are 3 away on opposite sides, inside
        // the hall's radius of 4. The far garden is about 72 away and the far pit about 57, so no
        // drag in these tests reaches them.
        _nearGarden = _island.Place(_garden, new Vector3(3f, 0f, 0f));
        _nearPit = _island.Place(_pit, new Vector3(-3f, 0f, 0f));
        _nearShed = _island.Place(_shed, new Vector3(3f, 0f, 3f));
        _farGarden = _island.Place(_garden, new Vector3(60f, 0f, 40f));
        _farPit = _island.Place(_pit, new Vector3(-40f, 0f, 40f));
        Name(_nearGarden, "near garden");
        Name(_nearPit, "near pit");
        Name(_farGarden, "far garden");
        Name(_farPit, "far pit");
    }

    /// <summary>
    /// The name goes on the scene object of the first renderer, because Names reads it back from
    /// there and not from the building.
    /// </summary>
    private static void Name(Building building, string name) => building.RendererComponents[0].SceneObject.Name = name;

    /// <summary>
    /// Copies the targets by index into a plain list, which the assertions can compare element by
    /// element.
    /// </summary>
    private static List<Renderer> Targets(ArrayList<Renderer> targets)
    {
        var list = new List<Renderer>();
        for (int i = 0; i < targets.Count; i++)
        {
            list.Add(targets[i]);
        }

        return list;
    }

    private static string Names(ArrayList<Renderer> targets) =>
        string.Join(", ", Targets(targets).Select(r => r.SceneObject.Name));

    /// <summary>
    /// Sorting by hash code gives an arbitrary order, but Renderers sorts by the same key, so the
    /// two lists can be compared without depending on the order in which the pass was filled.
    /// </summary>
    private static List<Renderer> Sorted(ArrayList<Renderer> targets) =>
        Targets(targets).OrderBy(r => r.GetHashCode()).ToList();

    /// <summary>
    /// Takes one renderer per building, so a comparison with the pass also fails if a building were
    /// added twice.
    /// </summary>
    private static List<Renderer> Renderers(params Building[] buildings) =>
        buildings.Select(b => (Renderer)b.RendererComponents[0]).OrderBy(r => r.GetHashCode()).ToList();
}
