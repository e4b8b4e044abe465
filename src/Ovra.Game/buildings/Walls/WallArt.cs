/*
 * Builds a wall from pooled pieces along a path and joins its ends to walls already placed.
 * GenerateArt copies the path into a static scratch list, UpdateSnapPoints adds the end points of
 * joined walls to it, and RegenerateArt walks the result, drawing pieces from four pools. SetPath
 * also stores the path and enters the wall in the static _instances list, where later walls look
 * for joins; BindToBuilding ties it to its building for saving and undo. GetScore reads the
 * scratch list, so it must follow this wall's generation before another wall generates. Destroying
 * a listed wall rebuilds the walls joined to it.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Environment;
using Ovra.Tools;
using PlatformToolkit;

namespace Ovra;

/// <summary>
/// The art of a wall, laid along a path of points: towers at the ends, at bends and along long runs, stretched
/// segments between the points, and a gate where an end joins the end tower of another wall. Drives both the held
/// preview (regenerated at every validation) and the placed wall, which saves its path and makes its undo record.
/// </summary>
public sealed class WallArt : Component, IWallScoring
{
    /// <summary>
    /// Counted once per joined end, so a wall joined at both ends earns 40.
    /// </summary>
    public const int GATE_SCORE = 20;
    public const float GATE_SCORE_OFFSET_Y = 4.5f;
    /// <summary>
    /// Compared with height difference divided by span, the sine of the slope rather than an angle;
    /// 0.2 is about 11.5 degrees.
    /// </summary>
    public const float GATE_MAX_ANGLE_X = 0.2f;
    /// <summary>
    /// Lower bound for a dot product of unit directions, not an angle: -0.33 lets a join lie up to
    /// about 109 degrees away from straight outward.
    /// </summary>
    public const float SNAP_MIN_ANGLE_Y = -0.33f;
    public const float SNAP_MAX_DISTANCE = 6f;
    public const float TOWER_MIN_DISTANCE = 3f;
    public const int RAYCAST_HIT_BUFFER_SIZE = 64;
    public const string WALL_OFFSET_START = "_WallOffsetStart";
    public const string WALL_OFFSET_END = "_WallOffsetEnd";
    public const string WALL_OFFSET_CLIP = "_WallOffsetClip";

    /// <summary>How far along its length (local z) a gate stays put; its pieces beyond stretch to the towers.</summary>
    public const float GATE_CLIP = 0.99f;

    /// <summary>A segment is a unit piece along its length, from -SEGMENT_HALF_LENGTH to +SEGMENT_HALF_LENGTH, scaled to its span.</summary>
    public const float SEGMENT_HALF_LENGTH = 0.5f;
    /// <summary>
    /// Cosine of half the turn at a point, because the tower direction bisects the turn; 0.999 is
    /// about 2.6 degrees, so a turn of roughly 5 degrees counts as a bend.
    /// </summary>
    private const float STRAIGHT_DOT = 0.999f;
    private const float SNAP_RAY_LIFT = 1f;
    private const int SNAP_LAYER_MASK = 1 << BuildingManager.BUILDING_LAYER;
    private const float NO_DISTANCE = 99999f;
    private const float NO_POINT = 999999f;
    private const int TOWER_RENDERERS = 3;

    /// <summary>
    /// Shared by all walls; ValidateSnap clears the entries it reads, so the buffer does not keep
    /// scene objects referenced.
    /// </summary>
    private static readonly RaycastHit[] _raycastHits = new RaycastHit[RAYCAST_HIT_BUFFER_SIZE];
    /// <summary>
    /// Walls enter in SetPath and leave in OnDestroyed. A preview that only calls GenerateArt is
    /// not listed, so nothing can join to it.
    /// </summary>
    private static ArrayList<WallArt> _instances;
    /// <summary>
    /// Overwritten by each generation of any wall, so its content belongs to whichever wall
    /// generated last.
    /// </summary>
    private static ArrayList<Vector3> _tempPath;

    // The pieces of the art's template, outside every scene: what the pools copy.
    private SceneObject? _outerTowerSource;
    private SceneObject? _innerTowerSource;
    private SceneObject? _segmentSource;
    private SceneObject? _gateSource;
    private GameObjectPool _outerTowers;
    private GameObjectPool _innerTowers;
    private GameObjectPool _segments;
    private GameObjectPool _gates;
    /// <summary>
    /// Set once the pools exist; OnCloned clears it so that a copy builds its own.
    /// </summary>
    private bool _poolsReady;
    private bool _prefabsHidden;
    private ArrayList<Vector3> _path;
    /// <summary>
    /// The joins are recorded on the wall that found them; the other wall's fields stay as they
    /// are, which is why the ring check links both ways.
    /// </summary>
    private WallArt? _startTowerSnap;
    private WallArt? _endTowerSnap;
    /// <summary>
    /// Null until BindToBuilding finds a building. ValidateSnap relies on that null to recognise
    /// previews, which do not block a join.
    /// </summary>
    private BuildingReference? _buildingReference;
    private bool _allowSnap;

    /// <summary>Parent of every generated piece.</summary>
    public Transform? ArtParent { get; set; }

    public SceneObject? OuterTowerPrefab { get; set; }

    public SceneObject? InnerTowerPrefab { get; set; }

    public SceneObject? SegmentPrefab { get; set; }

    public SceneObject? GatePrefab { get; set; }

    /// <summary>
    /// Returns a copy of the struct, so calling Spawn on it would not advance this wall's own
    /// count.
    /// </summary>
    public GameObjectPool OuterTowers => _outerTowers;

    public GameObjectPool InnerTowers => _innerTowers;

    public GameObjectPool Segments => _segments;

    public GameObjectPool Gates => _gates;

    /// <summary>The wall's own path, without snapped points.</summary>
    public ArrayList<Vector3> Path => _path;

    /// <summary>The path of the most recent generation of any wall, snapped end points included.</summary>
    public static ArrayList<Vector3> TempPath => _tempPath;

    /// <summary>The wall joined at the start, else the one joined at the end, else none.</summary>
    public WallArt? GetGateWall() => _startTowerSnap ?? _endTowerSnap;

    /// <summary>
    /// Null when there is no join, and also when the joined wall is not bound to a building yet.
    /// </summary>
    public Building? GateBuilding => GetGateWall()?._buildingReference?.Building;

    /// <summary>The wall joined at the start in the last generation.</summary>
    public WallArt? StartTowerSnap => _startTowerSnap;

    public WallArt? EndTowerSnap => _endTowerSnap;

    /// <summary>Rebuilds the pieces along a copy of the path; true when a pool had to make a new piece.</summary>
    public bool GenerateArt(ArrayList<Vector3> path, bool allowSnap)
    {
        // Points are added to the scratch list by snapping, so the caller's path must not be used
        // directly.
        _tempPath.Count = 0;
        _tempPath.Append(path);
        _allowSnap = allowSnap;
        return RegenerateArt();
    }

    /// <summary>Makes the path the wall's own, builds along it with snapping and, in the high-score mode, checks for a closed ring.</summary>
    public void SetPath(ArrayList<Vector3> path)
    {
        // Starting from an empty list leaves the old storage alone, so an undo record sharing the
        // earlier path keeps its points.
        _path = default;
        _path.EnsureLength(path.Count);
        _path.Append(path);
        GenerateArt(_path, true);
        // Must come before the ring check, which builds its links from this list. Walls already
        // listed are not rebuilt here.
        _instances.Add(this);
        if (GameState.GameMode == GameMode.Highscore)
        {
            CheckWallAchievement();
        }
    }

    /// <summary>
    /// Binds the art to its building once: the building saves the path and makes a wall undo record. Does nothing on
    /// a preview, which has no building.
    /// </summary>
    public void BindToBuilding()
    {
        // Both Deserialize and the first frame call this, so the second call has to do nothing.
        // Without a building no state changes, and a later call can still succeed.
        if (_buildingReference != null || GetComponent<BuildingReference>() is not { Building: { } building } reference)
        {
            return;
        }

        _buildingReference = reference;
        building.RegisterSpecializedDataSerializer(Serialize);
        building.OnGenerateDemolishUndo = GenerateDemolishUndo;
        // The pieces may have been generated before the reference was set, when RegenerateArt had
        // no building whose cache it could refresh.
        building.UpdateArtCache();
    }

    /// <summary>The gate score of the wall being placed; each joined end shows its popup above the gate.</summary>
    public int GetScore(BuildingSetting type)
    {
        ArgumentNullException.ThrowIfNull(type);
        int score = 0;
        // With a joined start, point 0 is the other wall's tower and point 1 this wall's own first
        // point, so their midpoint is the middle of the join.
        if (_startTowerSnap != null && _tempPath.Count >= 2)
        {
            score += GATE_SCORE;
            RaiseGateScore(type, (_tempPath[0] + _tempPath[1]) * 0.5f);
        }

        if (_endTowerSnap != null && _tempPath.Count >= 2)
        {
            score += GATE_SCORE;
            // Mirrors the start: the last point belongs to the other wall and the one before it to
            // this wall.
            RaiseGateScore(type, (_tempPath[_tempPath.Count - 1] + _tempPath[_tempPath.Count - 2]) * 0.5f);
        }

        return score;
    }

    /// <summary>The point of the path nearest to the position; far away when the path has no segment.</summary>
    public Vector3 ClosestPointOnWall(Vector3 position)
    {
        // Returned unchanged when the path has fewer than two points, which puts the result far
        // from any ordinary position.
        var best = new Vector3(NO_POINT);
        float bestDistance = NO_DISTANCE;
        for (int i = 0; i + 1 < _path.Count; i++)
        {
            Vector3 a = _path[i];
            Vector3 ab = _path[i + 1] - a;
            float lengthSquared = ab.LengthSquared();
            // Projects the position onto the segment and clamps to its ends. From (0,0,0) to
            // (4,0,0) with the position at (3,0,2), t is 12 / 16 = 0.75, giving the point (3,0,0).
            // A segment of zero length uses its start, avoiding a division by zero.
            float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(position - a, ab) / lengthSquared, 0f, 1f) : 0f;
            Vector3 point = a + (ab * t);
            float distance = Vector3.Distance(point, position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = point;
            }
        }

        return best;
    }

    /// <summary>Renderers for the preview's outline: three of each tower and gate, then the first of each segment.</summary>
    public MeshRenderer[] GetRendererArray()
    {
        // Goes by the pool size and not the count in use, so renderers of hidden pieces are in the
        // array too.
        var renderers = new List<MeshRenderer>();
        AddRenderers(_outerTowers, TOWER_RENDERERS, renderers);
        AddRenderers(_innerTowers, TOWER_RENDERERS, renderers);
        AddRenderers(_gates, TOWER_RENDERERS, renderers);
        AddRenderers(_segments, 1, renderers);
        return renderers.ToArray();
    }

    /// <summary>The first collider of every pooled piece: outer towers, inner towers, segments, gates.</summary>
    public Collider[] GetColliderArray()
    {
        // Hidden pieces are included here as well; pieces without a collider are skipped, so
        // indices do not match pool indices.
        var colliders = new List<Collider>();
        AddColliders(_outerTowers, colliders);
        AddColliders(_innerTowers, colliders);
        AddColliders(_segments, colliders);
        AddColliders(_gates, colliders);
        return colliders.ToArray();
    }

    public (SpecializedBuildingData Tag, int Offset) Serialize(FlatBufferBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);

        // The builder writes back to front, so pushing the last point first stores the path in order.
        SerializedWallPath.StartPointsVector(builder, _path.Count);
        for (int i = _path.Count - 1; i >= 0; i--)
        {
            _path[i].Serialize(builder);
        }

        // FlatBuffers does not allow a vector to be built inside an open table, so the points are
        // finished before the table that refers to them is created.
        VectorOffset points = builder.EndVector();
        return (SpecializedBuildingData.SerializedWallPath, SerializedWallPath.CreateSerializedWallPath(builder, points).Value);
    }

    /// <summary>Rebuilds a restored wall along its saved path; joins are made with the walls restored before it.</summary>
    public static void Deserialize(Building building, SerializedWallPath? table)
    {
        ArgumentNullException.ThrowIfNull(building);
        // Saves without a wall path, and art without this component, are left untouched.
        if (table is not { } saved || building.ArtInstance.GetComponent<WallArt>() is not { } art)
        {
            return;
        }

        ArrayList<Vector3> path = default;
        for (int i = 0; i < saved.PointsLength; i++)
        {
            path.Add(saved.Points(i).Deserialize());
        }

        // Pieces are laid before binding so that the cache refresh in BindToBuilding sees them.
        // SetPath also lists the wall, which lets walls restored later join it.
        art.SetPath(path);
        art.BindToBuilding();
    }

    /// <summary>The undo record of a demolition; the wall is destroyed right after, so the record shares the path.</summary>
    public BaseDemolishUndo GenerateDemolishUndo()
    {
        // BindToBuilding installs this method as the building's callback, so the reference is set
        // on that route; a direct call on a preview throws.
        Building building = _buildingReference?.Building ?? throw new InvalidOperationException("A wall without a building has no demolition record.");
        Transform t = _buildingReference.Transform;
        return new WallDemolishUndo
        {
            BuildingID = building.Setting.Guid,
            Position = t.Position,
            Rotation = t.EulerAngles,
            Scale = t.LocalScale,
            Score = building.Score,
            Variation = building.VariationGuid,
            Path = _path,
        };
    }

    /// <summary>
    /// Covers placed walls that Deserialize has not already bound.
    /// </summary>
    protected override void OnFirstFrame() => BindToBuilding();

    protected override void OnDestroyed()
    {
        bool found = false;
        // Runs backwards so that a removal does not shift entries still to be checked, and goes on
        // after a match in case the wall is listed more than once.
        for (int i = _instances.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_instances[i], this))
            {
                _instances.RemoveStable(i);
                found = true;
            }
        }

        // A wall that was never listed cannot have been joined by another, so there is nothing to
        // rebuild.
        if (!found)
        {
            return;
        }

        for (int i = 0; i < _instances.Count; i++)
        {
            WallArt other = _instances[i];
            if (other.IsAlive && (ReferenceEquals(other._startTowerSnap, this) || ReferenceEquals(other._endTowerSnap, this)))
            {
                // This wall has already left the list, so the neighbour cannot find it again; it
                // either joins another wall in range or gets a plain end.
                other.GenerateArt(other._path, true);
            }
        }
    }

    protected override void OnCloned(Component source)
    {
        var original = (WallArt)source;
        // An original that already carries a template piece passes it on; otherwise its own prefab
        // piece becomes the source. Copies of copies therefore keep pointing at the first piece.
        _outerTowerSource = original._outerTowerSource ?? original.OuterTowerPrefab;
        _innerTowerSource = original._innerTowerSource ?? original.InnerTowerPrefab;
        _segmentSource = original._segmentSource ?? original.SegmentPrefab;
        _gateSource = original._gateSource ?? original.GatePrefab;
        // A copy starts with empty pools, no path and no joins, so it never reuses pieces or state
        // belonging to the original.
        _outerTowers = default;
        _innerTowers = default;
        _segments = default;
        _gates = default;
        _poolsReady = false;
        _prefabsHidden = false;
        _path = default;
        _startTowerSnap = null;
        _endTowerSnap = null;
        _buildingReference = null;
    }

    /// <summary>
    /// Takes at most perPiece renderers from a piece, and fewer when the piece has fewer.
    /// </summary>
    private static void AddRenderers(GameObjectPool pool, int perPiece, List<MeshRenderer> into)
    {
        for (int i = 0; i < pool.Pool.Count; i++)
        {
            MeshRenderer[] renderers = pool[i].Renderers;
            for (int r = 0; r < perPiece && r < renderers.Length; r++)
            {
                into.Add(renderers[r]);
            }
        }
    }

    private static void AddColliders(GameObjectPool pool, List<Collider> into)
    {
        for (int i = 0; i < pool.Pool.Count; i++)
        {
            if (pool[i].Collider is { } collider)
            {
                into.Add(collider);
            }
        }
    }

    /// <summary>
    /// Ignores height: from (0,0,0) to (3,5,4) the length is 5 and the direction (0.6,0,0.8).
    /// Points directly above each other give length 0 and a zero direction.
    /// </summary>
    private static Vector3 FlatDirection(Vector3 from, Vector3 to, out float length)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        length = d.Length();
        return length > 0f ? d / length : Vector3.Zero;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// A zero direction defines no rotation, so it falls back to identity.
    /// </summary>
    private static Quaternion Look(Vector3 direction) =>
        direction.LengthSquared() > 0f ? Rotations.LookRotation(direction, Rotations.Up) : Quaternion.Identity;

    private static void SetOffsets(Material material, Vector4 start, Vector4 end)
    {
        material.SetVector(WALL_OFFSET_START, start);
        material.SetVector(WALL_OFFSET_END, end);
    }

    /// <summary>
    /// Unlike FlatDirection this keeps the height, since joins are tested in three dimensions.
    /// </summary>
    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float length = d.Length();
        return length > 0f ? d / length : Vector3.Zero;
    }

    /// <summary>
    /// Raises the popup event only; the points themselves count through the return value of
    /// GetScore.
    /// </summary>
    private void RaiseGateScore(BuildingSetting type, Vector3 middle) =>
        type.RaiseScoreInReach(new ScoreEventInfo { Score = GATE_SCORE, CenterPosition = middle + new Vector3(0f, GATE_SCORE_OFFSET_Y, 0f) });

    /// <summary>
    /// The pools take the prefabs and parent at the first generation; changing those properties
    /// afterwards has no effect on this instance.
    /// </summary>
    private void EnsurePools()
    {
        if (_poolsReady)
        {
            return;
        }

        Transform parent = ArtParent ?? Transform;
        _outerTowers = new GameObjectPool(OuterTowerPrefab, _outerTowerSource, parent);
        _innerTowers = new GameObjectPool(InnerTowerPrefab, _innerTowerSource, parent);
        _segments = new GameObjectPool(SegmentPrefab, _segmentSource, parent);
        _gates = new GameObjectPool(GatePrefab, _gateSource, parent);
        _poolsReady = true;
    }

    private bool RegenerateArt()
    {
        EnsurePools();
        // The pieces inside the art only supply layers to the copies, so they are hidden once and
        // stay out of sight.
        if (!_prefabsHidden)
        {
            OuterTowerPrefab?.SetActive(false);
            InnerTowerPrefab?.SetActive(false);
            SegmentPrefab?.SetActive(false);
            GatePrefab?.SetActive(false);
            _prefabsHidden = true;
        }

        // Resetting the counts makes Spawn hand out existing pieces from the beginning again
        // before it creates new ones.
        _outerTowers.Count = 0;
        _innerTowers.Count = 0;
        _segments.Count = 0;
        _gates.Count = 0;
        // Has to run before the point count is read, because a join adds a point at the start or
        // the end of the scratch list.
        UpdateSnapPoints();

        bool created = false;
        int count = _tempPath.Count;
        bool startSnapped = _startTowerSnap != null;
        bool endSnapped = _endTowerSnap != null;
        Vector3 scale = Transform.LocalScale;
        // Undoes the wall's own scale: with a Z scale of 2, a span of 6 gets a local length of 3.
        float invY = 1f / scale.Y;
        float invZ = 1f / scale.Z;
        // Tower spacing is measured from this wall's own ends. When an end is joined, the
        // outermost point is the other wall's tower, so the next point inward is used.
        Vector3 lastTower = count > 0 ? _tempPath[startSnapped && count > 1 ? 1 : 0] : Vector3.Zero;
        Vector3 endReference = count > 0 ? _tempPath[endSnapped && count > 1 ? count - 2 : count - 1] : Vector3.Zero;

        for (int i = 0; i < count; i++)
        {
            Vector3 p = _tempPath[i];
            Vector3 incoming = i > 0 ? FlatDirection(_tempPath[i - 1], p, out _) : Vector3.Zero;
            Vector3 towerDirection = incoming;
            Vector3 outgoing = Vector3.Zero;
            if (i + 1 < count)
            {
                Vector3 n = _tempPath[i + 1];
                outgoing = FlatDirection(p, n, out float length);
                Quaternion rotation = Look(outgoing);
                Vector3 middle = (p + n) * 0.5f;
                Vector3 sum = incoming + outgoing;
                // The bisector of the two directions: a turn from +X to +Z gives (0.707,0,0.707).
                // At the first point it equals the outgoing direction. A path doubling straight
                // back sums to zero, which then counts as a bend.
                towerDirection = sum.LengthSquared() > 0f ? Vector3.Normalize(sum) : Vector3.Zero;
                float span = Vector3.Distance(n, p);
                // A rise of 1 over a span of 6 gives 0.17 and passes; a rise of 2 gives 0.33, so
                // that join is filled with a segment. A zero span does not pass.
                bool gentle = span > 0f && MathF.Abs(n.Y - p.Y) / span < GATE_MAX_ANGLE_X;
                if (gentle && ((i == 0 && startSnapped) || (i == count - 2 && endSnapped)))
                {
                    created |= _gates.Spawn(middle, rotation, Vector3.One);
                    foreach (MeshRenderer renderer in _gates[_gates.Count - 1].Renderers)
                    {
                        Material material = renderer.GetInstanceMaterial();
                        material.SetFloat(WALL_OFFSET_CLIP, GATE_CLIP);
                        // The gate keeps its scale and is fitted by offsets. For a length of 5 the
                        // ends move by 2.5 - 0.99 = 1.51 along z; heights are relative to the
                        // middle, so a rise of 1 gives -0.5 and +0.5 before the inverse scale.
                        SetOffsets(material,
                            new Vector4(0f, invY * (p.Y - middle.Y), -((length / 2f) - GATE_CLIP), 0f),
                            new Vector4(0f, invY * (n.Y - middle.Y), (length / 2f) - GATE_CLIP, 0f));
                    }
                }
                else
                {
                    // Scaled to the horizontal length, not the sloped span; the height difference
                    // is carried by the offsets below.
                    created |= _segments.Spawn(middle, rotation, new Vector3(1f, 1f, invZ * length));
                    MeshRenderer[] renderers = _segments[_segments.Count - 1].Renderers;
                    if (renderers.Length > 0)
                    {
                        SetOffsets(renderers[0].GetInstanceMaterial(),
                            new Vector4(0f, invY * (p.Y - middle.Y), 0f, 0f),
                            new Vector4(0f, invY * (n.Y - middle.Y), 0f, 0f));
                    }
                }
            }

            // A joined end has two end points: the other wall's tower and this wall's own end
            // beside it. With three own points and a joined start, indices 0, 1 and 3 are ends and
            // only index 2 is a middle point.
            bool isEnd = i == 0 || i == count - 1 || (i == 1 && startSnapped) || (i == count - 2 && endSnapped);
            if (isEnd)
            {
                bool joinedTower = (i == 0 && startSnapped) || (i == count - 1 && endSnapped);
                // The tower at a joined point already stands as part of the other wall, so a
                // second one would overlap it.
                if (!joinedTower)
                {
                    created |= _outerTowers.Spawn(p, Look(towerDirection), Vector3.One);
                }

                continue;
            }

            bool bend = Vector3.Dot(towerDirection, outgoing) < STRAIGHT_DOT;
            float nearest = MathF.Min(FlatDistance(p, endReference), FlatDistance(p, lastTower));
            // Bends get a tower at any spacing. Straight points need more than 3 after rounding to
            // tenths: 3.04 rounds to 30 and gets none, 3.06 rounds to 31 and gets one.
            if (bend || MathF.Round(10f * nearest, MidpointRounding.ToEven) > 10f * TOWER_MIN_DISTANCE)
            {
                created |= _innerTowers.Spawn(p, Look(towerDirection), Vector3.One);
                lastTower = p;
            }
        }

        // Hides pieces left over from an earlier generation that needed more of them.
        _outerTowers.HideUnused();
        _innerTowers.HideUnused();
        _segments.HideUnused();
        _gates.HideUnused();
        _buildingReference?.Building?.UpdateArtCache();
        return created;
    }

    private void UpdateSnapPoints()
    {
        // Joins are never kept from an earlier generation: one without snapping has none.
        _startTowerSnap = null;
        _endTowerSnap = null;
        if (!_allowSnap || _tempPath.Count < 2)
        {
            return;
        }

        // Read before the loop because a join inserts the other wall's point, after which the
        // list's ends would no longer be this wall's own.
        Vector3 start = _tempPath[0];
        Vector3 end = _tempPath[_tempPath.Count - 1];
        Vector3 startOut = Direction(_tempPath[1], start);
        Vector3 endOut = Direction(_tempPath[_tempPath.Count - 2], end);
        // The first listed wall that qualifies wins, even if a later one is nearer; the search
        // stops once both ends are joined.
        for (int i = 0; i < _instances.Count && (_startTowerSnap == null || _endTowerSnap == null); i++)
        {
            WallArt other = _instances[i];
            // A rebuilt wall is itself in the list, so it has to be skipped or it could join its
            // own ends.
            if (ReferenceEquals(other, this) || !other.IsAlive || other._path.Count < 2)
            {
                continue;
            }

            Vector3 first = other._path[0];
            Vector3 firstOut = Direction(other._path[1], first);
            Vector3 last = other._path[other._path.Count - 1];
            Vector3 lastOut = Direction(other._path[other._path.Count - 2], last);
            // The ends are tested independently, so both may join the same wall. The other wall's
            // first point is tried before its last.
            if (_startTowerSnap == null)
            {
                if (ValidateSnap(start, startOut, first, firstOut, other))
                {
                    _tempPath.AddAt(first, 0);
                    _startTowerSnap = other;
                }
                else if (ValidateSnap(start, startOut, last, lastOut, other))
                {
                    _tempPath.AddAt(last, 0);
                    _startTowerSnap = other;
                }
            }

            if (_endTowerSnap == null)
            {
                if (ValidateSnap(end, endOut, first, firstOut, other))
                {
                    _tempPath.Add(first);
                    _endTowerSnap = other;
                }
                else if (ValidateSnap(end, endOut, last, lastOut, other))
                {
                    _tempPath.Add(last);
                    _endTowerSnap = other;
                }
            }
        }
    }

    /// <summary>Close enough, both ends facing each other within the angle, and nothing but these walls, previews or scenery between.</summary>
    private bool ValidateSnap(Vector3 mine, Vector3 mineOut, Vector3 candidate, Vector3 candidateOut, WallArt other)
    {
        float distance = Vector3.Distance(mine, candidate);
        if (distance >= SNAP_MAX_DISTANCE)
        {
            return false;
        }

        Vector3 d = distance > 0f ? (candidate - mine) / distance : Vector3.Zero;
        // Both walls must point roughly towards the gap. An end facing +X accepts a candidate
        // towards +Z (dot 0) but refuses one towards -X (dot -1).
        if (Vector3.Dot(mineOut, d) <= SNAP_MIN_ANGLE_Y || Vector3.Dot(candidateOut, -d) <= SNAP_MIN_ANGLE_Y)
        {
            return false;
        }

        int hits = Physics.RaycastNonAlloc(mine + new Vector3(0f, SNAP_RAY_LIFT, 0f), d, _raycastHits, distance, SNAP_LAYER_MASK);
        bool clear = true;
        for (int i = 0; i < hits; i++)
        {
            SceneObject? hit = _raycastHits[i].SceneObject;
            _raycastHits[i] = default;
            // Once the way is blocked the loop still runs on, because the remaining buffer entries
            // need clearing.
            if (!clear || hit == null || hit.GetComponentInParent<Hideable>() != null)
            {
                continue;
            }

            WallArt? wall = hit.GetComponentInParent<WallArt>();
            clear = wall != null && (ReferenceEquals(wall, this) || ReferenceEquals(wall, other) || wall._buildingReference == null);
        }

        return clear;
    }

    /// <summary>A closed ring: this wall reached again through joins, at least as many walls deep as the achievement asks.</summary>
    private void CheckWallAchievement()
    {
        // A wall that closes a ring is joined at both ends, so fewer joins rule it out cheaply.
        if (_startTowerSnap == null || _endTowerSnap == null)
        {
            return;
        }

        using PooledDictionary<WallArt, PooledHashset<WallArt>> links = PooledDictionary<WallArt, PooledHashset<WallArt>>.Get();
        for (int i = 0; i < _instances.Count; i++)
        {
            WallArt wall = _instances[i];
            Link(links, wall, wall._startTowerSnap);
            Link(links, wall, wall._endTowerSnap);
        }

        using PooledHashset<WallArt> visited = PooledHashset<WallArt>.Get();
        // Marking the starting wall keeps the search from entering it again; ReachesSelf compares
        // against it before looking at this set.
        visited.Add(this);
        if (ReachesSelf(this, 0, links, visited))
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchProtective);
        }

        // LinksOf takes these sets from a pool, and disposing the dictionary is not relied on to
        // return them.
        foreach (PooledHashset<WallArt> set in links.Values)
        {
            set.Dispose();
        }
    }

    private static void Link(Dictionary<WallArt, PooledHashset<WallArt>> links, WallArt a, WallArt? b)
    {
        if (b == null)
        {
            return;
        }

        // Stored in both directions so that the search can cross a join from either wall,
        // whichever one recorded it.
        LinksOf(links, a).Add(b);
        LinksOf(links, b).Add(a);
    }

    private static PooledHashset<WallArt> LinksOf(Dictionary<WallArt, PooledHashset<WallArt>> links, WallArt wall)
    {
        if (!links.TryGetValue(wall, out PooledHashset<WallArt>? set))
        {
            set = PooledHashset<WallArt>.Get();
            links.Add(wall, set);
        }

        return set;
    }

    /// <summary>
    /// Depth-first search where depth counts the joins walked so far. In a ring A, B, C started at
    /// A, C is reached at depth 2 and the step back to A makes 3, which passes if the target is 3
    /// or less. The shared visited set bounds the search, as no wall is entered twice.
    /// </summary>
    private bool ReachesSelf(WallArt node, int depth, Dictionary<WallArt, PooledHashset<WallArt>> links, HashSet<WallArt> visited)
    {
        if (!links.TryGetValue(node, out PooledHashset<WallArt>? neighbours))
        {
            return false;
        }

        foreach (WallArt next in neighbours)
        {
            if (ReferenceEquals(next, this) && depth + 1 >= GameAchievements.AchProtective.TargetUnlock)
            {
                return true;
            }

            if (visited.Add(next) && ReachesSelf(next, depth + 1, links, visited))
            {
                return true;
            }
        }

        return false;
    }
}
