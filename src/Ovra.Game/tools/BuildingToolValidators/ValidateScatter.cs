/*
 * Keeps a set of item previews in step with the spots under the held preview and turns the valid
 * ones into buildings on confirm. OnToolStart collects the spots and creates three lists per
 * group: pooled, valid and invalid. Validate rewinds the trackers, casts rays from the spots,
 * fills the valid and invalid lists through Place, returns leftovers to the pool and then
 * refreshes the outlines. GetScore and the spawning methods read the valid lists this leaves
 * behind. Spawning is either StartSpawning followed by UpdateSpawning until it returns true, or a
 * single SpawnBuildings call. OnToolEnd destroys the previews.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Environment;
using Ovra.Island.Generation;

namespace Ovra.Tools.BuildingToolValidators;

/// <summary>
/// The rule of a group type (a meadow, a grove): every spot of the preview is tested with rays and shows a valid or an
/// invalid item preview; the valid ones are outlined, scored and, on confirm, built as the parent's item buildings.
/// The preview's i-th child holds the spots of group i. Invalid spots never fail the rule.
/// </summary>
public sealed partial class ValidateScatter : BuildingToolValidator, IScatterScoring
{
    /// <summary>Length of the side rays that find a building crowding a spot.</summary>
    public const float VALIDATE_DIST = 0.5f;

    /// <summary>The layer of the item previews.</summary>
    public const int ITEM_PREVIEW_LAYER = 1;

    /// <summary>
    /// The side rays run level at this height above the hit point, so a collider that ends lower is
    /// not found by them.
    /// </summary>
    private const float SIDE_RAY_HEIGHT = 0.8f;
    /// <summary>
    /// Starts the upward ray just clear of the ground that was hit, so that ground is not taken for
    /// its own overhang.
    /// </summary>
    private const float OVERHANG_RAY_LIFT = 0.01f;
    private const float OVERHANG_RAY_LENGTH = 9999f;
    private const float RAD_TO_DEG = 57.29578f;
    /// <summary>
    /// These bounds apply to the angle between the ground normal and straight down, where level
    /// ground measures 180 degrees.
    /// </summary>
    private const float LEVEL_MIN_ANGLE = 175f;
    private const float LEVEL_MAX_ANGLE = 185f;
    private const float SCORE_TEXT_LIFT = 1f;

    /// <summary>
    /// World axes: the side rays do not turn with the spot or the preview.
    /// </summary>
    private static readonly Vector3[] _validateDirections =
    [
        new(-1f, 0f, 0f),
        new(1f, 0f, 0f),
        new(0f, 0f, -1f),
        new(0f, 0f, 1f),
    ];

    /// <summary>
    /// An item preview sits in exactly one of these three lists of its group at a time. Moving it
    /// means removing it from one and adding it to another, which is what lets CleanUpPools destroy
    /// each preview once.
    /// </summary>
    private PooledList<MeadowBuilding>[]? _buildingPool;
    private PooledList<MeadowBuilding>[]? _activeBuildings;
    private PooledList<MeadowBuilding>[]? _invalidBuildings;
    private Transform[][]? _scatterTransforms;
    /// <summary>
    /// Per group, the index of the last list entry used in the current pass, or -1 when none was
    /// used. Entries above it are leftovers from an earlier pass.
    /// </summary>
    private int[] _activeTracker = [];
    private int[] _inactiveTracker = [];
    private BuildingTool? _tool;
    /// <summary>
    /// Together with the building index, the place where the next UpdateSpawning call resumes.
    /// </summary>
    private int _currentSpawnGroupIndex;
    private int _currentSpawnBuildingIndex;
    private int _spawnTradingPostBonus;
    private AssetGuid _spawnVariationGuid;
    private ArrayList<MeshRenderer> _rendererCache;
    private readonly List<Collider> _colliderScratch = new();

    /// <summary>
    /// The index of a group also selects the preview's child, the trackers and the lists. Those
    /// arrays are sized when the tool starts, so the number of groups must not change until it
    /// ends.
    /// </summary>
    public ScatterBuilding[] Buildings { get; set; } = [];

    public ScatterShape Shape { get; set; } = new();

    /// <summary>The valid item previews of each group, in spot order.</summary>
    public IReadOnlyList<MeadowBuilding> ValidItems(int group) => _activeBuildings?[group] ?? (IReadOnlyList<MeadowBuilding>)[];

    /// <summary>The invalid item previews of each group, in spot order.</summary>
    public IReadOnlyList<MeadowBuilding> InvalidItems(int group) => _invalidBuildings?[group] ?? (IReadOnlyList<MeadowBuilding>)[];

    public override void OnToolStart(BuildingToolState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _tool = state.Tool;
        // A state without a tool falls back to the active one. If that finds none either, previews
        // keep their own materials and the placement-time groups are not tested.
        if (_tool == null && RootManager.FindManager<ToolManager>() is { } tools)
        {
            tools.TryToGetActiveToolAs(out _tool);
        }

        SetUpGroupTransforms(state);
        SetUpPools();
    }

    public override void OnToolEnd()
    {
        _scatterTransforms = null;
        _tool = null;
        CleanUpPools();
    }

    public override void OnNewVariation(BuildingToolState state)
    {
        // Must come before SetUpPools, which replaces the lists without destroying the previews in
        // them. The tool reference is kept from OnToolStart.
        CleanUpPools();
        SetUpGroupTransforms(state);
        SetUpPools();
    }

    /// <summary>Tests every spot and refreshes the item previews; true whenever the rule has a group.</summary>
    public override bool Validate(BuildingToolState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        ResetActiveTracker();
        if (Shape.Shape == ShapeType.Free)
        {
            CheckFree(false);
        }
        else
        {
            CheckSphere(state, false);
        }

        // Pooling comes after all spots are tested, when the trackers are final, and before the
        // outlines, which are built from what is left in the valid lists.
        ResetUnusedActiveBuildings();
        UpdateOutlines(state);
        return Buildings.Length > 0;
    }

    /// <summary>The item types' base scores over every valid item preview; each non-zero one shows its popup.</summary>
    public int GetScore(BuildingSetting target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Before the tool starts and after it ends there are no lists, and the score is 0 rather
        // than an error.
        if (_activeBuildings == null)
        {
            return 0;
        }

        int sum = 0;
        for (int group = 0; group < Buildings.Length; group++)
        {
            BuildingSetting? type = Buildings[group].Building;
            if (type == null)
            {
                continue;
            }

            // Five valid previews of a type with base score 2 add 10 and raise five popups.
            // Placement-time groups add nothing while the preview moves, because Validate leaves
            // their lists empty.
            foreach (MeadowBuilding item in _activeBuildings[group])
            {
                sum += type.BaseScore;
                if (type.BaseScore != 0)
                {
                    target.RaiseScoreInReach(new ScoreEventInfo
                    {
                        Score = type.BaseScore,
                        CenterPosition = item.Building.Transform.Position + new Vector3(0f, SCORE_TEXT_LIFT, 0f) + type.ScorePlaceTextOffset,
                        Modifier = ScorePreviewModifier.None,
                        ShowSpiritIcon = false,
                    });
                }
            }
        }

        return sum;
    }

    /// <summary>
    /// Tests the placement-time groups and starts the spawn at the first item. The group's trading-post bonus and
    /// variation go to the parent building.
    /// </summary>
    public void StartSpawning(int tradingPostBonus = 0, AssetGuid variationGuid = default)
    {
        // Has to run before the first UpdateSpawning call, since it fills the valid lists of the
        // placement-time groups that the spawn loop then walks.
        DoPlaceOnPlacement();
        _currentSpawnGroupIndex = 0;
        _currentSpawnBuildingIndex = 0;
        // Held until the parent is created, which may be several UpdateSpawning calls later.
        _spawnTradingPostBonus = tradingPostBonus;
        _spawnVariationGuid = variationGuid;
    }

    /// <summary>
    /// Builds the valid items from where the last call stopped and, once every group is done, the parent that owns
    /// them. Each call builds up to <paramref name="limit"/> + 1 items: nine with the default limit of 8, kept so
    /// because the group sizes are tuned to it. True when the parent was made.
    /// </summary>
    public bool UpdateSpawning(BuildingTool tool, int limit, ref PooledList<Building> buildingList)
    {
        ArgumentNullException.ThrowIfNull(tool);
        ArgumentNullException.ThrowIfNull(buildingList);
        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        int made = 0;
        while (_currentSpawnGroupIndex < Buildings.Length)
        {
            PooledList<MeadowBuilding> items = Items(_activeBuildings, _currentSpawnGroupIndex);
            while (_currentSpawnBuildingIndex < items.Count)
            {
                buildingList.Add(CreateItem(registry, Buildings[_currentSpawnGroupIndex], items[_currentSpawnBuildingIndex]));
                _currentSpawnBuildingIndex++;
                made++;
                // With a limit of 8 and 20 valid items, the calls build 9, 9 and then 2 plus the
                // parent. With exactly 9 items the first call still returns false, and the second
                // makes only the parent.
                if (made == limit + 1)
                {
                    return false;
                }
            }

            _currentSpawnGroupIndex++;
            _currentSpawnBuildingIndex = 0;
        }

        // Reached only when all groups are done. The cursor stays at the end, so calling again
        // after true would create another parent; StartSpawning rewinds it.
        Building parent = CreateParent(registry, tool, _spawnTradingPostBonus, _spawnVariationGuid);
        // CreateParent has already thrown if the tool had no settings. Only the parent is switched
        // off here; the items built earlier stay as they are.
        if (tool.TargetSettings!.SandboxMeshesOnly)
        {
            for (int i = 0; i < parent.RendererComponents.Count; i++)
            {
                parent.RendererComponents[i].Enabled = false;
            }

            foreach (Collider collider in parent.Colliders)
            {
                collider.Enabled = false;
            }
        }

        // Adopts everything in the list, so the caller must pass the same list to each call of one
        // spawn and keep unrelated buildings out of it.
        AdoptAndAppend(parent, buildingList);
        _spawnTradingPostBonus = 0;
        _spawnVariationGuid = default;
        return true;
    }

    /// <summary>Tests the placement-time groups and builds every item and the parent at once into a fresh list.</summary>
    public PooledList<Building> SpawnBuildings(BuildingTool tool)
    {
        ArgumentNullException.ThrowIfNull(tool);
        // Tests the placement-time groups itself, so it must not follow StartSpawning for the same
        // placement: a second test without a Validate between them would append their items again.
        DoPlaceOnPlacement();
        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        PooledList<Building> list = PooledList<Building>.Get();
        for (int group = 0; group < Buildings.Length; group++)
        {
            foreach (MeadowBuilding item in Items(_activeBuildings, group))
            {
                list.Add(CreateItem(registry, Buildings[group], item));
            }
        }

        // The list is handed over undisposed, with the parent as its last entry.
        AdoptAndAppend(CreateParent(registry, tool, 0, default), list);
        return list;
    }

    /// <summary>
    /// Unlike ValidItems and InvalidItems, which answer with an empty list, this throws when the
    /// pools do not exist.
    /// </summary>
    private static PooledList<MeadowBuilding> Items(PooledList<MeadowBuilding>[]? lists, int group) =>
        lists?[group] ?? throw new InvalidOperationException("The scatter rule has not been started by a building tool.");

    private static Building CreateItem(BuildingManager registry, ScatterBuilding group, MeadowBuilding item)
    {
        BuildingSetting type = group.Building ?? throw new InvalidOperationException("A scatter group has no item type.");
        Transform t = item.Building.Transform;
        // Art was picked when the preview was made, so its guid is read back from the preview and
        // passed on; art without one passes the default guid.
        AssetGuid variation = item.Building.GetComponent<PrefabWithGuid>()?.Guid ?? default;
        return registry.Create(type, type.BaseScore, 0, variation, true, -1, t.Position, t.LocalScale, t.EulerAngles);
    }

    private static Building CreateParent(BuildingManager registry, BuildingTool tool, int tradingPostBonus, AssetGuid variation)
    {
        BuildingToolState state = tool.State ?? throw new InvalidOperationException("The building tool holds no preview.");
        BuildingSetting type = tool.TargetSettings ?? throw new InvalidOperationException("The building tool has been closed.");
        // Takes the total and position from the held preview, so it must run while the tool still
        // has both. The preview's rotation and scale are not carried over; the items have their
        // own.
        return registry.Create(type, state.LastScore, tradingPostBonus, variation, true, -1, state.Transform!.Position, Vector3.One, Vector3.Zero);
    }

    private static void AdoptAndAppend(Building parent, List<Building> list)
    {
        // The parent joins the list only after this loop, otherwise it would be added as its own
        // child.
        foreach (Building child in list)
        {
            parent.AddChildBuilding(child);
        }

        list.Add(parent);
    }

    private void SetUpGroupTransforms(BuildingToolState state)
    {
        int groups = Buildings.Length;
        _scatterTransforms = new Transform[groups][];
        _activeTracker = new int[groups];
        _inactiveTracker = new int[groups];
        Transform root = state.Transform ?? throw new InvalidOperationException("The building tool's state has no preview transform.");
        BiomeType biome = LevelGenerationManager.CurrentBiome;
        for (int group = 0; group < groups; group++)
        {
            // A group with no matching child, or whose biome flags do not include the current
            // biome, gets no spots and so never yields previews, score or buildings. The empty
            // array keeps the group indexes aligned.
            if (group >= root.ChildCount || (Buildings[group].Biome & biome) == 0)
            {
                _scatterTransforms[group] = [];
                continue;
            }

            Transform holder = root.GetChild(group);
            var spots = new Transform[holder.ChildCount];
            for (int i = 0; i < spots.Length; i++)
            {
                spots[i] = holder.GetChild(i);
                // Turned once per setup and not in Validate, so items keep their heading while the
                // preview moves. Groups that align to normals ignore it.
                if (Buildings[group].RandomizeRotation)
                {
                    spots[i].EulerAngles = new Vector3(0f, GlobalRandom.Range(0, 360), 0f);
                }
            }

            _scatterTransforms[group] = spots;
        }
    }

    private void SetUpPools()
    {
        // Expects the previous lists to be cleaned up already, as it overwrites the fields.
        int groups = Buildings.Length;
        _buildingPool = new PooledList<MeadowBuilding>[groups];
        _activeBuildings = new PooledList<MeadowBuilding>[groups];
        _invalidBuildings = new PooledList<MeadowBuilding>[groups];
        for (int group = 0; group < groups; group++)
        {
            _buildingPool[group] = PooledList<MeadowBuilding>.Get();
            _activeBuildings[group] = PooledList<MeadowBuilding>.Get();
            _invalidBuildings[group] = PooledList<MeadowBuilding>.Get();
        }
    }

    private void CleanUpPools()
    {
        // Covers the pooled previews as well as the visible ones, since inactive objects would
        // otherwise remain in the scene.
        DestroyAll(_buildingPool);
        DestroyAll(_activeBuildings);
        DestroyAll(_invalidBuildings);
        _buildingPool = null;
        _activeBuildings = null;
        _invalidBuildings = null;
        _rendererCache.Count = 0;
    }

    private static void DestroyAll(PooledList<MeadowBuilding>[]? lists)
    {
        if (lists == null)
        {
            return;
        }

        foreach (PooledList<MeadowBuilding> list in lists)
        {
            foreach (MeadowBuilding item in list)
            {
                // A preview may already have been destroyed elsewhere, for example along with its
                // scene.
                if (item.Building.IsAlive)
                {
                    SceneObject.Destroy(item.Building);
                }
            }

            list.Dispose();
        }
    }

    /// <summary>Only the valid item previews are outlined; the outlines are rebuilt only when their renderers change.</summary>
    private void UpdateOutlines(BuildingToolState state)
    {
        // Collects the wanted renderers in a separate list first, so that they can be compared
        // with the state's list before it is touched.
        _rendererCache.Count = 0;
        if (_activeBuildings != null)
        {
            foreach (PooledList<MeadowBuilding> group in _activeBuildings)
            {
                foreach (MeadowBuilding item in group)
                {
                    foreach (MeshRenderer renderer in item.Renderers)
                    {
                        _rendererCache.Add(renderer);
                    }
                }
            }
        }

        // The comparison is by reference and order. Moving the preview while the same items stay
        // valid in the same order therefore costs no rebuild.
        if (SameRenderers(state.Renderers, _rendererCache))
        {
            return;
        }

        // From here on the state's renderer list holds only valid item renderers, so its
        // Visibility method acts on those too.
        state.Renderers.Count = 0;
        for (int i = 0; i < _rendererCache.Count; i++)
        {
            state.Renderers.Add(_rendererCache[i]);
        }

        OutlineManager.BuildToolOutlines(state);
    }

    private static bool SameRenderers(ArrayList<MeshRenderer> current, ArrayList<MeshRenderer> wanted)
    {
        if (current.Count != wanted.Count)
        {
            return false;
        }

        for (int i = 0; i < current.Count; i++)
        {
            if (!ReferenceEquals(current[i], wanted[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void ResetActiveTracker()
    {
        // Starts at -1 because Place increments before it reads, which makes the first spot use
        // index 0.
        Array.Fill(_activeTracker, -1);
        Array.Fill(_inactiveTracker, -1);
    }

    private void ResetUnusedActiveBuildings()
    {
        if (_activeBuildings == null || _invalidBuildings == null)
        {
            return;
        }

        for (int group = 0; group < Buildings.Length; group++)
        {
            PoolFrom(_activeBuildings[group], _activeTracker[group], group);
            PoolFrom(_invalidBuildings[group], _inactiveTracker[group], group);
        }
    }

    private void PoolFrom(PooledList<MeadowBuilding> list, int lastUsed, int group)
    {
        // Walks from the end so that a removal never shifts an entry still to be visited. With
        // five entries and a last used index of 2, entries 4 and 3 go back; with -1 the whole list
        // does.
        for (int i = list.Count - 1; i > lastUsed; i--)
        {
            MeadowBuilding item = list[i];
            list.RemoveAt(i);
            PoolBuilding(item, group);
        }
    }

    private void CheckSphere(BuildingToolState state, bool onlyPlaceOnPlacement)
    {
        if (_scatterTransforms == null)
        {
            return;
        }

        float r = Shape.Radius;
        Vector3 q = state.Transform!.Position;
        for (int group = 0; group < Buildings.Length; group++)
        {
            ScatterBuilding settings = Buildings[group];
            // Each pass handles one kind of group: Validate takes the ordinary ones, the confirm
            // step the placement-time ones.
            if (settings.PlaceOnPlacement != onlyPlaceOnPlacement)
            {
                continue;
            }

            foreach (Transform spot in _scatterTransforms[group])
            {
                Vector3 p = spot.Position;
                // Scales the ray to a sphere around the preview: the direction from the spot to
                // the sphere's top gives the height to start from. With radius 4 and a level spot
                // 3 away, v is 3 across and 4 up, its length 5, dy 0.8 and k 3.2. The ray then
                // starts 3.2 above the spot and runs 6.4, ending 3.2 below it. A spot at the
                // centre gets the full 4 up and 4 down.
                Vector3 v = q - p + new Vector3(0f, r, 0f);
                float length = v.Length();
                float dy = length > 0.00001f ? v.Y / length : 0f;
                float k = q.Y + (dy * r) - p.Y;
                HandleRaycast(settings, group, spot.EulerAngles, p + new Vector3(0f, k, 0f), 2f * k);
            }
        }
    }

    private void CheckFree(bool onlyPlaceOnPlacement)
    {
        if (_scatterTransforms == null)
        {
            return;
        }

        for (int group = 0; group < Buildings.Length; group++)
        {
            ScatterBuilding settings = Buildings[group];
            if (settings.PlaceOnPlacement != onlyPlaceOnPlacement)
            {
                continue;
            }

            foreach (Transform spot in _scatterTransforms[group])
            {
                // Every spot gets the same reach here: a height of 5 and a distance of 8 cover
                // from 5 above the spot to 3 below it.
                HandleRaycast(settings, group, spot.EulerAngles, spot.Position + new Vector3(0f, Shape.Height, 0f), Shape.Distance);
            }
        }
    }

    private void HandleRaycast(ScatterBuilding scatterBuilding, int group, Vector3 euler, Vector3 origin, float distance)
    {
        // Buildings and item previews are included so that they stop the ray. What lies beneath
        // them is then not taken as ground, and the layer test below judges the object on top.
        int mask = BuildingManager.BuildingMask | BuildingManager.AllSurfaces | (1 << ITEM_PREVIEW_LAYER);
        if (!Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, distance, mask))
        {
            return;
        }

        // A spot that fails here shows nothing at all, neither a valid nor an invalid preview,
        // whatever HideWhenInvalid says.
        if (!hit.Collider!.SceneObject.HaveLayer(scatterBuilding.LayerMask) || hit.Distance > distance || !ValidateRaycast(hit))
        {
            return;
        }

        // Aligning replaces the spot's rotation entirely, including a randomized heading.
        Quaternion rotation = scatterBuilding.AlignToNormals ? AlignToNormal(hit.Normal) : Rotations.Euler(euler);
        if (IsLevelEnough(scatterBuilding, hit.Normal) && !IsCrowded(hit.Point))
        {
            CreateValidBuilding(group, hit.Point, rotation);
        }
        else if (!scatterBuilding.HideWhenInvalid)
        {
            CreateInvalidBuilding(group, hit.Point, rotation);
        }
    }

    /// <summary>False when a surface lies above the hit: the spot is under an overhang or in a cave.</summary>
    private static bool ValidateRaycast(RaycastHit hit)
    {
        bool backFaces = Physics.QueriesHitBackfaces;
        // The upward ray meets a roof or cave ceiling from below, where the surface may only show
        // its back. The setting is global to physics, so the finally block restores it even if the
        // query throws.
        Physics.QueriesHitBackfaces = true;
        try
        {
            return !Physics.Raycast(hit.Point + new Vector3(0f, OVERHANG_RAY_LIFT, 0f), Vector3.UnitY, OVERHANG_RAY_LENGTH, BuildingManager.AllSurfaces);
        }
        finally
        {
            Physics.QueriesHitBackfaces = backFaces;
        }
    }

    /// <summary>Ground within 5 degrees of level, or any slope when the group allows it.</summary>
    private static bool IsLevelEnough(ScatterBuilding scatterBuilding, Vector3 normal)
    {
        if (scatterBuilding.AllowSteepPlacement)
        {
            return true;
        }

        float lengths = normal.Length();
        // A normal without length has no direction, and dividing by it below would give no usable
        // angle.
        if (lengths < 1e-15f)
        {
            return false;
        }

        // Measured against straight down, so ground sloping 4 degrees gives 176 and passes, while
        // 10 degrees gives 170 and fails. The clamp keeps rounding from pushing the cosine outside
        // -1 to 1, where Acos returns NaN.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(normal, -Vector3.UnitY) / lengths, -1f, 1f)) * RAD_TO_DEG;
        return angle > LEVEL_MIN_ANGLE && angle < LEVEL_MAX_ANGLE;
    }

    private static bool IsCrowded(Vector3 point)
    {
        Vector3 origin = point + new Vector3(0f, SIDE_RAY_HEIGHT, 0f);
        foreach (Vector3 direction in _validateDirections)
        {
            // One hit on any side is enough. Only the building mask is queried, so terrain beside
            // the spot does not crowd it.
            if (Physics.Raycast(origin, direction, VALIDATE_DIST, BuildingManager.BuildingMask))
            {
                return true;
            }
        }

        return false;
    }

    private static Quaternion AlignToNormal(Vector3 normal) => Rotations.FromToRotation(Vector3.UnitY, normal);

    private void CreateValidBuilding(int group, Vector3 position, Quaternion rotation) =>
        Place(_activeBuildings, _activeTracker, group, position, rotation, true);

    private void CreateInvalidBuilding(int group, Vector3 position, Quaternion rotation) =>
        Place(_invalidBuildings, _inactiveTracker, group, position, rotation, false);

    /// <summary>Reuses the list's item preview at the tracker's next index, or appends one from the pool with the list's tint.</summary>
    private void Place(PooledList<MeadowBuilding>[]? lists, int[] tracker, int group, Vector3 position, Quaternion rotation, bool valid)
    {
        PooledList<MeadowBuilding> list = Items(lists, group);
        // With three entries in the list and four spots passing, indexes 0 to 2 reuse entries and
        // index 3 takes one from the pool. Entries are matched by order and not by spot, so a
        // preview may jump to another spot when an earlier one changes.
        int index = ++tracker[group];
        MeadowBuilding item;
        if (index < list.Count)
        {
            item = list[index];
        }
        else
        {
            item = GetBuildingFromPool(group);
            list.Add(item);
            // Tinting is needed only on entry to a list: entries keep their material while they
            // stay, but a pooled preview may last have been in the other list.
            SetMaterial(item, valid);
        }

        item.Building.Transform.Position = position;
        item.Building.Transform.Rotation = rotation;
    }

    private void SetMaterial(MeadowBuilding item, bool valid)
    {
        Material? material = valid ? _tool?.ValidMaterial : _tool?.InvalidMaterial;
        if (material == null)
        {
            return;
        }

        foreach (MeshRenderer renderer in item.Renderers)
        {
            renderer.SharedMaterial = material;
        }
    }

    private MeadowBuilding GetBuildingFromPool(int group)
    {
        PooledList<MeadowBuilding> pool = Items(_buildingPool, group);
        // Taken from the end, which avoids shifting the rest. A reused preview keeps the art,
        // layer and collider state it was created with.
        if (pool.Count > 0)
        {
            MeadowBuilding pooled = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            pooled.Building.SetActive(true);
            return pooled;
        }

        ScatterBuilding settings = Buildings[group];
        BuildingSetting type = settings.Building ?? throw new InvalidOperationException("A scatter group has no item type.");
        // A type without a biome collection gets a random prefab, so items of one group can
        // differ. Otherwise the collection must supply art for the current biome.
        SceneObject art = type.BiomeCollection == null
            ? type.ArtPrefabs[GlobalRandom.Range(0, type.ArtPrefabs.Length)]
            : type.BiomeCollection.GetAsset(LevelGenerationManager.CurrentBiome, -1, false)
                ?? throw new InvalidOperationException("Building type '" + type.AssetName + "' has no art for the biome.");
        SceneObject instance = new Template(art).Instantiate(Vector3.Zero, Quaternion.Identity);
        instance.SetActive(true);
        Hideable? hideable = instance.GetComponent<Hideable>();
        if (hideable != null)
        {
            hideable.Enabled = false;
        }

        // Looked up once and kept with the preview, because tinting and outlining go through the
        // renderers repeatedly.
        var renderers = new List<MeshRenderer>();
        instance.GetComponentsInChildren(renderers);
        instance.ApplyLayer(ITEM_PREVIEW_LAYER);
        // Despite the flag's name, only colliders are switched off and the preview stays visible.
        // The rays then pass through it to the ground.
        if (settings.HideOnEnviromentals)
        {
            _colliderScratch.Clear();
            instance.GetComponentsInChildren(_colliderScratch);
            foreach (Collider collider in _colliderScratch)
            {
                collider.Enabled = false;
            }
        }

        return new MeadowBuilding(instance, renderers);
    }

    private void PoolBuilding(MeadowBuilding item, int group)
    {
        // Goes back to its own group's pool, because the art belongs to that group's type.
        item.Building.SetActive(false);
        Items(_buildingPool, group).Add(item);
    }

    private void DoPlaceOnPlacement()
    {
        // Without a tool and its preview there is no position to test from, so the placement-time
        // groups stay empty and only the ordinary items are built.
        if (_tool?.State is not { } state)
        {
            return;
        }

        // The trackers are not rewound here. The last Validate left those of the placement-time
        // groups at -1, so their items fill the lists from index 0, and the ordinary groups keep
        // what that pass found.
        if (Shape.Shape == ShapeType.Sphere)
        {
            CheckSphere(state, true);
        }
        else
        {
            CheckFree(true);
        }
    }
}
