using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Buildings;
using Ovra.Content.Settings;
using Ovra.Core.Animation;
using Ovra.Core.AssetManagement;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Code.Core.Utility;
using Ovra.Core.SaveLoad;
using Ovra.BurnCards;
using Ovra.Engine.Assets;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Rendering;
using Ovra.Island;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.Tools.BuildingToolPlacements;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Benchmarks.Tools;

/// <summary>
/// One headless frame of the building tool with its preview held and dragged round a circle that cuts through a
/// town of 300, 1,000 or 5,000 buildings: validation with the slide search, snap points, the score with 30-odd neighbours in reach
/// and the outline update. The baseline is the same frame with no tool open.
/// </summary>
[MemoryDiagnoser]
public class BuildingToolFrameBenchmark
{
    private const int PATH_POINTS = 240;
    private const int COLUMNS = 20;
    private const float SPACING = 5f;
    private const float PATH_RADIUS = 4f;

    private ToolBenchIsland _island = null!;
    private BuildingTool? _tool;
    private Vector3 _cameraPosition;

    /// <summary>Whether an invalid preview searches for a close valid spot every frame (the costliest case).</summary>
    [Params(false, true)]
    public bool SlideWhileInvalid { get; set; }

    [Params(300, 1000, 5000)]
    public int Buildings { get; set; }

    [GlobalSetup(Target = nameof(ToolFrame))]
    public void SetupTool() => Setup(true);

    [GlobalSetup(Target = nameof(FrameWithoutTool))]
    public void SetupBaseline() => Setup(false);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_island.Camera.Transform.Position != _cameraPosition)
        {
            throw new InvalidOperationException("The camera moved while the preview was dragged; the frames were not alike.");
        }

        _island.Destroy(100 + Buildings);
    }

    [Benchmark]
    public void ToolFrame() => Step();

    [Benchmark(Baseline = true)]
    public void FrameWithoutTool() => Step();

    private void Step() => _island.Step();

    private void Setup(bool withTool)
    {
        PlayerPreferences.SetInt(OutlineManager.BUILDING_OUTLINE_KEY, (int)OutlineMode.Affected);
        _island = new ToolBenchIsland(30f);

        var guids = new GuidManagerSettings();
        var grounded = new ValidateGrounded();
        var overlap = new ValidateAgainstBuildings { BuildingMask = 1 << BuildingManager.BUILDING_LAYER };
        var curve = new ScriptableCurve { Curve = Curve.Linear(0f, 1f, 1f, 0f) };
        BuildingSetting[] town = [TownTypes.Type("House"), TownTypes.Type("Shed"), TownTypes.Type("Well"), TownTypes.Type("Tree"), TownTypes.Type("Wall")];
        town[3].IsEnviromental = true;
        BuildingSetting hall = TownTypes.Type("Hall");
        hall.BaseScore = 3;
        hall.UseUniqueScoring = true;
        hall.UniqueBonus = 2;
        hall.UniqueRepeatBonus = 1;
        hall.MaxDistanceClose = 12f;
        hall.ScoreCurveClose = curve;
        hall.ScoreAreas = [new ScoreArea { Type = ScoreAreaType.Radius, Radius = 12f }];
        hall.ScoreMatrix =
        [
            new ScoreMatrixEntry { Building = town[0], Type = ScoreMatrixType.InRange, Score = 2 },
            new ScoreMatrixEntry { Building = town[1], Type = ScoreMatrixType.LineOfSight, Score = 3 },
            new ScoreMatrixEntry { Building = town[2], Type = ScoreMatrixType.DistancePreferClose, Score = 5 },
            new ScoreMatrixEntry { Building = town[4], Type = ScoreMatrixType.InRange, Score = -4 },
        ];
        foreach (BuildingSetting type in town.Append(hall))
        {
            type.PlacementRules = [grounded, overlap];
            guids.ScriptableObjectsWithGuids.Add(type);
        }

        BuildingToolSettings settings = ToolBenchIsland.ToolSettings();
        settings.BuildingNeedToBeValidBeforeSnapping = !SlideWhileInvalid;
        _island.Start(() => _island.BuildingToolManagers(guids));

        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        int placed = 0;
        for (int row = 0; placed < Buildings; row++)
        {
            for (int column = 0; column < COLUMNS && placed < Buildings; column++)
            {
                var position = new Vector3((column - 9.5f) * SPACING, 0f, (row - (Buildings / COLUMNS / 2f)) * SPACING);
                BuildingSetting type = placed % 15 == 0 ? hall : town[placed % town.Length];
                registry.Create(type, 0, 0, default, true, -1, position, Vector3.One, new Vector3(0f, 90f * (placed % 4), 0f));
                placed++;
            }
        }

        _island.LayPath(PATH_POINTS, PATH_RADIUS, 0f);

        if (withTool)
        {
            _tool = new BuildingTool(settings, hall);
            _island.HoldAtPathStart(_tool, 1.5f);
        }

        _island.WarmPath();
        _cameraPosition = _island.Camera.Transform.Position;
    }
}
