/*
 * Scatters copies of assets around a centre, or around every copy of a parent generator. For each
 * copy, Generate calls MakeCopy, which creates the object, lets TryLoop search for a spot, and
 * hands a success to Place and then Record. BindDistanceRules has to run before Generate for
 * distance rules to apply, and a parent or rule target must have generated first for its copies to
 * count. The steps share scratch lists and fields, so one generator can run only one generation at
 * a time. FullClean removes what a run placed.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Environment;

namespace Ovra.Island.Generation;

/// <summary>
/// A scatter generator inside a level template: makes a random number of copies of its assets, finds each a spot by
/// random sampling (box, disc or density texture) and physics tests, turns and scales it, and records it. The order
/// of its draws from the level generator is fixed, so a seed always gives the same island.
/// </summary>
public sealed class IslandGeneration : Component
{
    private const int DEFAULT_LAYER = 0;

    /// <summary>
    /// Directions of the four side rays that SurfaceTest casts around a candidate.
    /// </summary>
    private static readonly Vector3[] ExtraLayerCheck = { -Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };

    private IslandGenerationData _data = new();
    private IslandGeneration? _parentTarget;
    /// <summary>
    /// A private copy of the data's rules, with their targets resolved by BindDistanceRules; empty
    /// until then.
    /// </summary>
    private IslandDistanceLimit[] _minDistanceFromIslands = Array.Empty<IslandDistanceLimit>();

    /// <summary>
    /// Marker of the copy made last, whether or not it found a spot. Other generators measure their
    /// distance rules against it.
    /// </summary>
    private EnviromentReference? _createdAsset;
    /// <summary>
    /// Holds placed copies only. Child generators index it by centre number, so its order must not
    /// change while they run.
    /// </summary>
    private List<EnviromentReference> _multipleCreatedAssets = new();
    /// <summary>
    /// Children that may have been detached from their copy, and so would outlive it if not listed
    /// here for FullClean.
    /// </summary>
    private List<SceneObject> _looseObjects = new();
    private List<AssetTransformSettings> _transformSettings = new();
    private List<Collider> _colliders = new();
    private List<MeshRenderer> _renderers = new();
    private List<Hideable> _hideables = new();
    /// <summary>
    /// The object hit by the latest surface ray on an allowed layer, kept so that
    /// AttachToRisingIsland knows what the copy stands on.
    /// </summary>
    private SceneObject? _surfaceHit;
    private float _islandGenerationSize;
    private bool _usedMaxLoops;
    private bool _assetWasNotEnviromentReference;
    private bool _didNotSpawn;
    private int _layerMask;
    /// <summary>
    /// Counts tries across copies and runs, so many short searches also add up to a frame wait.
    /// </summary>
    private int _currentSleepTimer;
    private int _sleepTimer = 400;
    private int _maxTries = 1000;
    /// <summary>
    /// Counts the extra tries taken beyond the normal budget. Generate does not reset it, so the
    /// limit spans every run of this component.
    /// </summary>
    private int _globalTriesUsed;
    private float _amountScale = 1f;
    private int _failCounter;
    private int _tryAmount;
    private int _tryGot;
    /// <summary>
    /// Set for the current copy once texture sampling has used up its tries; Offset then samples a
    /// plain disc.
    /// </summary>
    private bool _maxTextureFailed;

    /// <summary>The sandbox's vegetation amounts; read only in the sandbox mode.</summary>
    public static float TreeScale { get; set; } = 1f;

    public static float FlowerScale { get; set; } = 1f;

    public static float GrassScale { get; set; } = 1f;

    public IslandGenerationData Data
    {
        get => _data;
        set => _data = value;
    }

    /// <summary>The generator whose copies are this one's centres.</summary>
    public IslandGeneration? ParentTarget
    {
        get => _parentTarget;
        set => _parentTarget = value;
    }

    public bool NeedSurface => _data.NeedSurface;

    public bool UsedMaxLoops => _usedMaxLoops;

    public bool AssetWasNotEnviromentReference => _assetWasNotEnviromentReference;

    /// <summary>A property marker of this generator did not belong on the island; distance rules against it pass.</summary>
    public bool DidNotSpawn => _didNotSpawn;

    /// <summary>The markers of every copy placed in the last run, in order.</summary>
    public IReadOnlyList<EnviromentReference> CreatedAssets => _multipleCreatedAssets;

    public int FailCounter => _failCounter;

    public bool ParentNeedSurface() => _parentTarget != null && _parentTarget.NeedSurface;

    /// <summary>
    /// True when the last run placed fewer copies than it asked for.
    /// </summary>
    public bool AssetEval() => _tryGot < _tryAmount;

    public string GetEvalText() => _tryGot + "/" + _tryAmount;

    public void SetAmountScale(float scale) => _amountScale = scale;

    /// <summary>Binds the distance rules to the generators of the same level by their object names.</summary>
    public void BindDistanceRules(IReadOnlyList<IslandGeneration> levelGenerators)
    {
        // The array belongs to the data asset and its elements are structs, so cloning it keeps
        // the targets bound below out of the authored data.
        _minDistanceFromIslands = (IslandDistanceLimit[])_data.MinDistanceFromIslands.Clone();
        for (int i = 0; i < _minDistanceFromIslands.Length; i++)
        {
            string name = _minDistanceFromIslands[i].TargetIslandName;
            // A name with no match leaves the target null, and DistanceTest skips such a rule.
            _minDistanceFromIslands[i].TargetIsland = null;
            foreach (IslandGeneration generator in levelGenerators)
            {
                if (generator.Name == name)
                {
                    _minDistanceFromIslands[i].TargetIsland = generator;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Runs the whole scatter and adds weighted points to avgPositions for the larger copies.
    /// Results of the previous run are forgotten here, not destroyed, so call FullClean first if
    /// its objects should go.
    /// </summary>
    public async Task Generate(LevelGeneration levelGeneration, BiomeType currentBiome, List<(Vector3 Position, float Weight)> avgPositions)
    {
        _failCounter = 0;
        // Without an explicit layer choice the rays see every layer except layer 0.
        _layerMask = _data.CheckOnlyLayers != 0 ? _data.CheckOnlyLayers : ~(1 << DEFAULT_LAYER);
        if (_data.EnviromentSelection.Count == 0 && _data.BiomeEnvironmentCollection == null)
        {
            return;
        }

        _tryAmount = 0;
        _tryGot = 0;
        _islandGenerationSize = levelGeneration.IslandGenerationSize;
        _multipleCreatedAssets.Clear();
        _looseObjects.Clear();

        // Drawn once, so every centre gets the same number of copies. The cast drops the fraction:
        // a scale of 0.5 on an amount of 5 gives 2.
        int amount = (int)(_amountScale * _data.Amount.GetLevelRandomInclude());
        // A parent that placed nothing gives zero centres, and so no copies here.
        int centres = _parentTarget != null ? _parentTarget._multipleCreatedAssets.Count : 1;
        for (int j = 0; j < centres; j++)
        {
            _usedMaxLoops = false;
            _tryAmount += amount;
            for (int k = 0; k < amount; k++)
            {
                // False ends the run for all remaining centres, not just for this one.
                if (!await MakeCopy(levelGeneration, currentBiome, avgPositions, j))
                {
                    return;
                }
            }
        }
    }

    /// <summary>Destroys every copy and loose child this generator made.</summary>
    public void FullClean()
    {
        foreach (EnviromentReference marker in _multipleCreatedAssets)
        {
            // Something else may have destroyed a copy already; it is skipped with a warning so
            // that the rest still gets cleaned.
            if (Component.IsNullOrDestroyed(marker))
            {
                Log.Warning("createdAsset was null");
                continue;
            }

            SceneObject.Destroy(marker.SceneObject);
        }

        _multipleCreatedAssets.Clear();
        foreach (SceneObject loose in _looseObjects)
        {
            if (SceneObject.IsNullOrDestroyed(loose))
            {
                Log.Warning("looseAssets was null");
                continue;
            }

            SceneObject.Destroy(loose);
        }

        _looseObjects.Clear();
    }

    /// <summary>Makes one copy; false when the run must end (an asset without marker, or one the biome excludes).</summary>
    private async Task<bool> MakeCopy(LevelGeneration level, BiomeType biome, List<(Vector3 Position, float Weight)> avgPositions, int j)
    {
        // Each copy starts again with the texture, even if the previous one had to give it up.
        _maxTextureFailed = false;
        // Index -1 asks for a random variant. A null result, from a missing collection or an empty
        // entry, falls through to the plain list.
        SceneObject? asset = _data.BiomeEnvironmentCollection?.GetAsset(biome, -1, false);
        if (asset == null)
        {
            if (_data.EnviromentSelection.Count == 0)
            {
                throw new InvalidOperationException($"The generator '{Name}' has no asset for the biome {biome} and no plain asset list.");
            }

            asset = _data.EnviromentSelection[LRand.Range(0, _data.EnviromentSelection.Count)]
                ?? throw new InvalidOperationException($"The generator '{Name}' has an empty entry in its asset list.");
        }

        SceneObject instance = new Template(asset).Instantiate();
        instance.SetActive(true);
        // The copy's own colliders would catch the rays that look for ground, so they stay off
        // until Record enables them again.
        if (_data.NeedSurface)
        {
            SetColliders(instance, false);
        }

        EnviromentReference? marker = instance.GetComponent<EnviromentReference>();
        if (marker == null)
        {
            _assetWasNotEnviromentReference = true;
            SceneObject.DestroyImmediate(instance);
            return false;
        }

        _assetWasNotEnviromentReference = false;
        _createdAsset = marker;
        // The mask keeps the biome bits that are not ignored. For Lava (64) and an ignore set of
        // Desert and Lava (80) nothing remains, so the run ends.
        if ((biome & ~marker.IgnoreBiome) == 0 || (biome & ~_data.IgnoreBiome) == 0)
        {
            instance.SetActive(false);
            return false;
        }

        // This generator has its own seed, so its draws do not shift the level's sequence. It
        // depends on the level seed and the running asset index, which makes the result
        // repeatable.
        var variation = new Random(level.Seed + LevelGenerationManager.LevelAssetIndex);
        SimpleGenerator.GenerateAll(instance, 0, variation);

        _transformSettings.Clear();
        instance.GetComponentsInChildren(_transformSettings);
        foreach (AssetTransformSettings settings in _transformSettings)
        {
            // Must come before placing, because it records the scale and local position that Apply
            // later moves back towards.
            settings.Initialized();
        }

        var sample = new Sample { Counter = _maxTries + _data.AddMaxTries, TextureValue = 1f };
        _usedMaxLoops = false;
        await TryLoop(level, j, sample);

        // Rotation and scale are drawn even when the search failed. Moving these draws below the
        // failure check would change every later draw, and so the island of a given seed.
        float yaw = LRand.Range(_data.RotationY.Min, _data.RotationY.Max);
        if (_data.RotationStep != 0f)
        {
            // Snaps to whole steps counted from the minimum: with a minimum of 0 and a step of 90,
            // a yaw of 130 becomes 90.
            yaw = _data.RotationY.Min + (_data.RotationStep * MathF.Round((yaw - _data.RotationY.Min) / _data.RotationStep, MidpointRounding.ToEven));
        }

        Vector3 scale = _data.Scale.GetRandomScale();
        // A copy without a spot is switched off and counted as a failure; returning true lets the
        // run go on with the next one.
        if (_usedMaxLoops)
        {
            _failCounter++;
            instance.SetActive(false);
            return true;
        }

        Place(level, instance, marker, j, sample, yaw, scale);
        Record(instance, marker, avgPositions);
        return true;
    }

    /// <summary>
    /// Draws candidates until one passes all tests and leaves it in sample.Candidate. Running out
    /// of tries sets _usedMaxLoops, which makes MakeCopy drop the copy. Each test that fails early
    /// also skips the draws after it, so the order of the tests is part of what a seed produces.
    /// </summary>
    private async Task TryLoop(LevelGeneration level, int j, Sample sample)
    {
        float size = _islandGenerationSize;
        while (sample.Counter > 0)
        {
            sample.Counter--;
            _currentSleepTimer++;
            // Gives a frame back to the game after more than 400 tries; the wait restores the
            // global random state, so it does not alter the island.
            if (_currentSleepTimer > _sleepTimer)
            {
                _currentSleepTimer = 0;
                await GenerationFrames.Next();
            }

            if (sample.Counter <= 0)
            {
                level.ExtraLimitCurrent--;
                _globalTriesUsed++;
                // Once the budget is spent, single extra tries come from a limit shared through
                // the level. Setting the counter to 1 buys exactly one more pass, as long as the
                // shared limit is at least 1 and this generator has used fewer than _maxTries
                // extras.
                if (level.ExtraLimitCurrent >= 1 && _globalTriesUsed < _maxTries)
                {
                    sample.Counter = 1;
                }
                else if (_data.TexturePlacement != null && !_maxTextureFailed)
                {
                    // The texture gave no spot, so the search restarts with a fresh budget on the
                    // disc that Offset uses once this flag is set.
                    _maxTextureFailed = true;
                    _usedMaxLoops = false;
                    sample.Counter = _maxTries;
                }
                else
                {
                    _usedMaxLoops = true;
                }
            }

            Vector3 candidate = BasePoint(j, Offset(size, ref sample.TextureValue), out sample.CentreReference);
            if (_data.NeedSurface)
            {
                if (!SurfaceTest(candidate, out float hitHeight))
                {
                    continue;
                }

                // Without KeepY the sampled height is replaced by the ground's height. Either way
                // a further height draw, scaled by the island size, is added on top.
                candidate.Y = (_data.KeepY ? candidate.Y : hitHeight) + (LRand.Range(_data.DistanceY.Min, _data.DistanceY.Max) * size);
            }

            MinMax band = _data.ClampOutsideY;
            // Pushes heights out of the band to its nearer edge: for 0 to 10, a height of 3
            // becomes 0 and 7 becomes 10. The exact middle goes to the upper edge.
            if (band.Min < candidate.Y && candidate.Y < band.Max)
            {
                candidate.Y = candidate.Y - band.Min < band.Max - candidate.Y ? band.Min : band.Max;
            }

            // A generator that blocks others passes its own blocking range as well; the others
            // pass 0.
            if (!DistanceTest(candidate) || level.InsideBlocker(candidate, _data.IsBlocker ? _data.BlockingRange : 0f))
            {
                continue;
            }

            sample.Candidate = candidate;
            AttachToRisingIsland();
            return;
        }
    }

    /// <summary>A copy standing on a rising island (or on its scenery) rides it.</summary>
    private void AttachToRisingIsland()
    {
        // Buildings and submerged islands themselves are left out, as is any generator that does
        // not test for ground, since it has no surface hit to go by.
        if (!_data.NeedSurface || _data.Submerged.Submerged || _surfaceHit == null || _createdAsset == null || _createdAsset.BuildingReference != null
            || !RootManager.HasInstance || RootManager.FindManager<SubmergedIslandManager>() is not { } islands)
        {
            return;
        }

        // The ray may hit a child or scenery on the island, so the test is made on the root of the
        // hierarchy.
        SceneObject ground = _surfaceHit.Transform.Root.SceneObject;
        if (islands.IsIsland(ground))
        {
            islands.AddMiscObject(ground, _createdAsset.SceneObject);
        }
    }

    /// <summary>
    /// Returns a candidate's offset from its centre in one of four ways: texture, the disc after a
    /// failed texture, a ring around the centre, or a box. Only the texture way writes
    /// textureValue. The sequence of draws within each way must stay as it is.
    /// </summary>
    private Vector3 Offset(float size, ref float textureValue)
    {
        if (_data.TexturePlacement != null && !_maxTextureFailed)
        {
            float angle = 0f;
            if (_data.UseRotationFromTextureAsset)
            {
                angle = -Rotations.Normalize(Transform.EulerAngles.Y);
            }

            Vector3 p = _data.TexturePlacement.GetPosition(_data.TextureTiling, out textureValue, angle);
            // The jitter reaches TextureDistance / 256 each way, for example 0.25 for a distance
            // of 64, which loosens the positions read from the texture.
            float q = _data.TextureDistance * 0.5f * 0.0078125f;
            float jitterX = GlobalRandom.Range(-q, q);
            float jitterZ = GlobalRandom.Range(-q, q);
            float height = LRand.Range(_data.DistanceY.Min, _data.DistanceY.Max) * size;
            return new Vector3((p.X * _data.TextureDistance) + jitterX, height, (p.Z * _data.TextureDistance) + jitterZ);
        }

        if (_data.TexturePlacement != null)
        {
            // The fallback keeps the centre but ignores the density: any direction, up to three
            // quarters of TextureDistance away.
            Vector2 direction = RandomDirection();
            float r = LRand.Range(0f, _data.TextureDistance * 0.75f);
            return new Vector3(direction.X * r, LRand.Range(_data.DistanceY.Min, _data.DistanceY.Max), direction.Y * r);
        }

        if (_data.UseDistanceFromCenter)
        {
            Vector2 direction = RandomDirection();
            // The radius is drawn between the two limits, so a minimum above 0 leaves a hole in
            // the middle; it grows with the island size.
            float r = LRand.Range(_data.DistanceFromCenterRange.Min, _data.DistanceFromCenterRange.Max);
            float height = LRand.Range(_data.DistanceY.Min, _data.DistanceY.Max) * size;
            return new Vector3(direction.X * r * size, height, direction.Y * r * size);
        }

        float x = LRand.Range(_data.DistanceX.Min, _data.DistanceX.Max) * size;
        float y = LRand.Range(_data.DistanceY.Min, _data.DistanceY.Max) * size;
        float z = LRand.Range(_data.DistanceZ.Min, _data.DistanceZ.Max) * size;
        return new Vector3(x, y, z);
    }

    private static Vector2 RandomDirection()
    {
        float dx = LRand.Range(-1f, 1f);
        float dz = LRand.Range(-1f, 1f);
        var direction = new Vector2(dx, dz);
        float length = direction.Length();
        // Two draws close to zero have no usable direction, and dividing by their length could
        // give NaN; zero puts the candidate at the centre instead.
        return length <= 0.00001f ? Vector2.Zero : direction / length;
    }

    /// <summary>
    /// Turns an offset into a world position, around this object or around the parent's copy number
    /// j. It also returns the reference from which Place measures distance for scaling and height.
    /// </summary>
    private Vector3 BasePoint(int j, Vector3 offset, out Vector3 centreReference)
    {
        if (_parentTarget == null)
        {
            centreReference = Transform.Position;
            return Transform.Position + offset;
        }

        Transform parentCopy = _parentTarget._multipleCreatedAssets[j].Transform;
        Vector3 candidate = parentCopy.Position + offset;
        centreReference = parentCopy.Position;
        if (_data.KeepRelationToParent)
        {
            // Carries the layout of the template over to each parent copy. With this generator at
            // x 5 and its parent at x 2, a copy at x 10 gives a base of x 13.
            Vector3 rel = Transform.Position - _parentTarget.Transform.Position;
            if (_data.KeepRotationRelativeToParent)
            {
                // The angle between the world's X axis and the copy's right axis is the copy's
                // turn, so the relation turns along with it.
                float angle = SignedAngleAboutUp(Vector3.UnitX, parentCopy.Right);
                rel = Vector3.Transform(rel, Rotations.AngleAxis(angle, Vector3.UnitY));
            }

            candidate += rel;
            centreReference = Transform.Position - _parentTarget.Transform.Position;
        }

        return candidate;
    }

    /// <summary>The signed angle in degrees about the up axis that turns <paramref name="from"/> towards <paramref name="to"/>.</summary>
    private static float SignedAngleAboutUp(Vector3 from, Vector3 to)
    {
        // Rounding can push the dot product slightly past 1, for which Acos returns NaN; the clamp
        // prevents that.
        float dot = Math.Clamp(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(to)), -1f, 1f);
        float angle = MathF.Acos(dot) * Mathf.RAD2DEG;
        // Acos gives no direction, so the sign comes from the cross product: from +X to +Z is -90,
        // from +X to -Z is 90.
        float sign = Vector3.Dot(Vector3.UnitY, Vector3.Cross(from, to)) < 0f ? -1f : 1f;
        return angle * sign;
    }

    /// <summary>
    /// Casts a ray straight down at the candidate's x and z and accepts the ground by layer, slope,
    /// owner and surroundings. The candidate's own height plays no part.
    /// </summary>
    private bool SurfaceTest(Vector3 candidate, out float hitHeight)
    {
        hitHeight = 0f;
        float start = _data.RayDistance.Min;
        // Min is the upper end of the ray and Max the lower: 50 and -10 give a ray that starts at
        // height 50 and is 60 long.
        float length = _data.RayDistance.Min - _data.RayDistance.Max;
        var origin = new Vector3(candidate.X, start, candidate.Z);

        // A miss is the ray's own flag: a surface at height 0 is still a hit.
        if (!Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, length, _layerMask) || hit.SceneObject == null)
        {
            return false;
        }

        // _layerMask decides what the ray can hit, this mask what counts as ground. An object on
        // another visible layer above the ground therefore rejects the spot.
        if (!InMask(hit.SceneObject.Layer, _data.Layer))
        {
            return false;
        }

        hitHeight = hit.Point.Y;
        _surfaceHit = hit.SceneObject;
        if (!SlopeWithin(hit.Normal))
        {
            return false;
        }

        if (_data.OnlyParent && _parentTarget != null)
        {
            // Any placed copy of the parent will do as ground, not just the one serving as the
            // current centre.
            EnviromentReference? owner = hit.SceneObject.GetComponentInParent<EnviromentReference>();
            if (owner == null || !_parentTarget._multipleCreatedAssets.Contains(owner))
            {
                return false;
            }
        }

        if (_data.ExtraLayerCheckDist != 0f)
        {
            float d0 = hit.Distance;
            // The tolerance is at least 0.01, so that small numeric differences on level ground do
            // not fail the side rays.
            float tolerance = MathF.Max(0.01f, _data.AllowDistDifferenceOnRays);
            int good = 0;
            foreach (Vector3 direction in ExtraLayerCheck)
            {
                if (Physics.Raycast(origin + (direction * _data.ExtraLayerCheckDist), -Vector3.UnitY, out RaycastHit side, length, _layerMask)
                    && side.SceneObject != null
                    && InMask(side.SceneObject.Layer, _data.Layer)
                    && MathF.Abs(d0 - side.Distance) <= tolerance
                    && SlopeWithin(side.Normal))
                {
                    good++;
                }
            }

            // The count has to match exactly. With a MustFailRayAmount of 1, three good sides pass
            // but four do not, which limits the copies to places such as edges.
            if (good != 4 - _data.MustFailRayAmount)
            {
                return false;
            }
        }

        return true;
    }

    private bool SlopeWithin(Vector3 normal)
    {
        // Slope in degrees from a unit normal: 0 is flat ground and 90 a vertical wall. Both angle
        // limits are inclusive.
        float slope = MathF.Acos(Math.Clamp(Vector3.Dot(normal, Vector3.UnitY), -1f, 1f)) * 57.29578f;
        return slope <= _data.AngleLimit.Max && slope >= _data.AngleLimit.Min;
    }

    private static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    /// <summary>
    /// Checks the distance to this generator, to the targets of the rules, and to the copies
    /// already placed. All of them are full 3D distances, so height counts too.
    /// </summary>
    private bool DistanceTest(Vector3 candidate)
    {
        if (Vector3.Distance(candidate, Transform.Position) < _data.DistanceFromCenter)
        {
            return false;
        }

        foreach (IslandDistanceLimit rule in _minDistanceFromIslands)
        {
            IslandGeneration? target = rule.TargetIsland;
            if (target == null || target._didNotSpawn)
            {
                continue;
            }

            // Measures from the target's latest copy while it is alive, otherwise from the target
            // generator itself.
            Vector3 reference = target._createdAsset != null && target._createdAsset.IsAlive ? target._createdAsset.Transform.Position : target.Transform.Position;
            float d = Vector3.Distance(candidate, reference);
            bool pass = rule.DistanceType switch
            {
                DistanceType.Inside => d <= rule.Distance,
                DistanceType.Outside => d >= rule.Distance,
                DistanceType.InsideRange => rule.Distance <= d && d <= rule.DistanceExtra,
                _ => true,
            };
            if (!pass)
            {
                return false;
            }
        }

        // A maximum above 0.1 demands a neighbour within that distance. The first copy has none to
        // be near, so it is let through.
        bool ok = _data.MaxDistFromSelf <= 0.1f || _multipleCreatedAssets.Count == 0;
        foreach (EnviromentReference copy in _multipleCreatedAssets)
        {
            float d = Vector3.Distance(candidate, copy.Transform.Position);
            // The minimum must hold against every copy, while the maximum needs just one. With 2
            // and 5, distances of 6 and 3 pass, but 6 and 1 fail.
            if (d < _data.MinDistFromSelf)
            {
                return false;
            }

            if (d < _data.MaxDistFromSelf && _data.MaxDistFromSelf > 0.1f)
            {
                ok = true;
            }
        }

        return ok;
    }

    /// <summary>
    /// Applies the chosen spot, rotation and scale, then adds the copy to the list. Position has to
    /// be set first, because facing, distance and the height change are all computed from it.
    /// </summary>
    private void Place(LevelGeneration level, SceneObject instance, EnviromentReference marker, int j, Sample sample, float yaw, Vector3 scale)
    {
        float size = _islandGenerationSize;
        Transform t = instance.Transform;
        t.Position = sample.Candidate;
        Transform centre = _parentTarget != null ? _parentTarget._multipleCreatedAssets[j].Transform : Transform;
        t.Rotation = centre.Rotation;
        if (_data.RotateTowardsCenter)
        {
            Vector3 look = new Vector3(centre.Position.X, t.Position.Y, centre.Position.Z) - t.Position;
            // The look target has the copy's own height, which keeps the copy upright. Directly
            // above or below the centre there is no direction, so the centre's rotation stays.
            if (look.LengthSquared() > 0f)
            {
                t.Rotation = Rotations.LookRotation(look, Vector3.UnitY);
            }
        }

        t.Rotation *= Rotations.AngleAxis(yaw, Vector3.UnitY);

        float maxDistance = MaxDistance();
        // About 0 at the reference and 1 at the edge of the area. It can exceed 1, which the scale
        // blend clamps and the height change below does not.
        float distance = Vector3.Distance(t.Position, sample.CentreReference) / maxDistance;
        float k = _data.ScaleChangeBasedFromCenter;
        if (_data.UseScaleFromCenter)
        {
            // Blends from the drawn scale at the centre to a uniform k at the edge: scale 2 with k
            // 1 at half distance becomes 1.5.
            scale += (new Vector3(k) - scale) * Mathf.Clamp01(distance);
        }

        if (_data.UseScaleFromTextureColor)
        {
            // The sign of k chooses which texture values are affected. With k 0.5 and a value of
            // 0.25 the weight is 0.75, so a scale of 1 becomes 0.625; a negative k would use 0.25
            // as the weight.
            float w = k >= 0f ? 1f - sample.TextureValue : sample.TextureValue;
            scale += (new Vector3(MathF.Abs(k)) - scale) * Mathf.Clamp01(w);
        }

        t.LocalScale = scale;
        if (_data.UseYFromCenter)
        {
            float gy = Transform.Position.Y;
            Vector3 p = t.Position;
            // Replaces the height found earlier with one that runs from the generator's height to
            // the target height: from 2 to 10 at half distance gives 6, plus a new height draw.
            t.Position = new Vector3(p.X, gy + (distance * (_data.YChangeBasedFromCenter - gy)) + (LRand.Range(_data.DistanceY.Min, _data.DistanceY.Max) * size), p.Z);
        }

        foreach (AssetTransformSettings settings in _transformSettings)
        {
            // Comes after all moves and scaling of the copy, because it detaches the child and
            // corrects its final position and scale.
            settings.Apply();
            _looseObjects.Add(settings.SceneObject);
        }

        // Record may still hide the copy or put a building in its place, but it stays listed as a
        // centre for child generators and as a neighbour for distance tests.
        _multipleCreatedAssets.Add(marker);
        if (_data.IsBlocker)
        {
            level.AddBlocker(t.Position, _data.BlockingRange);
        }

        _tryGot++;
    }

    /// <summary>
    /// The largest horizontal reach of the sampling way in use, for turning distances into
    /// fractions. A box with X from -10 to 4 and Z from -3 to 6 on an island of size 2 gives 20.
    /// </summary>
    private float MaxDistance()
    {
        float result;
        if (_data.TexturePlacement != null)
        {
            result = _data.TextureDistance;
        }
        else if (_data.UseDistanceFromCenter)
        {
            result = MathF.Max(MathF.Abs(_data.DistanceFromCenterRange.Min), MathF.Abs(_data.DistanceFromCenterRange.Max)) * _islandGenerationSize;
        }
        else
        {
            result = MathF.Max(
                MathF.Max(MathF.Abs(_data.DistanceX.Min), MathF.Abs(_data.DistanceX.Max)),
                MathF.Max(MathF.Abs(_data.DistanceZ.Min), MathF.Abs(_data.DistanceZ.Max))) * _islandGenerationSize;
        }

        // An area without extent would mean dividing by zero in Place, so it counts as 1.
        return result == 0f ? 1f : result;
    }

    /// <summary>
    /// Hands the placed copy over as a building, a submerged island or scenery. Without a running
    /// game nothing is registered, but the scenery and island routes still advance the asset index.
    /// </summary>
    private void Record(SceneObject copy, EnviromentReference marker, List<(Vector3 Position, float Weight)> avgPositions)
    {
        bool hasRoot = RootManager.HasInstance;
        if (marker.BuildingReference != null)
        {
            if (hasRoot)
            {
                // During loading no building is created here, and the copy is hidden and gets
                // neither colliders nor a mass point.
                if (LevelGenerationManager.Loading)
                {
                    copy.SetActive(false);
                    _transformSettings.Clear();
                    return;
                }

                if (PassesSandboxFilter(marker.BuildingReference))
                {
                    // The building shows the very art the copy drew, so no second pick disturbs the seeded draws.
                    Transform t = copy.Transform;
                    AssetGuid art = copy.GetComponent<PrefabWithGuid>()?.Guid ?? default;
                    RootManager.GetManager<BuildingManager>().Create(
                        marker.BuildingReference, 0, 0, art, true, -1, t.Position, t.LossyScale, t.EulerAngles);
                }

                // The building stands for the copy; the copy is neither shown nor saved.
                copy.SetActive(false);
            }
        }
        else if (_data.Submerged.Submerged)
        {
            if (hasRoot)
            {
                RootManager.FindManager<SubmergedIslandManager>()?.AddIsland(_data.Submerged, copy, -1);
                RootManager.GetManager<LevelGenerationManager>().AddLevelAsset(copy, true);
            }

            // The index goes into the variation seed of the next copies, so it must advance the
            // same way with or without a running game.
            LevelGenerationManager.LevelAssetIndex++;
        }
        else
        {
            RecordScenery(copy, marker, hasRoot);
        }

        if (_data.NeedSurface)
        {
            SetColliders(copy, true);
        }

        if (hasRoot)
        {
            // Runs after the routes above, so a copy they switched off has no active renderers and
            // adds no point.
            AddMassPoint(copy, avgPositions);
        }

        _transformSettings.Clear();
    }

    private void RecordScenery(SceneObject copy, EnviromentReference marker, bool hasRoot)
    {
        if (_data.DisableHideable)
        {
            _hideables.Clear();
            copy.GetComponentsInChildren(_hideables);
            foreach (Hideable hideable in _hideables)
            {
                hideable.Disable();
            }
        }

        if (!hasRoot)
        {
            LevelGenerationManager.LevelAssetIndex++;
            return;
        }

        IslandPropertiesReference? property = copy.GetComponent<IslandPropertiesReference>();
        bool valid = property == null || property.CheckValidateIslandProperty();
        // Reflects the copy recorded last; while it is true, the distance rules of other
        // generators against this one are skipped.
        _didNotSpawn = !valid;

        // A marker whose building type is still to come stands as scenery on the islands it belongs to.
        if (property != null && (property.BuildingReference != null || !valid))
        {
            if (LevelGenerationManager.Loading)
            {
                copy.SetActive(false);
            }
            else
            {
                property.ValidateIslandProperty();
            }
        }
        else
        {
            RootManager.GetManager<LevelGenerationManager>().AddLevelAsset(copy, false);
            LevelGenerationManager.LevelAssetIndex++;
        }

        if (GameState.GameMode == GameMode.Sandbox)
        {
            // Comes after registration, so thinned grass is still a level asset and keeps its
            // place in the index.
            ThinGrass(copy, marker);
        }
    }

    /// <summary>In the sandbox, trees and flowers appear by the sandbox's amounts; everything else always does.</summary>
    private static bool PassesSandboxFilter(BuildingSetting type)
    {
        // Outside the sandbox this returns without drawing, so the sandbox's amounts cannot
        // disturb the seeded sequence.
        if (GameState.GameMode != GameMode.Sandbox)
        {
            return true;
        }

        // A type marked as both tree and flower follows the tree amount. A TreeScale of 0.3 keeps
        // the copy on a draw of 0.2 and drops it on 0.5.
        if (type.IsTree)
        {
            return LRand.Range(0f, 1f) < TreeScale;
        }

        return !type.IsFlower || LRand.Range(0f, 1f) < FlowerScale;
    }

    private static void ThinGrass(SceneObject copy, EnviromentReference marker)
    {
        // A copy that is grass itself is hidden or kept as a whole; otherwise each grass part
        // inside it gets its own draw.
        if (marker.IsGrass)
        {
            if (LRand.Range(0f, 1f) > GrassScale)
            {
                copy.SetActive(false);
            }

            return;
        }

        var markers = new List<EnviromentReference>();
        copy.GetComponentsInChildren(markers);
        foreach (EnviromentReference child in markers)
        {
            // The draw stands last, so parts that are not grass or are already hidden use up none.
            if (child != marker && child.IsGrass && child.SceneObject.ActiveInHierarchy && LRand.Range(0f, 1f) > GrassScale)
            {
                child.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Adds the copy's position with a weight taken from its visible size. The box is approximate:
    /// each part is centred on its transform, and rotation is not considered.
    /// </summary>
    private void AddMassPoint(SceneObject copy, List<(Vector3 Position, float Weight)> avgPositions)
    {
        _renderers.Clear();
        copy.GetComponentsInChildren(_renderers);
        bool any = false;
        Bounds box = default;
        foreach (MeshRenderer renderer in _renderers)
        {
            if (renderer.Mesh == null || !renderer.IsActiveAndEnabled)
            {
                continue;
            }

            Vector3 partSize = renderer.Mesh.Bounds.Size * renderer.Transform.LossyScale;
            var part = new Bounds(renderer.Transform.Position, partSize);
            // The first part has to replace the default box; encapsulating it would stretch the
            // box to the world origin.
            if (any)
            {
                box.Encapsulate(part);
            }
            else
            {
                box = part;
                any = true;
            }
        }

        // Skips copies with nothing visible, and those whose top does not rise above height 0.
        if (!any || box.Center.Y + box.Extents.Y <= 0f)
        {
            return;
        }

        LevelGenerationManagerSettings settings = RootManager.GetManager<LevelGenerationManager>().Settings;
        float ratio = (box.Size.X + box.Size.Y + box.Size.Z) / settings.MaxMassSize;
        // A size of 0 over a maximum of 0 gives NaN, which is read as full size; other ratios are
        // clamped to the curve's range of 0 to 1.
        float weight = settings.MassModifier.Evaluate(float.IsNaN(ratio) ? 1f : Mathf.Clamp01(ratio));
        if (weight > settings.MassIgnoreSize)
        {
            avgPositions.Add((copy.Transform.Position, weight));
        }
    }

    private void SetColliders(SceneObject obj, bool enabled)
    {
        _colliders.Clear();
        // Inactive children are included, so a part that is switched on later does not keep the
        // wrong collider state.
        obj.GetComponentsInChildren(_colliders, includeInactive: true);
        foreach (Collider collider in _colliders)
        {
            collider.Enabled = enabled;
        }
    }

    /// <summary>
    /// Carries one search's state and result between MakeCopy, TryLoop and Place. It is a class
    /// because an async method cannot have ref or out parameters.
    /// </summary>
    private sealed class Sample
    {
        public int Counter;
        public float TextureValue;
        public Vector3 Candidate;
        public Vector3 CentreReference;
    }
}
