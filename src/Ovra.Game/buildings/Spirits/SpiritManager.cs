/*
 * Owns the list of spirits and updates it as buildings are generated, collect, are undone,
 * replaced, demolished or loaded. Initialize subscribes to island generation, waits for the
 * building manager and then restores saved spirits; buildings queued through AddToSpawn get theirs
 * when generation ends. Update runs the timer for random sounds and advances each spirit. Which
 * building carries a spirit is held only in the spirit's Target and PrevBuilding, so lookups scan
 * the list by reference and saves store the two as building indexes.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Environment.Effect;
using Ovra.Island.Generation;

namespace Ovra.Buildings;

/// <summary>
/// The spirits of Lava islands: creates them on the island's marked buildings, sends them to the buildings that
/// collect them, answers which building carries one, and saves and restores them.
/// </summary>
public sealed class SpiritManager : IManager, ISerializedManager, ISpiritScoring
{
    private readonly SpiritManagerSettings _settings;
    private readonly List<Spirit> _spirits = new();
    private readonly List<Building> _spawnSpirit = new();
    private ParticleEffect? _spiritSpawnEffect;
    private BuildingManager? _buildingManager;
    private EnvironmentEffectManager? _effectManager;
    private float _audioTimer;
    /// <summary>
    /// Lets Destroy unsubscribe only after a subscription was made, and only once if it is called
    /// twice.
    /// </summary>
    private bool _subscribed;

    public SpiritManager(SpiritManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    public static bool HaveSaveData => GameState.SaveData?.SpiritManager is not null;

    public SaveTableSlot SaveTableSlot => SaveTableSlot.SpiritManager;

    public int SpiritScore => _settings.SpiritScore;

    public IReadOnlyList<Spirit> Spirits => _spirits;

    /// <summary>
    /// Being an iterator, it does nothing until the caller steps it. The first step subscribes and
    /// makes the spawn effect; the rest runs once the wait for the building manager is over, which
    /// loading needs because Deserialize turns saved indexes into buildings through that manager.
    /// </summary>
    public IEnumerator<string?>? Initialize()
    {
        LevelGenerationManager.OnIslandGenerated += IslandGenerated;
        _subscribed = true;
        if (_spiritSpawnEffect == null && _settings.SpiritSpawnEffect != null)
        {
            SceneObject effect = _settings.SpiritSpawnEffect.Instantiate();
            effect.SetActive(true);
            _spiritSpawnEffect = effect.GetComponent<ParticleEffect>();
            // Stopped at once, since this single instance is shared: AddSpirit moves it to the
            // building and plays it when the tool places a spirit.
            _spiritSpawnEffect?.Stop();
        }

        foreach (string step in RootManager.WaitFor<BuildingManager>())
        {
            yield return step;
        }

        _buildingManager = RootManager.GetManager<BuildingManager>();
        _effectManager = RootManager.FindManager<EnvironmentEffectManager>();
        if (HaveSaveData)
        {
            Deserialize(GameState.SaveData!.Value.SpiritManager!.Value);
        }
    }

    public IEnumerator<string?>? Destroy()
    {
        Cleanup();
        _spawnSpirit.Clear();
        if (_subscribed)
        {
            LevelGenerationManager.OnIslandGenerated -= IslandGenerated;
            _subscribed = false;
        }

        if (_spiritSpawnEffect != null)
        {
            SceneObject.Destroy(_spiritSpawnEffect.SceneObject);
        }

        // Cleared so that a later Initialize makes a new effect, which it does only when the field
        // is null.
        _spiritSpawnEffect = null;
        _effectManager = null;
        return null;
    }

    public void Update()
    {
        if (_audioTimer <= 0f)
        {
            // The timer starts at 0, so the first update draws a wait and may already play a
            // sound. The wait is drawn before the test for spirits, so an empty list restarts the
            // timer too.
            _audioTimer = GlobalRandom.Range(_settings.RandomAudioTime.X, _settings.RandomAudioTime.Y);
            if (_spirits.Count > 0 && _settings.AudioRandomAudio != null && _spirits[GlobalRandom.Range(0, _spirits.Count)].AudioSource is { } source)
            {
                _settings.AudioRandomAudio.PlayOwnAudioSource(source);
            }
        }
        else
        {
            _audioTimer -= Time.DeltaTime;
        }

        for (int i = 0; i < _spirits.Count; i++)
        {
            _spirits[i].Update(_settings.SpeedMulCurve, _settings.HeightCurve);
        }
    }

    public void AddToSpawn(Building building) => _spawnSpirit.Add(building);

    /// <summary>
    /// Gives null when the settings hold no art, so callers must allow for that. A building that
    /// already carries a spirit gets a further one, which is why CountSpirits can exceed 1. The
    /// fromTool flag decides only whether the spawn effect plays.
    /// </summary>
    public Spirit? AddSpirit(Building building, bool fromTool)
    {
        if (_settings.SpiritArt == null)
        {
            return null;
        }

        SceneObject art = _settings.SpiritArt.Instantiate(building.Transform.Position + (Rotations.Up * building.Height), Quaternion.Identity);
        var spirit = new Spirit(building, art);
        spirit.SetPosition();
        // Recorded here so the first update does not take the building's position for a move and
        // place the spirit a second time.
        spirit.LastTargetPosition = building.Transform.Position;
        _spirits.Add(spirit);
        // Art on a building that is not yet visible starts hidden; the spirit's own Update
        // switches it on once the building shows.
        art.SetActive(building.IsVisibleAboveSurface());
        if (_settings.BounceOnPlacement)
        {
            _effectManager?.BounceBuilding(building, _settings.BuildingBounceAmount, false);
        }

        if (fromTool && _spiritSpawnEffect != null)
        {
            _spiritSpawnEffect.Transform.Position = building.Transform.Position;
            _spiritSpawnEffect.Play();
        }

        return spirit;
    }

    /// <summary>
    /// MoveSpirit changes Target at the start of a flight, so a spirit in the air already counts
    /// for its destination and no longer for the building it left.
    /// </summary>
    public bool HaveSpirit(Building building)
    {
        foreach (Spirit spirit in _spirits)
        {
            if (ReferenceEquals(spirit.Target, building))
            {
                return true;
            }
        }

        return false;
    }

    public int CountSpirits(Building building)
    {
        int count = 0;
        foreach (Spirit spirit in _spirits)
        {
            if (ReferenceEquals(spirit.Target, building))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Sends every spirit on the first building, so two spirits there both leave and each gets its
    /// own flight.
    /// </summary>
    public void MoveSpirit(Building closestSpiritBuilding, Building mainBuilding)
    {
        foreach (Spirit spirit in _spirits)
        {
            if (!ReferenceEquals(spirit.Target, closestSpiritBuilding))
            {
                continue;
            }

            if (spirit.AudioSource is { } source)
            {
                _settings.AudioMoveToNextBuilding?.PlayOwnAudioSource(source);
                source.Play();
            }

            // Both buildings are set before StartTravel, which reads them for the two ends of the
            // path. Only one step is remembered: a spirit sent from A to B and then to C keeps B,
            // so an undo of C returns it to B.
            spirit.PrevBuilding = closestSpiritBuilding;
            spirit.Target = mainBuilding;
            spirit.StartTravel(SpiritReachedDestination);
            _settings.AudioScore?.Play();
        }
    }

    /// <summary>The spirits that came to an undone building go back where they came from, at once.</summary>
    public void Undo(Building building)
    {
        foreach (Spirit spirit in _spirits)
        {
            // A spirit without a previous building stays where it is. For the others SetPosition
            // also ends a flight still under way, so no arrival sound or bounce follows.
            if (ReferenceEquals(spirit.Target, building) && spirit.PrevBuilding != null)
            {
                spirit.Target = spirit.PrevBuilding;
                spirit.PrevBuilding = null;
                spirit.SetPosition();
            }
        }
    }

    /// <summary>A building put in another's place keeps the spirits that sat on or came from the old one.</summary>
    public void ReplaceBuilding(Building old, Building replacement)
    {
        foreach (Spirit spirit in _spirits)
        {
            if (ReferenceEquals(spirit.Target, old))
            {
                spirit.Target = replacement;
                spirit.SetPosition();
            }

            // Tested apart from the target because either can match alone. After a move from A to
            // B, replacing A leaves the spirit on B but makes a later undo lead to the
            // replacement.
            if (ReferenceEquals(spirit.PrevBuilding, old))
            {
                spirit.PrevBuilding = replacement;
            }
        }
    }

    /// <summary>Removes every spirit on a removed building, with its art; gives how many went, for the undo to give back.</summary>
    public int RemoveSpiritOnBuilding(Building building)
    {
        int removed = 0;
        // Runs backwards so that removing an entry does not shift those still to be checked:
        // taking out index 1 of 3 leaves index 0 in place.
        for (int i = _spirits.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_spirits[i].Target, building))
            {
                SceneObject.Destroy(_spirits[i].SpiritArt);
                _spirits.RemoveAt(i);
                removed++;
            }
        }

        return removed;
    }

    /// <summary>The undo of a demolition gives the building back as many spirits as it lost.</summary>
    public void ReturnSpirits(Building building, int count)
    {
        // These are new spirits without a previous building, so a later Undo of this building does
        // not send them further back.
        for (int i = 0; i < count; i++)
        {
            AddSpirit(building, false);
        }
    }

    public void RemoveLatestSpirit()
    {
        if (_spirits.Count == 0)
        {
            return;
        }

        // The last entry is the newest, because AddSpirit appends and moving a spirit does not
        // reorder the list.
        SceneObject.Destroy(_spirits[^1].SpiritArt);
        _spirits.RemoveAt(_spirits.Count - 1);
    }

    /// <summary>
    /// Leaves the queue of buildings waiting for spirits alone; Destroy clears that separately.
    /// </summary>
    public void Cleanup()
    {
        foreach (Spirit spirit in _spirits)
        {
            SceneObject.Destroy(spirit.SpiritArt);
        }

        _spirits.Clear();
    }

    public Offset<SerializedSpiritManager> Serialize(FlatBufferBuilder builder)
    {
        var entries = new Offset<SerializedSpirit>[_spirits.Count];
        for (int i = 0; i < entries.Length; i++)
        {
            Spirit spirit = _spirits[i];
            // -1 stands in when there is no building manager, and for the previous index also when
            // the spirit has not come from another building.
            int target = _buildingManager?.GetBuildingIndex(spirit.Target) ?? -1;
            int previous = spirit.PrevBuilding != null ? _buildingManager?.GetBuildingIndex(spirit.PrevBuilding) ?? -1 : -1;
            entries[i] = SerializedSpirit.CreateSerializedSpirit(builder, target, previous);
        }

        // The spirit tables are finished in the loop before the vector is begun, because
        // FlatBuffers does not allow one object to be built inside another.
        return SerializedSpiritManager.CreateSerializedSpiritManager(builder, SerializedSpiritManager.CreateSpiritsVector(builder, entries));
    }

    int ISerializedManager.SerializeTable(FlatBufferBuilder builder) => Serialize(builder).Value;

    public void Deserialize(SerializedSpiritManager saved)
    {
        if (GameState.GameMode == GameMode.Sandbox || _buildingManager == null)
        {
            return;
        }

        for (int i = 0; i < saved.SpiritsLength; i++)
        {
            // An entry whose target cannot be found is dropped whole, while a missing previous
            // building below only leaves PrevBuilding null. Flight progress is not saved, so a
            // spirit saved in the air comes back at rest on its destination.
            if (saved.Spirits(i) is not { } entry || !_buildingManager.TryGetBuildingFromSavedIndex(entry.BuildingIndex, out Building? target))
            {
                continue;
            }

            Spirit? spirit = AddSpirit(target!, false);
            if (spirit != null && _buildingManager.TryGetBuildingFromSavedIndex(entry.BuildingPrevIndex, out Building? previous))
            {
                spirit.PrevBuilding = previous;
            }
        }
    }

    private void IslandGenerated()
    {
        // A sandbox island gets no spirits, and its queued buildings must not reach a later island either.
        if (GameState.GameMode != GameMode.Sandbox && LevelGenerationManager.CurrentBiome == BiomeType.Lava)
        {
            foreach (Building building in _spawnSpirit)
            {
                AddSpirit(building, false);
            }
        }

        _spawnSpirit.Clear();
    }

    /// <summary>
    /// Handed to StartTravel by MoveSpirit and called from the spirit's Update on arrival. Target
    /// is already the new building by then, so the bounce falls on the collector and not on the
    /// building left behind.
    /// </summary>
    private void SpiritReachedDestination(Spirit spirit)
    {
        if (_settings.BounceOnMove)
        {
            _effectManager?.BounceBuilding(spirit.Target, _settings.BuildingBounceAmount, false);
        }

        _settings.AudioTravel?.Play();
    }
}
