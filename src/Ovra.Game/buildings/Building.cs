using System.Numerics;
using Google.FlatBuffers;
using Ovra.Code.Buildings;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Environment;
using Ovra.Island.Generation;
using Ovra.Tools;

namespace Ovra.Buildings;

/// <summary>
/// One building standing on the island: its type, its art instance with the colliders and bounds taken from it,
/// the score it earned, its art variation, its child buildings and the callbacks hung on its removal.
/// Only the registry creates and removes buildings.
/// </summary>
public sealed class Building
{
    private const float VISIBLE_SURFACE_HEIGHT = -0.1f;

    private readonly BuildingSetting _setting;
    private Collider[] _colliders = [];
    private Bounds _bounds;
    private readonly int _score;
    private readonly int _tradingPostScore;
    private int _natureInteractions;
    private AssetGuid _variationGuid;
    private SceneObject _artInstance = null!;
    private bool _isHideable;
    private Hideable? _hideable;
    private bool _isDormant;
    private PooledList<Building>? _childedBuildings;
    private readonly Vector3 _defaultScale;
    private float _colliderModifier;
    private bool _isChild;
    private readonly bool _isEnvironment;
    private SceneObject _bounceObject = null!;
    private bool _playerPlaced;
    private bool _isFacade;
    private IWallScoring? _wallScoring;
    private BuildingReference? _reference;
    private Func<FlatBufferBuilder, (SpecializedBuildingData Tag, int Offset)>? _serializeSpecializedData;

    /// <summary>Every renderer of the art, followed by the renderers of the child buildings.</summary>
    public ArrayList<MeshRenderer> RendererComponents;

    internal Building(BuildingSetting setting, int score, int tradingPostScore, bool isPlayerPlaced, AssetGuid variationGuid, int artVariantIndex, Vector3 position, Vector3 scale, Vector3 rotation)
    {
        _setting = setting;
        _score = score;
        _tradingPostScore = tradingPostScore;
        _variationGuid = variationGuid;
        _defaultScale = scale;
        _playerPlaced = isPlayerPlaced;
        _isEnvironment = setting.IsEnviromental;
        OnGenerateDemolishUndo = GenerateDefaultDemolishUndo;

        SetUpArt(artVariantIndex, position, scale, rotation);
        SetUpChangeLayer();
        SetUpHideables();
        _reference = _artInstance.AddComponent<BuildingReference>();
        _reference.Building = this;
        LinkColliders();
        SetUpSnapPoints();
    }

    /// <summary>Run once when the building is removed; the parent's child list and hideables hang on it.</summary>
    public event Action? OnRemovedTrigger;

    /// <summary>Makes the undo record when the building is demolished.</summary>
    public Func<BaseDemolishUndo> OnGenerateDemolishUndo { get; set; }

    public BuildingSetting Setting => _setting;

    public SceneObject ArtInstance => _artInstance;

    public Transform Transform => _artInstance.Transform;

    public Collider[] Colliders => _colliders;

    public Bounds Bounds => _bounds;

    public SceneObject BounceObject => _bounceObject;

    public int Score => _score;

    public int TradingPostScore => _tradingPostScore;

    public int NatureInteractions => _natureInteractions;

    /// <summary>The bounds' vertical size.</summary>
    public float Height => _bounds.Extents.Y * 2f;

    public AssetGuid VariationGuid => _variationGuid;

    public bool IsHidden => _isHideable && _hideable!.Hidden;

    public bool IsHideable => _isHideable;

    public Hideable? Hideable => _hideable;

    public bool IsDormant => _isDormant;

    public Vector3 DefaultScale => _defaultScale;

    public float ColliderModifier => _colliderModifier;

    public bool IsChild => _isChild;

    public bool IsEnvironment => _isEnvironment;

    public bool PlayerPlaced => _playerPlaced;

    public bool IsUsingFacade => _isFacade;

    /// <summary>The wall on the art, read with the art cache: every scoring neighbour's popup asks for it.</summary>
    public IWallScoring? WallScoring => _wallScoring;

    /// <summary>Size per axis: the largest of any collider's world bounds on that axis, centred on the position.</summary>
    public static Bounds CalculateBounds(Vector3 position, Collider[] colliders)
    {
        Vector3 size = Vector3.Zero;
        foreach (Collider collider in colliders)
        {
            size = Vector3.Max(size, collider.Bounds.Size);
        }

        return new Bounds(position, size);
    }

    /// <summary>Re-reads colliders, bounds, renderers and the bounce object from the art.</summary>
    public void UpdateArtCache()
    {
        var colliders = new List<Collider>();
        _artInstance.GetComponentsInChildren(colliders);
        _colliders = colliders.ToArray();
        _bounds = CalculateBounds(_artInstance.Transform.Position, _colliders);

        var renderers = new List<MeshRenderer>();
        _artInstance.GetComponentsInChildren(renderers);
        RendererComponents.Count = 0;
        RendererComponents.Append(renderers);

        BuildingBounceObject? bounce = _artInstance.GetComponentInChildren<BuildingBounceObject>();
        _bounceObject = bounce != null ? bounce.SceneObject : _artInstance;
        _wallScoring = _artInstance.GetComponent<IWallScoring>();
        LinkColliders();
    }

    /// <summary>
    /// Files each collider of the art under this building's reference, where that is the reference its hierarchy
    /// leads to, so that a radius area's many hits find their building at once.
    /// </summary>
    private void LinkColliders()
    {
        if (_reference == null)
        {
            return;
        }

        foreach (Collider collider in _colliders)
        {
            collider.Owner = ReferenceEquals(collider.SceneObject.GetComponentInParent<BuildingReference>(), _reference) ? _reference : null;
        }
    }

    /// <summary>Shrinks every box collider on the two horizontal axes, each not below 0.</summary>
    public void ShrinkColliders(float amount)
    {
        _colliderModifier += amount;
        foreach (Collider collider in _colliders)
        {
            if (collider is BoxCollider box)
            {
                Vector3 size = box.Size;
                box.Size = new Vector3(MathF.Max(0f, size.X - amount), size.Y, MathF.Max(0f, size.Z - amount));
            }
        }
    }

    public void SetPlayerPlaced(bool flag) => _playerPlaced = flag;

    public void SetNatureInteractions(int count) => _natureInteractions = count;

    public void SetDormant()
    {
        if (!_isDormant)
        {
            _isDormant = true;
            _artInstance.SetActive(false);
        }
    }

    public void RemoveDormant()
    {
        if (_isDormant)
        {
            _isDormant = false;
            _artInstance.SetActive(true);
        }
    }

    public void AddChildBuilding(Building child)
    {
        child._isChild = true;
        _childedBuildings ??= PooledList<Building>.Get();
        _childedBuildings.Add(child);
        child.OnRemovedTrigger += () => _childedBuildings?.Remove(child);
        RendererComponents.Append(child.RendererComponents);
    }

    /// <summary>Removes every child through the registry, last to first.</summary>
    public void RemoveChildren(BuildingManager registry)
    {
        if (_childedBuildings == null)
        {
            return;
        }

        for (int i = _childedBuildings.Count - 1; i >= 0; i--)
        {
            // A child's removal takes it out of this list, so re-check the index each time.
            if (_childedBuildings != null && i < _childedBuildings.Count)
            {
                registry.Remove(_childedBuildings[i]);
            }
        }

        _childedBuildings?.Dispose();
        _childedBuildings = null;
    }

    public List<Building>? GetChildedBuildings() => _childedBuildings;

    public bool IsVisibleAboveSurface() => Transform.Position.Y + Height > VISIBLE_SURFACE_HEIGHT;

    /// <summary>Destroys the art, gives back the child list and runs the removal callbacks once.</summary>
    public void OnRemoved()
    {
        DestroyArt();
        _childedBuildings?.Dispose();
        _childedBuildings = null;
        Action? trigger = OnRemovedTrigger;
        OnRemovedTrigger = null;
        trigger?.Invoke();
    }

    /// <summary>Destroys the art only, without removal callbacks.</summary>
    public void DestroyArt()
    {
        if (_artInstance.IsAlive)
        {
            SceneObject.Destroy(_artInstance);
        }
    }

    /// <exception cref="InvalidOperationException">A serializer is already registered.</exception>
    public void RegisterSpecializedDataSerializer(Func<FlatBufferBuilder, (SpecializedBuildingData Tag, int Offset)> callback)
    {
        if (_serializeSpecializedData != null)
        {
            throw new InvalidOperationException("Specialized Data Serializer already registered, only ONE(1) allowed!");
        }

        _serializeSpecializedData = callback;
    }

    public (SpecializedBuildingData Tag, int Offset) SerializeSpecializedData(FlatBufferBuilder builder) =>
        _serializeSpecializedData?.Invoke(builder) ?? (SpecializedBuildingData.NONE, 0);

    public BaseDemolishUndo GenerateDefaultDemolishUndo() => new BuildingDemolishUndo
    {
        BuildingID = _setting.Guid,
        Position = Transform.Position,
        Rotation = Transform.EulerAngles,
        Scale = Transform.LocalScale,
        Score = _score,
        Variation = _variationGuid,
    };

    /// <summary>Shows the facade of a restored sandbox building and marks it as using it.</summary>
    internal void ShowSavedFacade()
    {
        ArtVariant? variant = _artInstance.GetComponent<ArtVariant>();
        if (variant == null)
        {
            return;
        }

        variant.SetArtVariant(1);
        _isFacade = true;
        UpdateArtCache();
    }

    private void SetUpArt(int artVariantIndex, Vector3 position, Vector3 scale, Vector3 rotation)
    {
        SceneObject template = ChooseTemplate();
        _artInstance = new Template(template).Instantiate(position, Rotations.Euler(rotation));
        _artInstance.Transform.LocalScale = scale;
        _artInstance.SetActive(true);

        var spawnPoints = new List<DecorationSpawnPoint>();
        _artInstance.GetComponentsInChildren(spawnPoints);
        foreach (DecorationSpawnPoint spawnPoint in spawnPoints)
        {
            spawnPoint.Generate();
            if (spawnPoint.IsActive)
            {
                break;
            }
        }

        ArtVariant? artVariant = _artInstance.GetComponent<ArtVariant>();
        if (artVariant != null)
        {
            int used = artVariantIndex;
            if (artVariantIndex == -1)
            {
                used = artVariant.CheckArtVariant();
            }
            else
            {
                artVariant.SetArtVariant(artVariantIndex);
            }

            _isFacade = used != 0;
        }

        UpdateArtCache();
    }

    private SceneObject ChooseTemplate()
    {
        if (_setting.BiomeCollection != null && _variationGuid == default)
        {
            SceneObject? biomeArt = _setting.BiomeCollection.GetAsset(LevelGenerationManager.CurrentBiome, -1, false);
            if (biomeArt != null)
            {
                PrefabWithGuid? withGuid = biomeArt.GetComponent<PrefabWithGuid>();
                if (withGuid != null)
                {
                    _variationGuid = withGuid.Guid;
                }

                return biomeArt;
            }
        }

        SceneObject art = _setting.ArtPrefabs.Length > 0
            ? _setting.ArtPrefabs[0]
            : throw new InvalidOperationException("Building type '" + _setting.AssetName + "' has no art.");
        if (_variationGuid != default && RootManager.GetManager<GuidManager>().TryGetPrefabFromGuid(_variationGuid, out SceneObject? variation))
        {
            art = variation!;
        }

        return art;
    }

    private void SetUpSnapPoints()
    {
        var points = new List<SnapPoint>();
        _artInstance.GetComponentsInChildren(points);
        foreach (SnapPoint point in points)
        {
            point.Initialize(this);
        }
    }

    private void SetUpChangeLayer()
    {
        var changes = new List<ChangeLayer>();
        _artInstance.GetComponentsInChildren(changes, includeInactive: true);
        foreach (ChangeLayer change in changes)
        {
            change.Trigger();
        }
    }

    private void SetUpHideables()
    {
        Hideable? rootHideable = _artInstance.GetComponent<Hideable>();
        if (rootHideable != null)
        {
            _isHideable = true;
            _hideable = rootHideable;
            rootHideable.Initialize(this);
        }

        var hideables = new List<Hideable>();
        _artInstance.GetComponentsInChildren(hideables, includeInactive: true);
        foreach (Hideable hideable in hideables)
        {
            if (!hideable.Enabled)
            {
                hideable.Enabled = true;
                hideable.ConnectToBuilding(this);
            }
        }
    }
}
