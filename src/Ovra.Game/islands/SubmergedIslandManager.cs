/*
 * Keeps the rising islands together with the buildings and scenery that ride them. Islands are
 * registered through AddIsland, sunk with their riders when a level is generated, and raised one
 * step per finished pack pick. Update then moves islands and riders, queues hidden objects that
 * break the surface, and drives sound and waves from _isOn. With a save, the first generation
 * event is skipped and Deserialize sets the heights instead. The per-island dictionaries must
 * change together with _islands, since lookups index them without checking.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.Cameras;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Environment.Effect;
using Ovra.Audio;
using Ovra.Island.Generation;

namespace Ovra.Island;

/// <summary>
/// The rising islands of the current level: which buildings and scenery ride each, their steps on every finished
/// pack pick, their movement, pop-ins, rise sound and waves, and their save table.
/// </summary>
public sealed class SubmergedIslandManager : IManager, ISerializedManager
{
    /// <summary>The end sound comes this long after the movement stops.</summary>
    public const float AudioLoopTimer = 0.2f;

    private const int OVERLAP_BUFFER_SIZE = 32;
    /// <summary>
    /// Surfaces beyond the first 32 that a query returns are not considered when looking for an
    /// island.
    /// </summary>
    private const int RAY_BUFFER_SIZE = 32;
    /// <summary>
    /// The ray starts 1 above the object and is 3 long, so it reaches 2 below the object's
    /// position. Starting above lets it meet ground level with the pivot.
    /// </summary>
    private const float ATTACH_RAY_START = 1f;
    private const float ATTACH_RAY_LENGTH = 3f;

    /// <summary>
    /// Sorts the filled front part of _rayBuffer, so that the nearest surface is tried first.
    /// </summary>
    private static readonly Comparer<RaycastHit> ByDistance = Comparer<RaycastHit>.Create(static (a, b) => a.Distance.CompareTo(b.Distance));

    private readonly SubmergedIslandManagerSettings _settings;
    private readonly List<SubmergedIsland> _islands = new();
    private readonly Dictionary<SubmergedIsland, PooledList<Building>> _islandToBuildings = new();
    private readonly Dictionary<SubmergedIsland, PooledList<Transform>> _islandToMisc = new();
    /// <summary>
    /// Reverse of _islandToBuildings. It also tells whether a building already rides, which keeps
    /// it from being added and lifted twice.
    /// </summary>
    private readonly Dictionary<Building, SubmergedIsland> _buildingToIsland = new();
    /// <summary>
    /// Holds entries only for islands added with an index of 0 or more; FindSavedIsland matches
    /// save entries against it.
    /// </summary>
    private readonly Dictionary<SubmergedIsland, int> _environmentIndex = new();
    private readonly Collider?[] _overlapBuffer = new Collider?[OVERLAP_BUFFER_SIZE];
    private readonly RaycastHit[] _rayBuffer = new RaycastHit[RAY_BUFFER_SIZE];
    private readonly List<PopInDelay> _popInQueue = new();
    private readonly SubmergeWaveSpawner _waveSpawner = new();
    /// <summary>
    /// Set again by every UpdateMovement: true while some island still has more than EndDistance to
    /// go.
    /// </summary>
    private bool _isOn;
    /// <summary>
    /// Doubles as the sound state: above 0 means the start sound has played and the end sound is
    /// still due.
    /// </summary>
    private float _isOnTimer;
    private AudioSourceHandler? _loopSource;
    /// <summary>
    /// Marks that the generation event belonging to the save has been let through; later events
    /// sink the islands as usual.
    /// </summary>
    private bool _usedSaveData;
    private BuildingManager? _buildingManager;
    private BuildingRewardManager? _rewardManager;
    private LevelGenerationManager? _levelGeneration;

    public SubmergedIslandManager(SubmergedIslandManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    public SubmergedIslandManagerSettings Settings => _settings;

    public SaveTableSlot SaveTableSlot => SaveTableSlot.SubmergedIslandsManager;

    public IReadOnlyList<SubmergedIsland> Islands => _islands;

    public SubmergeWaveSpawner WaveSpawner => _waveSpawner;

    /// <summary>Every riding building, whichever island it rides.</summary>
    public IReadOnlyCollection<Building> Buildings => _buildingToIsland.Keys;

    public int PopInCount => _popInQueue.Count;

    /// <summary>The rise loop is playing.</summary>
    public bool LoopPlaying => _loopSource?.IsPlaying ?? false;

    public static bool HaveSaveData => GameState.SaveData?.SubmergedIslandsManager is not null;

    public bool IsMoving => _isOn;

    /// <summary>
    /// An iterator, so nothing here runs until the caller steps through it. The order matters:
    /// events first, then the managers, then the saved state, and scenery last.
    /// </summary>
    public IEnumerator<string?>? Initialize()
    {
        if (HaveSaveData)
        {
            _usedSaveData = false;
        }

        // Subscribed before the first wait, so a level generated while this method is waiting is
        // not missed.
        LevelGenerationManager.OnIslandGenerated += OnIslandGenerated;
        foreach (string step in RootManager.WaitFor<BuildingManager>())
        {
            yield return step;
        }

        _buildingManager = RootManager.GetManager<BuildingManager>();
        _buildingManager.OnBuildingCreated += OnBuildingCreated;
        _buildingManager.OnBuildingRemoved += OnBuildingRemoved;
        foreach (string step in RootManager.WaitForIfRegistered<LevelGenerationManager>())
        {
            yield return step;
        }

        // Restoring reads _islands and the level's assets, so it waits until loading has ended.
        while (LevelGenerationManager.Loading)
        {
            yield return "Waiting for LevelGenerationManager to finish loading";
        }

        // Level generation, rewards and cameras are optional, hence FindManager and the null
        // checks; the building manager was waited for and is fetched with GetManager.
        _levelGeneration = RootManager.FindManager<LevelGenerationManager>();
        _rewardManager = RootManager.FindManager<BuildingRewardManager>();
        if (_rewardManager != null)
        {
            _rewardManager.OnFinishedPickingPack += OnFinishedPickingPack;
        }

        if (GameState.SaveData?.SubmergedIslandsManager is { } saved)
        {
            Deserialize(saved);
        }

        if (GameState.SaveData != null)
        {
            // Runs after Deserialize, so the rays look for islands at their restored heights and
            // the scenery attached here does not receive the height shift that Restore gives to
            // existing riders.
            AttachRestoredScenery();
        }

        _waveSpawner.Init(_settings);
        _loopSource = _settings.SubmergeLoop?.GetLoopSource();
    }

    /// <summary>
    /// Not an iterator: the work is done as soon as it is called. The null checks cover an
    /// Initialize that did not run to its end.
    /// </summary>
    public IEnumerator<string?>? Destroy()
    {
        LevelGenerationManager.OnIslandGenerated -= OnIslandGenerated;
        if (_buildingManager != null)
        {
            _buildingManager.OnBuildingCreated -= OnBuildingCreated;
            _buildingManager.OnBuildingRemoved -= OnBuildingRemoved;
        }

        if (_rewardManager != null)
        {
            _rewardManager.OnFinishedPickingPack -= OnFinishedPickingPack;
        }

        // Stops the loop sound, so it has to come before the source is handed back.
        CleanUp();
        if (_loopSource != null)
        {
            _settings.SubmergeLoop?.ReturnLoopSource(_loopSource);
            _loopSource = null;
        }

        _waveSpawner.Destroy();
        return null;
    }

    public void Update()
    {
        // Islands and riders are still being placed during generation, so nothing is moved until
        // it ends.
        if (_levelGeneration != null && _levelGeneration.Generating)
        {
            return;
        }

        // Comes first because the steps below read the root's transform. UpdateMovement must in
        // turn precede the audio and the waves, which both read _isOn.
        DropDeadIslands();
        UpdateMovement();
        UpdatePopIns();
        AudioUpdate();
        if (_isOn)
        {
            _waveSpawner.Update(_islands);
        }
    }

    /// <summary>Registers a rising island; without settings (a restored island) everything comes from the save.</summary>
    public void AddIsland(Submerge? submerge, SceneObject root) => AddIsland(submerge, root, -1);

    /// <summary>As <see cref="AddIsland(Submerge?, SceneObject)"/>, remembering the island's position among the saved environment objects.</summary>
    public void AddIsland(Submerge? submerge, SceneObject root, int environmentIndex)
    {
        ArgumentNullException.ThrowIfNull(root);
        // A restored island starts with speed 0 and so stands still until Deserialize fills in its
        // values.
        SubmergedIsland island = submerge != null
            ? new SubmergedIsland(root, submerge.Steps, submerge.DelaySteps, submerge.StartY, _settings.RaiseSpeed)
            : new SubmergedIsland(root, 0, 0, 0f, 0f);
        _islands.Add(island);
        // The pooled lists belong to this manager and go back through Dispose in CleanUp or
        // DropDeadIslands.
        _islandToBuildings[island] = PooledList<Building>.Get();
        _islandToMisc[island] = PooledList<Transform>.Get();
        if (environmentIndex >= 0)
        {
            _environmentIndex[island] = environmentIndex;
        }
    }

    /// <summary>
    /// The island argument may be the root itself or scenery already riding it, since IsIsland
    /// accepts both. Without a match the call does nothing.
    /// </summary>
    public void AddMiscObject(SceneObject island, SceneObject obj)
    {
        if (IsIsland(island, out SubmergedIsland? match))
        {
            List<Transform> misc = _islandToMisc[match!];
            // A second entry would lift the object twice per frame.
            if (!misc.Contains(obj.Transform))
            {
                misc.Add(obj.Transform);
            }
        }
    }

    public bool IsIsland(SceneObject obj) => IsIsland(obj, out _);

    /// <summary>
    /// Matches an island's root or any of its scenery, but not its buildings; CheckCollider handles
    /// those through _buildingToIsland.
    /// </summary>
    public bool IsIsland(SceneObject obj, out SubmergedIsland? island)
    {
        foreach (SubmergedIsland candidate in _islands)
        {
            if (candidate.Target == obj || _islandToMisc[candidate].Contains(obj.Transform))
            {
                island = candidate;
                return true;
            }
        }

        island = null;
        return false;
    }

    /// <summary>The scenery riding an island.</summary>
    public IReadOnlyList<Transform> GetMisc(SubmergedIsland island) => _islandToMisc[island];

    /// <summary>The buildings riding an island.</summary>
    public IReadOnlyList<Building> GetBuildings(SubmergedIsland island) => _islandToBuildings[island];

    public void AddBuilding(Building building) => Attach(building);

    public void RemoveBuilding(Building building) => Detach(building);

    /// <summary>
    /// Forgets all islands and riders without destroying their scene objects. Pending pop-ins are
    /// dropped as well, so objects still waiting are not revealed.
    /// </summary>
    public void CleanUp()
    {
        _islands.Clear();
        // The lists are disposed while the dictionaries can still reach them.
        foreach (PooledList<Building> riders in _islandToBuildings.Values)
        {
            riders.Dispose();
        }

        foreach (PooledList<Transform> misc in _islandToMisc.Values)
        {
            misc.Dispose();
        }

        _islandToBuildings.Clear();
        _islandToMisc.Clear();
        _buildingToIsland.Clear();
        _environmentIndex.Clear();
        _popInQueue.Clear();
        _loopSource?.Stop();
        _isOn = false;
        // A timer of 0 keeps AudioUpdate from playing the end sound after the reset.
        _isOnTimer = 0f;
    }

    public Offset<SerializedSubmergedIslandsManager> Serialize(FlatBufferBuilder builder)
    {
        // Entries are written in list order, which is what the pairing by position relies on when
        // an entry has no environment index.
        var islands = new Offset<SerializedSubmergedIsland>[_islands.Count];
        for (int i = 0; i < _islands.Count; i++)
        {
            SubmergedIsland island = _islands[i];
            PooledList<Building> riders = _islandToBuildings[island];
            var ids = new int[riders.Count];
            for (int b = 0; b < riders.Count; b++)
            {
                // Buildings are saved as indices into the building manager, which Restore uses to
                // look them up again.
                ids[b] = _buildingManager?.GetIndexOfBuilding(riders[b]) ?? -1;
            }

            // FlatBuffers does not allow a vector to be built inside an open table, so the
            // building vector is finished before the island's table is created. The island vector
            // below follows the same rule.
            VectorOffset buildings = SerializedSubmergedIsland.CreateBuildingsVector(builder, ids);
            int environment = _levelGeneration?.SavedEnvironmentIndex(island.Target) ?? -1;
            islands[i] = SerializedSubmergedIsland.CreateSerializedSubmergedIsland(builder, island.Height, island.CurrentStep, island.DelayStep, buildings,
                island.Speed, island.StepAmount, island.StartY, island.Steps, environment);
        }

        VectorOffset vector = SerializedSubmergedIslandsManager.CreateIslandsVector(builder, islands);
        return SerializedSubmergedIslandsManager.CreateSerializedSubmergedIslandsManager(builder, vector);
    }

    int ISerializedManager.SerializeTable(FlatBufferBuilder builder) => Serialize(builder).Value;

    /// <summary>
    /// Restores the saved rise state. An entry that names its environment object goes to the live island restored
    /// from that object; older files, without the index, pair by list position.
    /// </summary>
    public void Deserialize(SerializedSubmergedIslandsManager saved)
    {
        for (int i = 0; i < saved.IslandsLength; i++)
        {
            if (saved.Islands(i) is not { } entry)
            {
                continue;
            }

            SubmergedIsland? island = FindSavedIsland(entry, i);
            if (island != null)
            {
                Restore(island, entry);
            }
        }
    }

    /// <summary>Raises the islands by one step each; the camera shakes when any of them starts a step.</summary>
    public void OnFinishedPickingPack()
    {
        bool any = false;
        foreach (SubmergedIsland island in _islands)
        {
            // The operator |= evaluates its right side even when any is already true, so all
            // islands advance. A short-circuiting || would stop raising islands after the first
            // success.
            any |= island.IncreaseStep();
        }

        if (any && RootManager.FindManager<CameraManager>() is { } camera)
        {
            camera.SetShake(_settings.CameraShakeAmount, _settings.CameraShakeDuration, false);
        }
    }

    private SubmergedIsland? FindSavedIsland(SerializedSubmergedIsland entry, int position)
    {
        // A negative index means the entry names no object. Position 2 then goes to the third
        // island in the list, or to none when there are fewer.
        if (entry.EnvironmentIndex < 0)
        {
            return position < _islands.Count ? _islands[position] : null;
        }

        foreach (SubmergedIsland island in _islands)
        {
            if (_environmentIndex.TryGetValue(island, out int index) && index == entry.EnvironmentIndex)
            {
                return island;
            }
        }

        // A named object that is not found yields no island. Falling back to the position could
        // give one island the state of another.
        return null;
    }

    /// <summary>
    /// Applies one entry and links its riders. Scenery already attached is shifted by the change in
    /// the root's height, while the buildings are linked where they stand.
    /// </summary>
    private void Restore(SubmergedIsland island, SerializedSubmergedIsland entry)
    {
        float oldHeight = island.Height;
        island.Deserialize(entry);
        float delta = island.Height - oldHeight;
        foreach (Transform misc in _islandToMisc[island])
        {
            misc.Position += new Vector3(0f, delta, 0f);
            HideUnderWater(misc);
        }

        if (_buildingManager == null)
        {
            return;
        }

        for (int b = 0; b < entry.BuildingsLength; b++)
        {
            // Entries that no longer resolve to a building are skipped, as are buildings that
            // already ride an island.
            if (!_buildingManager.TryToGetBuildingAt(entry.Buildings(b), out Building? building) || building == null
                || _buildingToIsland.ContainsKey(building))
            {
                continue;
            }

            Ride(building, island);
            // Dormant buildings are the ones UpdateMovement later queues to pop in, so those below
            // the water line are put in that state here.
            if (building.Setting.IsEnviromental && building.Transform.Position.Y < 0f)
            {
                building.SetDormant();
            }
        }
    }

    /// <summary>Restored scenery rides the island it stands on, as the generator attached it.</summary>
    private void AttachRestoredScenery()
    {
        if (_levelGeneration == null || _islands.Count == 0)
        {
            return;
        }

        foreach ((SceneObject obj, bool submerged) in _levelGeneration.LevelAssets)
        {
            // Assets flagged as submerged and destroyed objects are not attached as riders.
            if (submerged || SceneObject.IsNullOrDestroyed(obj))
            {
                continue;
            }

            SceneObject? ground = GroundUnder(obj);
            if (ground != null)
            {
                AddMiscObject(ground, obj);
            }
        }
    }

    /// <summary>The root of the nearest surface under an object that is not the object itself.</summary>
    private SceneObject? GroundUnder(SceneObject obj)
    {
        Vector3 origin = obj.Transform.Position + new Vector3(0f, ATTACH_RAY_START, 0f);
        int count = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, _rayBuffer, ATTACH_RAY_LENGTH, BuildingManager.AllSurfaces);
        Array.Sort(_rayBuffer, 0, count, ByDistance);
        for (int i = 0; i < count; i++)
        {
            SceneObject? hit = _rayBuffer[i].SceneObject;
            // The ray can hit the object's own colliders first, so hits under its own root are
            // passed over.
            if (hit != null && hit.Transform.Root.SceneObject != obj)
            {
                // Cleared so that the reused buffer does not keep references to scene objects.
                _rayBuffer.AsSpan(0, count).Clear();
                return hit.Transform.Root.SceneObject;
            }
        }

        _rayBuffer.AsSpan(0, count).Clear();
        return null;
    }

    private void OnIslandGenerated()
    {
        // With a save, the heights come from Deserialize, and sinking the islands for this first
        // event would overwrite them.
        if (HaveSaveData && !_usedSaveData)
        {
            _usedSaveData = true;
            return;
        }

        // Islands of a level that was torn down may still be listed, and SetStart would move their
        // roots.
        DropDeadIslands();
        foreach (SubmergedIsland island in _islands)
        {
            float before = island.Height;
            island.SetStart();
            // The distance the root sank. If it goes from 0 to -6, d is 6 and a building at 1 ends
            // at -5, keeping its place relative to the ground.
            float d = before - island.Height;
            foreach (Building building in _islandToBuildings[island])
            {
                building.Transform.Position -= new Vector3(0f, d, 0f);
                if (building.Setting.IsEnviromental && building.Transform.Position.Y < 0f)
                {
                    building.SetDormant();
                }
            }

            foreach (Transform misc in _islandToMisc[island])
            {
                misc.Position -= new Vector3(0f, d, 0f);
                HideUnderWater(misc);
            }
        }
    }

    /// <summary>
    /// Hides scenery below height 0 if its reference asks for it. UpdateMovement tests the same
    /// flag when the object surfaces and queues it to be shown again.
    /// </summary>
    private static void HideUnderWater(Transform misc)
    {
        if (misc.Position.Y < 0f && misc.SceneObject.GetComponent<EnviromentReference>() is { HideOnSubmergedIslandWater: true })
        {
            misc.SceneObject.SetActive(false);
        }
    }

    private void OnBuildingCreated(Building building, bool fromSave)
    {
        // Buildings from a save are linked by Restore through their saved indices, so no search is
        // made for them.
        if (!fromSave)
        {
            Attach(building);
        }
    }

    private void OnBuildingRemoved(Building building) => Detach(building);

    /// <summary>
    /// Looks for the island under a building, first with a downward ray and then, if that finds
    /// none, with the building's own collider shapes. A building that already rides is left alone.
    /// </summary>
    private void Attach(Building building)
    {
        if (_islands.Count == 0 || _buildingToIsland.ContainsKey(building))
        {
            return;
        }

        Vector3 position = building.Transform.Position;
        int count = Physics.RaycastNonAlloc(position + new Vector3(0f, ATTACH_RAY_START, 0f), -Vector3.UnitY, _rayBuffer, ATTACH_RAY_LENGTH, BuildingManager.AllSurfaces);
        Array.Sort(_rayBuffer, 0, count, ByDistance);
        bool attached = false;
        for (int i = 0; i < count && !attached; i++)
        {
            // Hits that lead to no island, such as the building's own colliders, are passed over
            // and the next nearest is tried.
            attached = _rayBuffer[i].Collider is { } hit && CheckCollider(hit, building);
        }

        _rayBuffer.AsSpan(0, count).Clear();
        for (int c = 0; c < building.Colliders.Length && !attached; c++)
        {
            attached = OverlapAttach(building.Colliders[c], building, position.Y);
        }
    }

    /// <summary>
    /// Catches buildings whose centre ray misses the island but whose footprint touches it. The
    /// shape is moved to the building's own height. Colliders other than boxes and spheres give no
    /// result.
    /// </summary>
    private bool OverlapAttach(Collider collider, Building building, float height)
    {
        int count;
        if (collider is BoxCollider box)
        {
            Vector3 centre = box.Transform.TransformPoint(box.Center);
            // The query takes half extents in world units: a size of 4 at scale 0.5 gives 1.
            Vector3 half = box.Size * box.Transform.LossyScale / 2f;
            count = Physics.OverlapBoxNonAlloc(new Vector3(centre.X, height, centre.Z), half, _overlapBuffer, box.Transform.Rotation, BuildingManager.AllSurfaces);
        }
        else if (collider is SphereCollider sphere)
        {
            Vector3 centre = sphere.Transform.TransformPoint(sphere.Center);
            count = Physics.OverlapSphereNonAlloc(new Vector3(centre.X, height, centre.Z), sphere.Radius * sphere.Transform.LossyScale.Y, _overlapBuffer, BuildingManager.AllSurfaces);
        }
        else
        {
            return false;
        }

        bool attached = false;
        for (int i = 0; i < count && !attached; i++)
        {
            attached = _overlapBuffer[i] is { } hit && CheckCollider(hit, building);
        }

        Array.Clear(_overlapBuffer, 0, count);
        return attached;
    }

    private bool CheckCollider(Collider collider, Building building)
    {
        SceneObject root = collider.Transform.Root.SceneObject;
        if (IsIsland(root, out SubmergedIsland? island))
        {
            Ride(building, island!);
            return true;
        }

        // A building standing on another one takes over the island the lower one rides. The lower
        // building must therefore be attached first. The test against the building itself rules
        // out its own colliders.
        if (root.GetComponent<BuildingReference>()?.Building is { } under && under != building && _buildingToIsland.TryGetValue(under, out SubmergedIsland? ridden))
        {
            Ride(building, ridden);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Writes both directions of the link. Callers check _buildingToIsland first, because the list
    /// itself would accept a duplicate.
    /// </summary>
    private void Ride(Building building, SubmergedIsland island)
    {
        _islandToBuildings[island].Add(building);
        _buildingToIsland[building] = island;
    }

    /// <summary>
    /// Does nothing for a building that rides no island, so it can be called for any removed
    /// building.
    /// </summary>
    private void Detach(Building building)
    {
        if (_buildingToIsland.Remove(building, out SubmergedIsland? island))
        {
            _islandToBuildings[island].Remove(building);
        }
    }

    /// <summary>An island whose root was destroyed (its level was torn down) leaves the list with its riders.</summary>
    private void DropDeadIslands()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _islands.Count - 1; i >= 0; i--)
        {
            SubmergedIsland island = _islands[i];
            // Roots already marked for destruction count as dead too.
            if (!SceneObject.IsNullOrDestroyed(island.Target) && !island.Target.IsDestroyPending)
            {
                continue;
            }

            foreach (Building building in _islandToBuildings[island])
            {
                _buildingToIsland.Remove(building);
            }

            _islandToBuildings[island].Dispose();
            _islandToMisc[island].Dispose();
            _islandToBuildings.Remove(island);
            _islandToMisc.Remove(island);
            _environmentIndex.Remove(island);
            _islands.RemoveAt(i);
        }
    }

    private void UpdateMovement()
    {
        _isOn = false;
        foreach (SubmergedIsland island in _islands)
        {
            if (!island.NeedToMove)
            {
                continue;
            }

            // The height actually gained, which is shorter on the last frame. Riders are lifted by
            // the same amount and so do not drift from the ground.
            float a = island.Move();
            // Within EndDistance the island keeps moving but no longer counts, so sound and waves
            // can stop shortly before it arrives.
            if (island.DistanceLeft() > _settings.EndDistance)
            {
                _isOn = true;
            }

            var lift = new Vector3(0f, a, 0f);
            foreach (Building building in _islandToBuildings[island])
            {
                float before = building.Transform.Position.Y;
                building.Transform.Position += lift;
                // True in the single frame in which the building crosses height 0, so it is queued
                // once per rise: from -0.05 a lift of 0.1 qualifies, and in the next frame before
                // is already positive.
                if (building.IsDormant && building.Setting.IsEnviromental && before < 0f && before + a >= 0f)
                {
                    _popInQueue.Add(new PopInDelay(PopDelay(), null, building));
                }
            }

            foreach (Transform misc in _islandToMisc[island])
            {
                float before = misc.Position.Y;
                misc.Position += lift;
                if (before < 0f && before + a > 0f && misc.SceneObject.GetComponent<EnviromentReference>() is { HideOnSubmergedIslandWater: true })
                {
                    _popInQueue.Add(new PopInDelay(PopDelay(), misc.SceneObject, null));
                }
            }
        }
    }

    /// <summary>
    /// A random wait per object, so that those surfacing in the same frame do not all appear
    /// together.
    /// </summary>
    private float PopDelay() => GlobalRandom.Range(_settings.MinPopInDelay, _settings.MaxPopInDelay);

    private void UpdatePopIns()
    {
        // Backwards, because finished entries are removed during the loop.
        for (int i = _popInQueue.Count - 1; i >= 0; i--)
        {
            PopInDelay entry = _popInQueue[i];
            entry.Delay -= Time.DeltaTime;
            if (entry.Delay > 0f)
            {
                // PopInDelay is a struct and entry is a copy, so the reduced delay must be written
                // back or it would never run out.
                _popInQueue[i] = entry;
                continue;
            }

            var strength = new Vector3(_settings.EnviromentBuildingBounceStrength);
            // Without an effect manager the object still appears, only without the bounce.
            EnvironmentEffectManager? effects = RootManager.FindManager<EnvironmentEffectManager>();
            if (entry.Building != null)
            {
                entry.Building.RemoveDormant();
                effects?.BounceGameObject(entry.Building.BounceObject, _settings.EnviromentBuildingBounceSpeed, strength, false);
            }
            else if (entry.Obj != null && !SceneObject.IsNullOrDestroyed(entry.Obj))
            {
                entry.Obj.SetActive(true);
                effects?.BounceGameObject(entry.Obj, _settings.EnviromentBuildingBounceSpeed, strength, false);
            }

            _popInQueue.RemoveAt(i);
        }
    }

    /// <summary>
    /// Plays the start sound and the loop when movement begins, and the end sound once it has
    /// stopped for the time left on the timer. If movement resumes before that, the loop simply
    /// carries on without a second start sound.
    /// </summary>
    private void AudioUpdate()
    {
        if (_isOn)
        {
            if (_isOnTimer <= 0f)
            {
                _settings.SubmergeStart?.Play();
                _loopSource?.Play();
                _isOnTimer = AudioLoopTimer;
            }

            return;
        }

        if (_isOnTimer > 0f)
        {
            _isOnTimer -= Time.DeltaTime;
            if (_isOnTimer <= 0f)
            {
                _settings.SubmergeEnd?.Play();
                _loopSource?.Stop();
                _isOnTimer = 0f;
            }
        }
    }

    /// <summary>A surfaced building or piece of scenery waiting to pop in; exactly one of the two is set.</summary>
    public struct PopInDelay
    {
        /// <summary>
        /// Seconds left until the object appears, counted down by UpdatePopIns.
        /// </summary>
        public float Delay;
        public SceneObject? Obj;
        public Building? Building;

        public PopInDelay(float delay, SceneObject? obj, Building? building)
        {
            Delay = delay;
            Obj = obj;
            Building = building;
        }
    }
}
