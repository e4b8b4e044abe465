using Ovra.Core.ManagerSystem;
using Ovra.Engine.Scenes;

namespace Ovra.Island.Generation;

/// <summary>Owns the island being played: its template, seed, biome, index in the run, environment objects and history.</summary>
public sealed class LevelGenerationManager : IManager
{
    private readonly LevelGenerationManagerSettings _settings;
    private readonly List<(SceneObject Object, bool Submerged)> _levelAssets = new();

    public LevelGenerationManager(LevelGenerationManagerSettings settings)
    {
        _settings = settings;
    }

    /// <summary>The running number of the environment object being recorded; reset at the start of each generation.</summary>
    public static int LevelAssetIndex { get; set; }

    public LevelGenerationManagerSettings Settings => _settings;

    public IReadOnlyList<(SceneObject Object, bool Submerged)> LevelAssets => _levelAssets;

    public void AddLevelAsset(SceneObject obj, bool isSubmerge) => _levelAssets.Add((obj, isSubmerge));

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }
}
