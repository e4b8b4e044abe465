/*
 * Checks two scoring mechanics in the booted game with its real content: farms linking into a
 * chain, and a lighthouse scoring a fisher through a cone. Both tests share one game through the
 * class fixture, so each starts a new high score game before placing anything. Each puts down a
 * first building, then tries four sides around it until one spot is accepted, and reads the newest
 * building from the end of the registry list.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Content.Scenes;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Game.Tests.Buildings.Scoring;

/// <summary>The catalogue's chains and custom score shapes at work in the booted game.</summary>
public sealed class CatalogueMechanicsSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    // Beside a farm, its box colliders a little apart: inside the chain's reach, outside its footprint.
    private const float BESIDE = 2.9f;

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void A_farm_placed_beside_a_farm_links_into_its_chain()
    {
        _game.StartNewHighScoreGame();
        Vector3 first = _game.FindGroundPoint();
        Assert.True(_game.Place("Farm", first));
        Building a = _game.Buildings.Buildings[^1];

        Vector3[] sides = [new(BESIDE, 0f, 0f), new(-BESIDE, 0f, 0f), new(0f, 0f, BESIDE), new(0f, 0f, -BESIDE)];
        // Any stops at the first accepted side, so just one second farm is placed and the last
        // list entry below is that farm.
        Assert.True(sides.Any(side => _game.Place("Farm", first + side)), "no side of the first farm took a second one");
        Building b = _game.Buildings.Buildings[^1];
        _game.Run(3);

        ChainScoring chainA = a.ArtInstance.GetComponentInChildren<ChainScoring>()!;
        ChainScoring chainB = b.ArtInstance.GetComponentInChildren<ChainScoring>()!;
        // The link must be held at both ends; a one-sided link would let a chain be counted from
        // one farm but not from the other.
        Assert.Contains(chainA, chainB.NeighbouringChains!);
        Assert.Contains(chainB, chainA.NeighbouringChains!);
    }

    [GameFact]
    public void A_lighthouse_held_beside_a_fisher_scores_it_through_the_cone_of_its_lamp()
    {
        _game.StartNewHighScoreGame();
        Vector3 fisher = _game.FindGroundPoint();
        Assert.True(_game.Place("Fisher", fisher));
        Building placedFisher = _game.Buildings.Buildings[^1];

        BuildingSetting lighthouse = GameContent.Database.Find<BuildingSetting>("Lighthouse")!;
        var tool = new BuildingTool(GameContent.Database.GetSingle<BuildingToolSettings>(), lighthouse);
        _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));
        List<Building> scored = [];
        bool cone = false;
        // The handler copies the score results at the moment of placing, so the asserts below do
        // not depend on what the tool's state holds after that.
        tool.OnBuildingPlaced += _ =>
        {
            scored.AddRange(tool.State!.PositiveScoreBuildings);
            cone = tool.State.ScoreShapes.Any(s => s is ScoreCone);
        };

        Vector3[] sides = [new(4f, 0f, 0f), new(-4f, 0f, 0f), new(0f, 0f, 4f), new(0f, 0f, -4f)];
        Assert.True(sides.Any(side => _game.PlaceWith(tool, fisher + side)), "no spot beside the fisher took the lighthouse");
        Assert.True(cone, "the preview carried no cone");
        Assert.Contains(placedFisher, scored);
    }
}
