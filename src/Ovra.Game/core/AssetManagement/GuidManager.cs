using Ovra.Core.ManagerSystem;
using Ovra.Engine.Scenes;

namespace Ovra.Core.AssetManagement;

/// <summary>
/// Resolves asset ids to data assets and template objects. The tables belong to the process: the first game fills
/// them and every later game finds them as they are.
/// </summary>
public sealed class GuidManager : IManager
{
    private static readonly Dictionary<AssetGuid, ScriptableObjectWithGuid> _scriptableObjectGuidLookup = new();
    private static readonly Dictionary<AssetGuid, SceneObject> _prefabsWithGuidLookup = new();

    private readonly GuidManagerSettings _settings;

    public GuidManager(GuidManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    public IEnumerator<string?>? Initialize() => FillTables();

    public IEnumerator<string?>? Destroy() => Finish();

    public void Update()
    {
    }

    public T? GetScriptableObjectFromGuid<T>(AssetGuid guid)
        where T : ScriptableObjectWithGuid
    {
        return _scriptableObjectGuidLookup.TryGetValue(guid, out ScriptableObjectWithGuid? asset) ? asset as T : null;
    }

    public bool TryGetScriptableObjectFromGuid<T>(AssetGuid guid, out T? asset)
        where T : ScriptableObjectWithGuid
    {
        asset = GetScriptableObjectFromGuid<T>(guid);
        return asset != null;
    }

    /// <summary>Every data asset of a kind, in no set order.</summary>
    public IEnumerable<T> GetScriptableObjects<T>()
        where T : ScriptableObjectWithGuid => _scriptableObjectGuidLookup.Values.OfType<T>();

    /// <summary>The template object (the object carrying the <see cref="PrefabWithGuid"/>) with that id, or null.</summary>
    public SceneObject? GetPrefabFromGuid(AssetGuid guid) => _prefabsWithGuidLookup.GetValueOrDefault(guid);

    public bool TryGetPrefabFromGuid(AssetGuid guid, out SceneObject? prefab) => _prefabsWithGuidLookup.TryGetValue(guid, out prefab);

    /// <summary>Empties the process-wide tables, so a test can start as a fresh process would.</summary>
    internal static void ClearTables()
    {
        _scriptableObjectGuidLookup.Clear();
        _prefabsWithGuidLookup.Clear();
    }

    private static IEnumerator<string?> Finish()
    {
        yield break;
    }

    // The first asset with a given id wins; later duplicates are ignored.
    private IEnumerator<string?> FillTables()
    {
        if (_scriptableObjectGuidLookup.Count == 0)
        {
            foreach (ScriptableObjectWithGuid? asset in _settings.ScriptableObjectsWithGuids)
            {
                if (asset != null)
                {
                    _scriptableObjectGuidLookup.TryAdd(asset.Guid, asset);
                }
            }
        }

        if (_prefabsWithGuidLookup.Count == 0)
        {
            foreach (PrefabWithGuid? prefab in _settings.PrefabsWithGuids)
            {
                if (!Component.IsNullOrDestroyed(prefab))
                {
                    _prefabsWithGuidLookup.TryAdd(prefab!.Guid, prefab.SceneObject);
                }
            }
        }

        yield break;
    }
}
