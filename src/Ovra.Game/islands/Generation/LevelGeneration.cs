using System.Buffers;
using System.Numerics;
using System.Text;
using Ovra.Core;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Island.Generation;

/// <summary>
/// The root of a level template. Drives its scatter generators in two phases (those that need no surface, then
/// those that do, one per call so physics can sync between them), keeps the blockers they place and surveys the
/// finished island's bounds.
/// </summary>
public sealed class LevelGeneration : Component
{
    private const float SURVEY_HEIGHT = 1000f;

    // A slice of the bounds grid costs about a millisecond headless; the window's software renderer shares the CPU.
    private const int SURVEY_RAYS_PER_FRAME = 1800;

    private float _levelGenerationSize = 100f;
    private IslandSettings _islandSettings = new();
    private bool _leylines;
    private bool _sacredRock;
    private int _levelIndexType = -1;
    private int _extraLimitAmount = 10000;

    private IslandGeneration[]? _islandGenerations;
    private List<IslandGeneration> _islandGenerationQue = new();
    private List<BlockerAsset> _blockers = new();
    private int _seed;
    private StringBuilder _generationInfo = new();

    public float IslandGenerationSize { get => _levelGenerationSize; set => _levelGenerationSize = value; }

    public IslandSettings IslandSettings { get => _islandSettings; set => _islandSettings = value; }

    public bool Leylines { get => _leylines; set => _leylines = value; }

    public bool SacredRock { get => _sacredRock; set => _sacredRock = value; }

    public int LevelIndexType { get => _levelIndexType; set => _levelIndexType = value; }

    public int ExtraLimitAmount { get => _extraLimitAmount; set => _extraLimitAmount = value; }

    public int Seed => _seed;

    /// <summary>What is left of the level-wide extra-try budget of the running generation.</summary>
    public int ExtraLimitCurrent { get; set; }

    public string GenerationInfo => _generationInfo.ToString();

    public IReadOnlyList<BlockerAsset> Blockers => _blockers;

    /// <summary>The level id: the object-name hash of the template's name.</summary>
    public int GetPrefabID() => ObjectNameHash.Compute(Name);

    /// <summary>First phase: runs every generator that needs no surface; queues the rest.</summary>
    public async Task Generate(BiomeType currentBiome, List<(Vector3 Position, float Weight)> avgPositions, int seed)
    {
        _seed = seed;
        ExtraLimitCurrent = _extraLimitAmount;
        _islandGenerationQue.Clear();
        var found = new List<IslandGeneration>();
        SceneObject.GetComponentsInChildren(found);
        _islandGenerations = found.ToArray();
        foreach (IslandGeneration generator in _islandGenerations)
        {
            generator.BindDistanceRules(_islandGenerations);
        }

        foreach (IslandGeneration generator in _islandGenerations)
        {
            if (generator.NeedSurface || generator.ParentNeedSurface())
            {
                _islandGenerationQue.Add(generator);
                continue;
            }

            await generator.Generate(this, currentBiome, avgPositions);
            AddReadOut(generator);
            await GenerationFrames.Next();
        }
    }

    /// <summary>Second phase: runs the next queued generator; true when none is left.</summary>
    public async Task<bool> GenerateAssets(BiomeType currentBiome, List<(Vector3 Position, float Weight)> avgPositions, int seed)
    {
        _seed = seed;
        if (_islandGenerationQue.Count == 0)
        {
            return true;
        }

        IslandGeneration generator = _islandGenerationQue[0];
        _islandGenerationQue.RemoveAt(0);
        await generator.Generate(this, currentBiome, avgPositions);
        AddReadOut(generator);
        return _islandGenerationQue.Count == 0;
    }

    /// <summary>The island's bounds against the building registry's masks.</summary>
    public Task<Bounds> CalculateBounds(IslandBoundsSetting settings) =>
        CalculateBounds(settings, IslandLayers.BUILDING_MASK, IslandLayers.ALL_SURFACES);

    /// <summary>
    /// Casts a grid of rays straight down, clusters the land hits (points within two grid steps join a cluster),
    /// and returns the box over every cluster large enough, plus the building hits, padded. The grid is cast a
    /// slice per frame so no frame of the loading screen carries the whole survey.
    /// </summary>
    public async Task<Bounds> CalculateBounds(IslandBoundsSetting settings, int buildingMask, int allSurfaces)
    {
        if (GameState.GameMode == GameMode.Sandbox)
        {
            return new Bounds(Vector3.Zero, settings.SandboxBoundsSize);
        }

        int w = (int)((settings.AreaEnd.X - settings.AreaStart.X) / settings.StepSize);
        int rows = (int)((settings.AreaEnd.Y - settings.AreaStart.Y) / settings.StepSize);
        int n = Math.Max(0, w * rows);
        using PooledList<Vector3> surfacePoints = PooledList<Vector3>.Get();
        using PooledList<Vector3> buildingPoints = PooledList<Vector3>.Get();
        int mask = buildingMask | allSurfaces;
        Vector3[] origins = ArrayPool<Vector3>.Shared.Rent(SURVEY_RAYS_PER_FRAME);
        RaycastHit[] hits = ArrayPool<RaycastHit>.Shared.Rent(SURVEY_RAYS_PER_FRAME);
        try
        {
            for (int first = 0; first < n; first += SURVEY_RAYS_PER_FRAME)
            {
                if (first > 0)
                {
                    await GenerationFrames.Next();
                }

                int count = Math.Min(SURVEY_RAYS_PER_FRAME, n - first);
                for (int k = 0; k < count; k++)
                {
                    // x runs along each row, z steps with the row, whatever the shape of the area.
                    int i = first + k;
                    float x = settings.AreaStart.X + ((i % w) * settings.StepSize);
                    float z = settings.AreaStart.Y + ((i / w) * settings.StepSize);
                    origins[k] = new Vector3(x, SURVEY_HEIGHT, z);
                }

                // The slice's rays are independent, so they run side by side; the points are gathered in grid order.
                Physics.RaycastBatch(origins, count, -Vector3.UnitY, hits, SURVEY_HEIGHT, mask);
                GatherSurveyHits(hits, count, buildingMask, surfacePoints, buildingPoints);
            }
        }
        finally
        {
            ArrayPool<Vector3>.Shared.Return(origins);
            ArrayPool<RaycastHit>.Shared.Return(hits, true);
        }

        Bounds island = ClusterBounds(surfacePoints, settings.StepSize * 2f, settings.BoundsSizeLimitToInclude);
        if (settings.IncludeBuildings)
        {
            foreach (Vector3 point in buildingPoints)
            {
                island.Encapsulate(point);
            }
        }

        island.Size += settings.Padding;
        if (settings.UniformSize)
        {
            Vector3 size = island.Size;
            float side = MathF.Max(size.X, size.Z);
            island.Size = new Vector3(side, size.Y, side);
        }

        return island;
    }

    private static void GatherSurveyHits(RaycastHit[] hits, int count, int buildingMask, List<Vector3> surfacePoints, List<Vector3> buildingPoints)
    {
        for (int i = 0; i < count; i++)
        {
            RaycastHit hit = hits[i];
            if (hit.SceneObject == null)
            {
                continue;
            }

            int layer = hit.SceneObject.Layer;
            if (layer == IslandLayers.WATER_LAYER)
            {
                continue;
            }

            if ((buildingMask & (1 << layer)) != 0)
            {
                buildingPoints.Add(hit.Point);
            }
            else
            {
                surfacePoints.Add(hit.Point);
            }
        }
    }

    /// <summary>Removes the blockers and everything the generators made.</summary>
    public void FullClean()
    {
        _blockers.Clear();
        if (_islandGenerations == null)
        {
            return;
        }

        foreach (IslandGeneration generator in _islandGenerations)
        {
            if (Component.IsNullOrDestroyed(generator))
            {
                Log.Warning("Island was null");
                continue;
            }

            generator.FullClean();
        }

        _islandGenerations = null;
    }

    /// <summary>The property offered with this template: never the active one, never None.</summary>
    public IslandProperties GetRandomProperties(IslandProperties activeIslandProperty)
    {
        float r = GlobalRandom.Value;
        bool leyline = _leylines && activeIslandProperty != IslandProperties.Leyline;
        bool sacredRock = _sacredRock && activeIslandProperty != IslandProperties.SacredRock;
        if (r > 0.5f)
        {
            if (leyline)
            {
                return IslandProperties.Leyline;
            }

            if (sacredRock)
            {
                return IslandProperties.SacredRock;
            }

            return activeIslandProperty == IslandProperties.Stellar ? IslandProperties.Aurora : IslandProperties.Stellar;
        }

        if (sacredRock)
        {
            return IslandProperties.SacredRock;
        }

        if (leyline)
        {
            return IslandProperties.Leyline;
        }

        return activeIslandProperty == IslandProperties.Aurora ? IslandProperties.Stellar : IslandProperties.Aurora;
    }

    public bool InsideBlocker(Vector3 position, float extraRange)
    {
        foreach (BlockerAsset blocker in _blockers)
        {
            if (Vector3.Distance(position, blocker.Position) < blocker.Range + extraRange)
            {
                return true;
            }
        }

        return false;
    }

    public void AddBlocker(Vector3 position, float range) => _blockers.Add(new BlockerAsset { Position = position, Range = range });

    internal static Bounds ClusterBounds(List<Vector3> points, float joinDistance, float sizeLimit)
    {
        Bounds island = default;
        bool empty = true;
        while (points.Count > 0)
        {
            Vector3 p = points[^1];
            points.RemoveAt(points.Count - 1);
            var cluster = new Bounds(p, Vector3.Zero);
            bool merged = true;
            while (merged)
            {
                merged = false;
                for (int i = points.Count - 1; i >= 0; i--)
                {
                    Vector3 q = points[i];
                    Vector3 nearest = cluster.ClosestPoint(q);
                    float dx = nearest.X - q.X;
                    float dz = nearest.Z - q.Z;
                    if ((dx * dx) + (dz * dz) < joinDistance * joinDistance)
                    {
                        cluster.Encapsulate(q);
                        points.RemoveAt(i);
                        merged = true;
                    }
                }
            }

            if (cluster.Size.X + cluster.Size.Z >= sizeLimit)
            {
                if (empty)
                {
                    island = cluster;
                    empty = false;
                }
                else
                {
                    island.Encapsulate(cluster);
                }
            }
        }

        return island;
    }

    private void AddReadOut(IslandGeneration generator)
    {
        if (generator.AssetEval() && (generator.Name.Contains("Trees", StringComparison.Ordinal) || generator.Name.Contains("Flowers", StringComparison.Ordinal)))
        {
            _generationInfo.Append('\n').Append(generator.Name).Append(' ').Append(generator.GetEvalText());
        }
    }
}
