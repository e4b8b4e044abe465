/*
 * Adds up the total score of a building preview and publishes it to the tool state and the type's
 * events. ComputeTotal resets the type's lists, gathers base, scatter, wall, area and shape
 * points, then runs the steps that read what those left behind. The order matters: area scoring
 * fills the tracking list and parks spirit carriers, the spirit check moves the parked ones into
 * tracking, and the sacred rock and twin terms read the finished list.
 */
using Ovra.Code.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Utility;
using Ovra.Engine.Physics;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Buildings;

/// <summary>The total of a placement preview, term by term, as the building tool recomputes it each frame.</summary>
public static class PlacementScoring
{
    /// <summary>
    /// Computes the total of a preview of <paramref name="type"/>, fills the preview's positive and negative lists,
    /// raises the neighbours' popups and stores the total in <see cref="BuildingToolState.LastScore"/>.
    /// </summary>
    public static int ComputeTotal(BuildingSetting type, BuildingToolState state)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(state);
        if (state.Transform == null)
        {
            throw new InvalidOperationException("The building tool's state has no preview transform.");
        }

        // These come before any scoring: entries left from the last call would count as neighbours
        // of this one, and WallScore may already park a gate.
        type.ResetScoreTrackingList();
        type.ResetSpecialScoring();
        type.ResetSpiritScoreTracker();

        int a = type.UseTradingPostScore ? RootManager.GetManager<ScoreManager>().CurrentTradingPostScore : type.BaseScore;
        if (state.AllScoring)
        {
            a += state.AllScoringBaseScoreDelta;
        }

        if (LevelGenerationManager.CurrentBiome == BiomeType.Tundra)
        {
            a += type.WinterScoreBonus;
        }

        a += ScatterScore(type);
        a += WallScore(type, state);

        if (type.UseUniqueScoring)
        {
            // GetScore gives unique bonuses only while a tracker exists, so it starts before the
            // first area. It spans all areas and shapes, so a type met again in a second area
            // earns the repeat bonus.
            type.StartTrackingDuplicatesScoreBuildings();
        }

        // The preview's own colliders would otherwise be found by the overlaps and rays below.
        SetCollidersEnabled(state.Colliders, false);
        state.StartNewScoreLists();
        try
        {
            a += AreaScores(type, state);
            foreach (BaseScoreShape shape in state.ScoreShapes)
            {
                a += shape.GetScore(type, state, state.AreaModifier, state.AreaConeModifier);
            }
        }
        finally
        {
            // In a finally block, so an exception such as a missing curve does not leave the
            // preview without colliders or the tracker running.
            SetCollidersEnabled(state.Colliders, true);
            if (type.UseUniqueScoring)
            {
                type.EndDuplicateScoreBuildings();
            }
        }

        // Reads the tracking list, so it must follow the areas. Parked spirit carriers join that
        // list only in the next step and are not seen here.
        a += ChainScore(type, state);
        int spirit = type.HandleSpiritScoreCheck(state.Transform.Position, out Building? spiritBuilding);
        state.HoveredSpiritBuilding = spiritBuilding;
        DecideSacredRocks(type, state.ScoreMultiplier);

        // The twins' term stays outside the multiplier, and the cast drops the fraction: with a
        // multiplier of 1.5, 7 points in the brackets and 4 from twins, the total is 10 + 4 = 14.
        int total = type.GetTotalPlacedScore() + (int)(state.ScoreMultiplier * (a + spirit + state.BuildingBarScoreAmount));
        state.LastScore = total;
        type.RaiseNewTotalScore(total, state.PreviewModifier);
        // Sacred rock rewards are added for the display alone; LastScore and the returned total
        // leave them out.
        type.RaisePreviewUIScore(total + type.GetSpecialScoring());
        return total;
    }

    private static int ScatterScore(BuildingSetting type)
    {
        foreach (BuildingToolValidator rule in type.PlacementRules)
        {
            // The first scattering rule decides, and later ones are not asked.
            if (rule is IScatterScoring scatter)
            {
                return scatter.GetScore(type);
            }
        }

        return 0;
    }

    private static int WallScore(BuildingSetting type, BuildingToolState state)
    {
        IWallScoring? wall = state.Building?.GetComponent<IWallScoring>();
        if (wall == null)
        {
            return 0;
        }

        int w = wall.GetScore(type);
        // The wall's points are already in w, so the gate is parked with 0: it can win the spirit
        // bonus without being paid twice.
        if (w > 0 && wall.GateBuilding is { } gate && type.CanGetSpirit && ScoringServices.Spirits is { } spirits && spirits.HaveSpirit(gate))
        {
            type.AddSpiritScore(gate, gate.Transform.Position, 0);
        }

        return w;
    }

    private static int AreaScores(BuildingSetting type, BuildingToolState state)
    {
        int sum = 0;
        foreach (ScoreArea area in type.ScoreAreas)
        {
            // An area type without a case adds nothing. Only the radius areas are widened by the
            // area modifier.
            switch (area.Type)
            {
                case ScoreAreaType.Radius:
                    sum += type.GetScoreFromRadius(area, type, state, state.BuildingMask, state.AreaModifier);
                    break;
                case ScoreAreaType.HeightPreferGround:
                case ScoreAreaType.HeightPreferSky:
                    sum += type.GetScoreFromHeight(area, state.Transform!.Position);
                    break;
                case ScoreAreaType.ViewPreferFree:
                case ScoreAreaType.ViewPreferObstructed:
                    sum += type.GetScoreFromView(area, state.Transform!.Position);
                    break;
                case ScoreAreaType.SurfaceFeelers:
                    sum += type.GetScoreFromSurface(area, state.Transform!.Position, state.Transform);
                    break;
            }
        }

        return sum;
    }

    private static int ChainScore(BuildingSetting type, BuildingToolState state)
    {
        ChainScoring? chain = state.Building?.GetComponent<ChainScoring>();
        if (chain == null)
        {
            return 0;
        }

        using PooledHashset<Building> inRange = PooledHashset<Building>.Get();
        if (type.ScoreTracking is { } tracking)
        {
            foreach ((Building building, int _) in tracking)
            {
                // Only neighbours of the placed type can extend the chain. The set keeps a
                // building once even when several areas tracked it.
                if (ReferenceEquals(building.Setting, type))
                {
                    inRange.Add(building);
                }
            }
        }

        using PooledHashset<BuildingReference> visited = PooledHashset<BuildingReference>.Get();
        return chain.GetScoreFromTool(type, visited, inRange, true);
    }

    /// <summary>
    /// Asks once per sacred rock whether this placement completes it, with the amount its bonus event will carry:
    /// everything the rock gave in this computation, times the score multiplier.
    /// </summary>
    private static void DecideSacredRocks(BuildingSetting type, float scoreMultiplier)
    {
        if (ScoringServices.SacredRocks is not { } rocks || type.ScoreTracking is not { Count: > 0 } tracking)
        {
            return;
        }

        using PooledDictionary<Building, int> given = PooledDictionary<Building, int>.Get();
        foreach ((Building building, int score) in tracking)
        {
            // Summed before multiplying, so the fraction is dropped once: two entries of 3 at 1.5
            // give 9, where separate casts would give 4 + 4 = 8.
            given[building] = given.GetValueOrDefault(building) + score;
        }

        foreach ((Building building, int _) in tracking)
        {
            // Remove succeeds at a building's first entry and fails at later ones, so each
            // building is asked about once, in tracking order.
            if (!given.Remove(building, out int score) || !rocks.BuildingIsSacredRockAndWillExplode(building, (int)(score * scoreMultiplier)))
            {
                continue;
            }

            int reward = rocks.SacredRockScoreReward;
            type.AddSpecialScoring(reward);
            type.RaiseSpecialScorePreview(new ScoreEventInfo { Score = reward, CenterPosition = building.Transform.Position + new System.Numerics.Vector3(0f, building.Height, 0f) });
        }
    }

    private static void SetCollidersEnabled(List<Collider> colliders, bool enabled)
    {
        foreach (Collider collider in colliders)
        {
            collider.Enabled = enabled;
        }
    }
}
