using System.Numerics;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Core.SaveLoad;
using Ovra.Island.Generation;
using Ovra.UI.MainMenus;

namespace Ovra.Environment;

/// <summary>
/// Rings every island with clouds taken from a pool that outlives games, and swaps between the low-end and the
/// high-end cloud set when the fog setting changes.
/// </summary>
public sealed class IslandCloudManager : IManager
{
    private const string PARENT_NAME = "Fog";

    private static readonly List<SceneObject> _pool = new();
    private static Transform? _parent;

    private readonly IslandCloudManagerSettings _settings;
    private CloudSpawningSettings? _currentClouds;
    private PooledList<SceneObject>? _active;
    private int _previousSetting;

    public IslandCloudManager(IslandCloudManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _previousSetting = PlayerPreferences.GetInt(PlayerSettings.FOG_DENSITY, 0);
        _currentClouds = _previousSetting != 0 ? settings.HighEndClouds : settings.LowEndClouds;
    }

    /// <summary>The shared parent of every cloud, while it lives.</summary>
    public static Transform? Parent => _parent != null && !SceneObject.IsNullOrDestroyed(_parent.SceneObject) ? _parent : null;

    public static IReadOnlyList<SceneObject> Pool => _pool;

    public CloudSpawningSettings? CurrentClouds => _currentClouds;

    public IReadOnlyList<SceneObject> Active => (IReadOnlyList<SceneObject>?)_active ?? Array.Empty<SceneObject>();

    public IEnumerator<string?>? Initialize()
    {
        // The parent dies with the scene it was made in; its pooled children die with it.
        if (Parent == null)
        {
            _pool.Clear();
            _parent = new SceneObject(PARENT_NAME).Transform;
        }

        _active = PooledList<SceneObject>.Get();
        LevelGenerationManager.OnIslandGenerated += SpawnClouds;
        return null;
    }

    public IEnumerator<string?>? Destroy()
    {
        CleanUp();
        _active?.Dispose();
        _active = null;
        LevelGenerationManager.OnIslandGenerated -= SpawnClouds;
        return null;
    }

    public void Update()
    {
        int setting = PlayerPreferences.GetInt(PlayerSettings.FOG_DENSITY, 0);
        if (setting == _previousSetting)
        {
            return;
        }

        _previousSetting = setting;
        _currentClouds = setting != 0 ? _settings.HighEndClouds : _settings.LowEndClouds;
        if (_active is { Count: > 0 })
        {
            CleanUp();
            if (setting != -1)
            {
                SpawnClouds();
            }
        }
    }

    /// <summary>Builds a ring of the current set around the island's map bounds.</summary>
    public void SpawnClouds()
    {
        CloudSpawningSettings? clouds = _currentClouds;
        LevelGenerationManager? level = RootManager.FindManager<LevelGenerationManager>();
        if (_active == null || clouds?.Cloud == null || level == null)
        {
            return;
        }

        GetBoundsSize(level.MapBounds, clouds, out Vector3 centre, out float inner, out float outer);
        for (int i = 0; i < clouds.Amount; i++)
        {
            _active.Add(CreateCloud(clouds, centre, 360f / clouds.Amount * i, inner, outer));
        }
    }

    /// <summary>Returns every cloud of the ring to the pool, last first.</summary>
    public void CleanUp()
    {
        if (_active == null)
        {
            return;
        }

        for (int i = _active.Count - 1; i >= 0; i--)
        {
            SceneObject cloud = _active[i];
            if (!SceneObject.IsNullOrDestroyed(cloud))
            {
                cloud.SetActive(false);
                _pool.Add(cloud);
            }

            _active.RemoveAt(i);
        }
    }

    /// <summary>The ring's centre on the water line and its inner and outer radius around the bounds.</summary>
    public static void GetBoundsSize(Bounds bounds, CloudSpawningSettings clouds, out Vector3 centre, out float inner, out float outer)
    {
        float r = MathF.Max(bounds.Extents.X, bounds.Extents.Z);
        centre = new Vector3(bounds.Center.X, 0f, bounds.Center.Z);
        inner = r - (r * clouds.BoundsShrinkPrecentage);
        outer = r + clouds.BoundsExtent;
    }

    private static SceneObject CreateCloud(CloudSpawningSettings clouds, Vector3 centre, float angle, float inner, float outer)
    {
        SceneObject cloud = TakeFromPool() ?? clouds.Cloud!.Instantiate();
        Transform t = cloud.Transform;

        // A pooled cloud still carries the turn of its earlier use; the ring angle starts from none.
        t.Rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0f, angle, 0f));
        float d = GlobalRandom.Range(inner, outer);
        Vector3 forward = t.Forward;
        var position = new Vector3(centre.X + (d * forward.X), 0f, centre.Z + (d * forward.Z));
        float w = outer - inner;
        float x = GlobalRandom.Range(-w, w);
        float y = GlobalRandom.Range(clouds.MinHeight, clouds.MaxHeight);
        float z = GlobalRandom.Range(-w, w);
        t.Position = position + new Vector3(x, y, z);
        float tiltX = GlobalRandom.Range(-5f, 5f);
        float yaw = GlobalRandom.Range(0, 360);
        float tiltZ = GlobalRandom.Range(-5f, 5f);
        t.Rotate(new Vector3(tiltX, yaw, tiltZ));
        t.LocalScale = clouds.GetRandomScale();
        t.SetParent(_parent, true);
        cloud.SetActive(true);
        return cloud;
    }

    private static SceneObject? TakeFromPool()
    {
        while (_pool.Count > 0)
        {
            SceneObject cloud = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
            if (!SceneObject.IsNullOrDestroyed(cloud))
            {
                return cloud;
            }
        }

        return null;
    }
}
