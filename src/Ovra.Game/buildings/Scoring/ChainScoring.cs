using System.Numerics;
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Core.Utility;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;

namespace Ovra.Code.Buildings;

/// <summary>
/// Links touching buildings of one type into chains; a preview of the type that touches a chain scores the type's
/// chain score for every member of the connected chain. On the preview (tool mode) it links nothing and only measures.
/// </summary>
public sealed class ChainScoring : Component
{
    public const int HIT_BUFFER_SIZE = 16;

    private static readonly Collider?[] _raycastHits = new Collider?[HIT_BUFFER_SIZE];

    private Vector3 _checkSize = Vector3.One;
    private BuildingReference? _myBuilding;
    private PooledHashset<ChainScoring>? _neighbouringChains;
    private bool _needToCheckNeighbours = true;
    private bool _isFromTool;

    /// <summary>Size of the check box before the object's local scale applies.</summary>
    public Vector3 CheckSize
    {
        get => _checkSize;
        set => _checkSize = value;
    }

    /// <summary>The linked chain components of the same type; none before the component starts or is restored.</summary>
    public IReadOnlyCollection<ChainScoring>? NeighbouringChains => _neighbouringChains;

    public bool IsFromTool => _isFromTool;

    /// <summary>The building reference on the same object, also before the component has started.</summary>
    private BuildingReference? Reference => _myBuilding ??= GetComponent<BuildingReference>();

    /// <summary>Puts the component in tool mode: it measures the preview's chain score and links nothing.</summary>
    public void SetAsTool()
    {
        _needToCheckNeighbours = false;
        _isFromTool = true;
    }

    /// <summary>Restores a building's own side of its saved links, naming buildings by their current registry index.</summary>
    public static void Deserialize(Building building, SerializedChainScore? table)
    {
        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        Deserialize(building, table, index => registry.TryToGetBuildingAt(index, out Building? other) ? other : null);
    }

    /// <summary>Restores a building's own side of its saved links; the other side restores from its own table.</summary>
    public static void Deserialize(Building building, SerializedChainScore? table, Func<int, Building?> resolve)
    {
        if (table is not { } saved)
        {
            return;
        }

        ChainScoring? chain = building.ArtInstance.GetComponent<ChainScoring>();
        if (chain == null)
        {
            return;
        }

        chain._neighbouringChains ??= PooledHashset<ChainScoring>.Get();
        for (int i = 0; i < saved.BuildingsLength; i++)
        {
            if (resolve(saved.Buildings(i)) is { } other && other.ArtInstance.GetComponent<ChainScoring>() is { } linked)
            {
                chain._neighbouringChains.Add(linked);
                chain._needToCheckNeighbours = false;
            }
        }
    }

    /// <summary>The number of colliders the check box finds, at most <see cref="HIT_BUFFER_SIZE"/>.</summary>
    public int FetchHits()
    {
        Vector3 halfExtents = _checkSize * Transform.LocalScale / 2f;
        return Physics.OverlapBoxNonAlloc(Transform.Position, halfExtents, _raycastHits, Transform.Rotation, BuildingManager.BuildingMask);
    }

    /// <summary>Links every touching building of the same type (placed buildings only).</summary>
    public void CheckNeighbours()
    {
        if (_isFromTool)
        {
            return;
        }

        BuildingSetting? myType = Reference?.Setting;
        int count = FetchHits();
        for (int i = 0; i < count; i++)
        {
            BuildingReference? other = _raycastHits[i]!.SceneObject.GetComponentInParent<BuildingReference>();
            _raycastHits[i] = null;
            if (other?.Building == null || !ReferenceEquals(other.Setting, myType) || ReferenceEquals(other, Reference))
            {
                continue;
            }

            ChainScoring? chain = other.SceneObject.GetComponentInChildren<ChainScoring>();
            if (chain == null || chain._isFromTool)
            {
                continue;
            }

            _neighbouringChains ??= PooledHashset<ChainScoring>.Get();
            _neighbouringChains.Add(chain);

            // A neighbour that starts later in the same frame has no set yet; it keeps this one when it starts.
            chain._neighbouringChains ??= PooledHashset<ChainScoring>.Get();
            chain._neighbouringChains.Add(this);
        }
    }

    /// <summary>The chain score of a preview of <paramref name="setting"/> through the chains its check box touches.</summary>
    public int GetScoreFromTool(BuildingSetting setting, HashSet<BuildingReference> visited, HashSet<Building> inRange, bool sendPreviewEvent)
    {
        int count = FetchHits();
        int sum = 0;
        for (int i = 0; i < count; i++)
        {
            BuildingReference? reference = _raycastHits[i]!.SceneObject.GetComponentInParent<BuildingReference>();
            _raycastHits[i] = null;
            Building? building = reference?.Building;
            if (building == null || !ReferenceEquals(building.Setting, setting) || visited.Contains(reference!))
            {
                continue;
            }

            visited.Add(reference!);
            ChainScoring? chain = reference!.SceneObject.GetComponentInChildren<ChainScoring>();
            if (chain != null)
            {
                sum += chain.GetScore(visited, inRange, sendPreviewEvent);
            }

            if (!inRange.Contains(building))
            {
                sum += setting.ChainScore;
            }

            if (sendPreviewEvent)
            {
                SendScoreEvent(reference, setting);
            }
        }

        return sum;
    }

    /// <summary>The chain score reachable through this component's links, each member once per computation.</summary>
    public int GetScore(HashSet<BuildingReference> visited, HashSet<Building> inRange, bool sendPreviewEvent)
    {
        if (_neighbouringChains == null)
        {
            return 0;
        }

        BuildingSetting? myType = Reference?.Setting;
        int sum = 0;
        foreach (ChainScoring neighbour in _neighbouringChains)
        {
            BuildingReference? reference = neighbour.Reference;
            Building? building = reference?.Building;
            if (building == null || !visited.Add(reference!))
            {
                continue;
            }

            sum += neighbour.GetScore(visited, inRange, sendPreviewEvent);
            if (!inRange.Contains(building))
            {
                sum += building.Setting.ChainScore;
            }

            if (sendPreviewEvent && myType != null)
            {
                SendScoreEvent(reference!, myType);
            }
        }

        return sum;
    }

    /// <summary>The popup of one chain member: the type's chain score, also for a member already scored as a neighbour.</summary>
    public static void SendScoreEvent(BuildingReference reference, BuildingSetting setting)
    {
        if (reference.Building is not { } building)
        {
            return;
        }

        setting.RaiseScoreInReach(new ScoreEventInfo { Score = setting.ChainScore, CenterPosition = ScoreAreaScoring.PopupPosition(building) });
    }

    /// <summary>The specialized data of the building: the registry index of each linked building.</summary>
    public (SpecializedBuildingData Tag, int Offset) Serialize(FlatBufferBuilder builder)
    {
        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        int count = _neighbouringChains?.Count ?? 0;
        SerializedChainScore.StartBuildingsVector(builder, count);
        if (_neighbouringChains != null)
        {
            foreach (ChainScoring neighbour in _neighbouringChains)
            {
                Building? building = neighbour.Reference?.Building;
                builder.AddInt(building != null ? registry.GetIndexOfBuilding(building) : -1);
            }
        }

        VectorOffset buildings = builder.EndVector();
        return (SpecializedBuildingData.SerializedChainScore, SerializedChainScore.CreateSerializedChainScore(builder, buildings).Value);
    }

    protected override void OnFirstFrame()
    {
        _neighbouringChains ??= PooledHashset<ChainScoring>.Get();
        if (!_isFromTool && Reference?.Building is { } building)
        {
            building.RegisterSpecializedDataSerializer(Serialize);
            building.OnRemovedTrigger += Unlink;
        }

        if (_needToCheckNeighbours)
        {
            CheckNeighbours();
            _needToCheckNeighbours = false;
        }
    }

    protected override void OnDestroyed()
    {
        _neighbouringChains?.Dispose();
        _neighbouringChains = null;
    }

    private void Unlink()
    {
        if (_neighbouringChains == null)
        {
            return;
        }

        foreach (ChainScoring neighbour in _neighbouringChains)
        {
            neighbour._neighbouringChains?.Remove(this);
        }
    }
}
