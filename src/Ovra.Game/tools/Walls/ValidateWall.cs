/*
 * Turns the preview's pose into a wall chain and decides whether that wall may stand.
 * RebuildBuildingsHash fills the path finder with padded building boxes and must run before
 * Validate; buildings that change later count only after another rebuild. Each Validate call
 * probes both line ends, asks for a route, drapes it over the ground and tests the chain. An
 * accepted chain is stored with its line in _snapPath and _snapLine, and a call ends by filling
 * TerrainPath with that stored chain or with the two bare ends. The lists are reused from call to
 * call and the ray buffers are static, so calls must not overlap.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Core.Spatial;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Environment;

namespace Ovra.Tools.BuildingToolValidators;

/// <summary>
/// The placement rule of wall types: turns the preview's position and facing into a wall line, routes it around the
/// standing buildings, drapes the route over the terrain as a chain of tower points and checks the chain against the
/// limits. The last valid chain is kept while both ends stay near where it was found; <see cref="TerrainPath"/> is
/// what the preview shows and the wall spawner builds.
/// </summary>
public sealed class ValidateWall : BuildingToolValidator
{
    /// <summary>
    /// Both ray buffers have this length, so no more hits than this can be examined for one ray.
    /// </summary>
    public const int HIT_BUFFER_SIZE = 256;
    /// <summary>
    /// Floor for the edge and the corner padding separately, so points end up padded by at least
    /// twice this.
    /// </summary>
    public const float MIN_PADDING = 0.05f;
    /// <summary>
    /// Keeps the sampling loop in CreateTerrainPath moving forward; with a step of zero it would
    /// not end.
    /// </summary>
    public const float MIN_STEP = 0.001f;
    public const float DUPLICATE_DISTANCE = 0.1f;
    public const float PROBE_LIFT = 1f;
    public const float PROBE_REACH = 20f;
    /// <summary>
    /// The blocking ray runs this far above both points, parallel to the segment, so obstacles
    /// lower than that do not block.
    /// </summary>
    public const float BLOCK_LIFT = 1f;
    public const float ZERO_DIRECTION_LENGTH = 0.00001f;

    private static readonly RaycastHit[] _raycastHitCache = new RaycastHit[HIT_BUFFER_SIZE];
    private static readonly RaycastHit[] _validateRaycastHits = new RaycastHit[HIT_BUFFER_SIZE];

    /// <summary>
    /// Keyed by the setting instance itself, whatever equality the setting may define.
    /// </summary>
    private readonly Dictionary<BuildingSetting, Bounds[]> _overrideLookup = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _colliderScratch = new();
    private WallPathfinder _wallPathfinder;
    private ArrayList<Vector2> _path;
    private ArrayList<Vector3> _terrainPath;
    private ArrayList<Vector3> _snapPath;
    private ArrayList<Vector3> _newPoints;
    private Line2D _snapLine = NoLine;
    private BuildingToolState? _prevState;
    /// <summary>
    /// Lowest height a terrain probe may return. A new tool state resets this and the difference
    /// below, and sandbox mode refreshes both on each Validate.
    /// </summary>
    private float _heightOffset;
    private float _heightOffsetDiff;
    /// <summary>
    /// Range of the registered box centres, without their extents; it serves only to centre the
    /// path finder's grid.
    /// </summary>
    private Vector2 _boundsMin;
    private Vector2 _boundsMax;

    /// <summary>The chain that the preview shows and the spawner builds.</summary>
    public ArrayList<Vector3> TerrainPath;

    public int RaycastLayers { get; set; }

    public int ValidateLayers { get; set; }

    public float StartLength { get; set; }

    public float MaxTotalLength { get; set; }

    /// <summary>
    /// Measured in plan from the preview's position, ignoring height.
    /// </summary>
    public float MaxCenterDistance { get; set; }

    public float MaxHeightDifference { get; set; }

    /// <summary>
    /// Compared with height change over sloped length, which is the sine of the slope and not
    /// degrees: 0.5 allows a rise of 1 over a length of 2, or 30 degrees.
    /// </summary>
    public float MaxAngle { get; set; }

    public float EdgePadding { get; set; }

    /// <summary>
    /// Added on top of the edge padding, not used instead of it.
    /// </summary>
    public float CornerPadding { get; set; }

    /// <summary>
    /// How far each end may move from the last accepted line while its chain is still used.
    /// </summary>
    public float SnapDistance { get; set; }

    public float StepSize { get; set; }

    /// <summary>
    /// Ground jumps must be strictly between this and TerrainMaxDifference to get a tower point.
    /// </summary>
    public float TerrainMinDifference { get; set; }

    public float TerrainMaxDifference { get; set; }

    public float TerrainMinTowerDistance { get; set; }

    public float PathfindMaxHeightDifference { get; set; }

    public Vector2 CellSize { get; set; }

    public Vector2Int GridSize { get; set; }

    /// <summary>
    /// Read only by RebuildBuildingsHash, so a change takes effect at the next rebuild.
    /// </summary>
    public CollisionOverrides[] CollisionOverridesArray { get; set; } = [];

    /// <summary>The path finder over the current obstacles (read by tests and benchmarks).</summary>
    public ref WallPathfinder Pathfinder => ref _wallPathfinder;

    /// <summary>
    /// Lies infinitely far from any finite line, so the distance test in Validate cannot match it
    /// under a finite snap distance.
    /// </summary>
    private static Line2D NoLine => new(new Vector2(float.PositiveInfinity), new Vector2(float.PositiveInfinity));

    public override void OnToolStart(BuildingToolState state) => RebuildBuildingsHash();

    /// <summary>Takes the standing buildings as obstacles and forgets the kept chain.</summary>
    public void RebuildBuildingsHash()
    {
        // The kept chain was checked against the former obstacles and must not be reused after
        // they change.
        _snapLine = NoLine;
        _overrideLookup.Clear();
        foreach (CollisionOverrides entry in CollisionOverridesArray)
        {
            if (entry.BuildingSetting != null)
            {
                // When a setting is listed twice, the later entry wins.
                _overrideLookup[entry.BuildingSetting] = entry.CustomColliders;
            }
        }

        _wallPathfinder.Points.Count = 0;
        _wallPathfinder.Edges.Count = 0;
        _wallPathfinder.Boxes.Count = 0;
        float edgePadding = AtLeast(EdgePadding, MIN_PADDING);
        // Paddings of 0.3 and 0.2 give 0.3 for edges and 0.5 for points; if both are left at zero,
        // the result is 0.05 and 0.1.
        float pointPadding = edgePadding + AtLeast(CornerPadding, MIN_PADDING);
        // An inverted range, so the first registered centre sets both ends; if nothing registers,
        // the infinities remain and mark the range as empty.
        _boundsMin = new Vector2(float.PositiveInfinity);
        _boundsMax = new Vector2(float.NegativeInfinity);

        foreach (Building building in RootManager.GetManager<BuildingManager>().Buildings)
        {
            if (building.Setting.IsIgnoredByWallPlacement || building.IsHideable || !building.ArtInstance.IsAlive || !building.ArtInstance.ActiveInHierarchy)
            {
                continue;
            }

            Transform t = building.Transform;
            if (_overrideLookup.TryGetValue(building.Setting, out Bounds[]? boxes))
            {
                // Override boxes replace the building's own colliders entirely. Their extents are
                // already halves, so only the scale is applied.
                Vector3 forward = Vector3.Normalize(t.Forward);
                foreach (Bounds box in boxes)
                {
                    RegisterCollider(t.TransformPoint(box.Center), box.Extents * t.LossyScale, forward, edgePadding, pointPadding);
                }

                continue;
            }

            foreach (Collider collider in building.Colliders)
            {
                if (collider is BoxCollider box)
                {
                    Transform ct = box.Transform;
                    // A box collider stores its full size, while registration takes half extents,
                    // hence the factor of 0.5.
                    RegisterCollider(ct.TransformPoint(box.Center), box.Size * 0.5f * ct.LossyScale, Vector3.Normalize(ct.Forward), edgePadding, pointPadding);
                }
                else
                {
                    // Other collider shapes are represented by the whole building's bounds, facing
                    // world forward rather than the building's own way.
                    RegisterCollider(building.Bounds.Center, building.Bounds.Extents, Rotations.Forward, edgePadding, pointPadding);
                }
            }
        }

        // The centre is known only once all boxes are registered, and the grid is placed before
        // anything is hashed into it. Without obstacles it sits at the world origin.
        Vector2 centre = float.IsFinite(_boundsMin.X) ? (_boundsMin + _boundsMax) * 0.5f : Vector2.Zero;
        _wallPathfinder.SetBounds(CellSize, GridSize, centre, PathfindMaxHeightDifference);
        _wallPathfinder.HashPointsAndEdges();
    }

    /// <summary>
    /// Returns true when the current line, or the last accepted one within SnapDistance at both
    /// ends, has a valid chain. A failed route can therefore still give true, with the earlier
    /// chain in TerrainPath.
    /// </summary>
    public override bool Validate(BuildingToolState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!ReferenceEquals(state, _prevState))
        {
            _prevState = state;
            _heightOffset = 0f;
            _heightOffsetDiff = 0f;
        }

        if (GameState.GameMode == GameMode.Sandbox)
        {
            _heightOffset = state.HeightOffset;
            _heightOffsetDiff = state.HeightOffsetDiff;
        }

        Transform preview = state.Transform!;
        Vector3 p = preview.Position;
        float y = p.Y;
        Line2D line = GetWallLine(preview);
        Vector3 a = RaycastTerrain(line.A, y);
        Vector3 b = RaycastTerrain(line.B, y);
        _path.Count = 0;
        bool ok = _wallPathfinder.Pathfind(a, b, ref _path);
        // Only a chain that passes replaces the kept one; a failed attempt leaves it for the
        // distance test below.
        if (ok)
        {
            CreateTerrainPath(y, ref _terrainPath);
            if (ValidateTerrainPath(p, ref _terrainPath))
            {
                _snapLine = line;
                Copy(_terrainPath, ref _snapPath);
            }
        }

        // Compared squared: a snap distance of 2 accepts up to 4. A chain accepted in this call
        // matches its own line at distance 0, so it also leaves through this branch.
        float snap = SnapDistance * SnapDistance;
        if (Vector2.DistanceSquared(line.A, _snapLine.A) <= snap && Vector2.DistanceSquared(line.B, _snapLine.B) <= snap && _snapPath.Count > 1)
        {
            Copy(_snapPath, ref TerrainPath);
            UpdateScoreArea(state);
            UpdateArt(state, true);
            return true;
        }

        // Dropping the kept chain means that moving back near the old spot does not revive it; a
        // new route must pass first.
        _snapPath.Count = 0;
        TerrainPath.Count = 0;
        // The rejected preview is a straight line at the preview's own height, not on the ground.
        // Its two points also give UpdateScoreArea the first and last point it needs.
        TerrainPath.Add(new Vector3(line.A.X, y, line.A.Y));
        TerrainPath.Add(new Vector3(line.B.X, y, line.B.Y));
        UpdateScoreArea(state);
        UpdateArt(state, false);
        return false;
    }

    /// <summary>
    /// The highest surface under the lowest overhang that an upward look of 20 from start height + 1 meets, never
    /// below the sandbox height offset (0 outside the sandbox).
    /// </summary>
    public Vector3 RaycastTerrain(Vector2 point, float startHeight)
    {
        // With a start height of 5 the upward ray starts at 6 and top defaults to 25. An underside
        // met at 9 lowers top to 9, and the downward ray then covers 9 to 0.
        var origin = new Vector3(point.X, startHeight + PROBE_LIFT, point.Y);
        int up = Physics.RaycastNonAlloc(origin, Rotations.Up, _raycastHitCache, PROBE_REACH, RaycastLayers, QueryTriggerInteraction.Ignore);
        float top = startHeight + PROBE_REACH;
        for (int i = 0; i < up; i++)
        {
            // Only faces pointing down count as overhangs.
            if (_raycastHitCache[i].Normal.Y < 0f)
            {
                top = MathF.Min(top, _raycastHitCache[i].Point.Y);
            }
        }

        float h = _heightOffset;
        // The downward ray ends at world height 0, so with top at or below 0 there is nothing to
        // search and the offset is returned.
        if (top > 0f)
        {
            int down = Physics.RaycastNonAlloc(new Vector3(point.X, top, point.Y), -Rotations.Up, _raycastHitCache, top, RaycastLayers, QueryTriggerInteraction.Ignore);
            // Only a negative difference applies, and it lowers the hits: ground at 3 with -1
            // counts as 2. NaN is treated as 0, since it would otherwise spread into the height.
            float diff = float.IsNaN(_heightOffsetDiff) ? 0f : MathF.Min(_heightOffsetDiff, 0f);
            for (int i = 0; i < down; i++)
            {
                h = MathF.Max(h, _raycastHitCache[i].Point.Y + diff);
            }
        }

        return new Vector3(point.X, h, point.Y);
    }

    /// <summary>
    /// NaN is tested separately because it compares false with any minimum.
    /// </summary>
    private static float AtLeast(float value, float minimum) => float.IsNaN(value) || value < minimum ? minimum : value;

    private static void Copy(ArrayList<Vector3> from, ref ArrayList<Vector3> to)
    {
        to.Count = 0;
        to.Append(from);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The segment is blocked when the ray meets anything but the preview or hideable scenery.</summary>
    private bool IsBlocked(Vector3 a, Vector3 b, float length)
    {
        Vector3 d = b - a;
        // Normalizing a zero vector would give NaN components, so nearly coincident points get a
        // zero direction.
        Vector3 direction = d.Length() <= ZERO_DIRECTION_LENGTH ? Vector3.Zero : Vector3.Normalize(d);
        int count = Physics.RaycastNonAlloc(a + new Vector3(0f, BLOCK_LIFT, 0f), direction, _validateRaycastHits, length, ValidateLayers);
        for (int i = 0; i < count; i++)
        {
            SceneObject? hit = _validateRaycastHits[i].SceneObject;
            // Clears each entry as it is read, so the static buffer does not hold on to its scene
            // object.
            _validateRaycastHits[i] = default;
            if (hit != null && hit.GetComponentInParent<BuildingToolBlueprint>() == null && hit.GetComponentInParent<Hideable>() == null)
            {
                return true;
            }
        }

        return false;
    }

    private Line2D GetWallLine(Transform stateTransform)
    {
        // Facing +z at the origin with length 10 gives A at z -5 and B at z 5. The vertical part
        // of the facing is dropped without rescaling, so a tilted preview gives a shorter line in
        // plan.
        Vector3 f = stateTransform.Forward;
        f = f.LengthSquared() > 0f ? Vector3.Normalize(f) : Rotations.Forward;
        Vector3 p = stateTransform.Position;
        var centre = new Vector2(p.X, p.Z);
        Vector2 half = new Vector2(f.X, f.Z) * (StartLength / 2f);
        return new Line2D(centre - half, centre + half);
    }

    /// <summary>
    /// Of two inner points closer than <paramref name="minDistance"/> the lower goes (the first of them when equally
    /// high), and the pair is tested again; the first and the last point always stay.
    /// </summary>
    internal static void SpaceTowers(ref ArrayList<Vector3> terrainPath, float minDistance)
    {
        // The bound keeps i + 1 off the last point: with five points only the pairs 1-2 and 2-3
        // are tested. Chains of three or fewer stay as they are.
        for (int i = 1; i <= terrainPath.Count - 3;)
        {
            Vector3 p = terrainPath[i];
            Vector3 q = terrainPath[i + 1];
            if (Vector3.Distance(p, q) < minDistance)
            {
                terrainPath.RemoveStable(q.Y < p.Y ? i + 1 : i);
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>The route (from end B back to end A) probed over the terrain, with a tower point at each step of the ground.</summary>
    private void CreateTerrainPath(float stateY, ref ArrayList<Vector3> terrainPath)
    {
        terrainPath.Count = 0;
        float step = AtLeast(StepSize, MIN_STEP);
        for (int i = 0; i + 1 < _path.Count; i++)
        {
            Vector3 a = RaycastTerrain(_path[i], stateY);
            Vector3 b = RaycastTerrain(_path[i + 1], stateY);
            terrainPath.Add(a);
            _newPoints.Count = 0;
            // Sampling runs from the higher end down, so the sample positions do not depend on the
            // segment's direction unless both ends are equally high.
            bool fromA = a.Y >= b.Y;
            Vector3 start = fromA ? a : b;
            Vector3 other = fromA ? b : a;
            Vector2 flat = new Vector2(other.X - start.X, other.Z - start.Z);
            float length = flat.Length();
            Vector2 direction = length > 0f ? flat / length : Vector2.Zero;
            Vector3 prev = start;
            for (float d = step; d < length; d += step)
            {
                Vector3 q = RaycastTerrain(new Vector2(start.X, start.Z) + (direction * d), stateY);
                AddStepPoint(prev, q);
                prev = q;
            }

            // The far end gets its own sample, as the loop stops short of it: length 2.5 with step
            // 1 samples at 1, 2 and 2.5.
            AddStepPoint(prev, RaycastTerrain(new Vector2(start.X, start.Z) + (direction * length), stateY));
            if (fromA)
            {
                for (int k = 0; k < _newPoints.Count; k++)
                {
                    terrainPath.Add(_newPoints[k]);
                }
            }
            else
            {
                // Sampling began at b here, so the points are added backwards to keep the chain
                // running from a to b.
                for (int k = _newPoints.Count - 1; k >= 0; k--)
                {
                    terrainPath.Add(_newPoints[k]);
                }
            }
        }

        if (_path.Count > 0)
        {
            // Each segment adds only its start point, so the end of the route is still missing.
            terrainPath.Add(RaycastTerrain(_path[_path.Count - 1], stateY));
        }

        SpaceTowers(ref terrainPath, TerrainMinTowerDistance);

        // Also covers the end points, which the spacing above leaves alone. The earlier of two
        // close points goes, so the last point survives but the first may give way to its
        // neighbour.
        for (int i = 0; i < terrainPath.Count - 1;)
        {
            if (Vector3.Distance(terrainPath[i], terrainPath[i + 1]) < DUPLICATE_DISTANCE)
            {
                terrainPath.RemoveStable(i);
            }
            else
            {
                i++;
            }
        }
    }

    private void AddStepPoint(Vector3 prev, Vector3 q)
    {
        // With limits 0.5 and 3, a drop from 4 to 2 puts a tower at the upper edge, at height 4;
        // jumps of 0.3 or 5 add none.
        float jump = MathF.Abs(q.Y - prev.Y);
        if (TerrainMinDifference < jump && jump < TerrainMaxDifference)
        {
            _newPoints.Add(prev.Y > q.Y ? prev : q);
        }
    }

    private bool ValidateTerrainPath(Vector3 center, ref ArrayList<Vector3> terrainPath)
    {
        float total = 0f;
        for (int i = 1; i < terrainPath.Count; i++)
        {
            Vector3 a = terrainPath[i - 1];
            Vector3 b = terrainPath[i];
            float dy = b.Y - a.Y;
            float length = Vector3.Distance(a, b);
            total += length;
            // The number tests come first, so a chain that breaks a limit is refused before any
            // ray is cast for that segment.
            if (total > MaxTotalLength
                || Flat(b - center).Length() > MaxCenterDistance
                || MathF.Abs(dy) > MaxHeightDifference
                || MathF.Abs(dy) / length > MaxAngle
                || IsBlocked(a, b, length)
                || IsBlocked(b, a, length))
            {
                return false;
            }
        }

        // An empty or single-point chain passes the loop untested and is refused here.
        return terrainPath.Count > 1;
    }

    private void UpdateScoreArea(BuildingToolState state)
    {
        // Needs a non-empty TerrainPath. Shapes sit midway between the chain's ends, ignoring any
        // bends; coincident ends have no direction and get the identity rotation.
        Vector3 first = TerrainPath[0];
        Vector3 last = TerrainPath[TerrainPath.Count - 1];
        Vector3 look = last - first;
        Quaternion rotation = look.LengthSquared() > 0f ? Rotations.LookRotation(look, Rotations.Up) : Quaternion.Identity;
        foreach (Scores.BaseScoreShape shape in state.ScoreShapes)
        {
            shape.Transform.SetPositionAndRotation((first + last) * 0.5f, rotation);
        }
    }

    private void UpdateArt(BuildingToolState state, bool allowSnap)
    {
        // Without wall art, or when it generates nothing, the state keeps its present renderers
        // and colliders.
        if (state.Building?.GetComponent<WallArt>() is not { } art || !art.GenerateArt(TerrainPath, allowSnap))
        {
            return;
        }

        state.ForceUpdateMaterial = true;
        state.Renderers = new ArrayList<MeshRenderer>(art.GetRendererArray());
        // Colliders are gathered before the state's list is cleared, so clearing cannot empty the
        // source while it is still needed.
        _colliderScratch.Clear();
        _colliderScratch.AddRange(art.GetColliderArray());
        state.Colliders.Clear();
        state.Colliders.AddRange(_colliderScratch);
        // Runs last because it works from the state, which must already hold the new renderers.
        OutlineManager.BuildToolOutlines(state);
    }

    private void RegisterCollider(Vector3 m, Vector3 e, Vector3 f, float edgePadding, float pointPadding)
    {
        _wallPathfinder.RegisterCollider(m, e, f, edgePadding, pointPadding);
        var centre = new Vector2(m.X, m.Z);
        _boundsMin = Vector2.Min(_boundsMin, centre);
        _boundsMax = Vector2.Max(_boundsMax, centre);
    }

    /// <summary>Boxes in a building's local space (centre and half extents) that stand in for the colliders of its type.</summary>
    public sealed class CollisionOverrides
    {
        public BuildingSetting? BuildingSetting { get; set; }

        /// <summary>
        /// An empty array makes buildings of this type no obstacle at all, since their own
        /// colliders are skipped too.
        /// </summary>
        public Bounds[] CustomColliders { get; set; } = [];
    }
}
