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
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>Raised at the end of every island generation, before <see cref="Generating"/> is cleared.</summary>
    public static event Action? OnIslandGenerated;

    /// <summary>The biome of the current island.</summary>
    public static BiomeType CurrentBiome { get; set; } = BiomeType.Temperate;

    /// <summary>The running number of the environment object being recorded; reset at the start of each generation.</summary>
    public static int LevelAssetIndex { get; set; }

    /// <summary>True while an island is being generated.</summary>
    public bool Generating { get; set; }

    public LevelGenerationManagerSettings Settings => _settings;

    public IReadOnlyList<(SceneObject Object, bool Submerged)> LevelAssets => _levelAssets;

    public void AddLevelAsset(SceneObject obj, bool isSubmerge) => _levelAssets.Add((obj, isSubmerge));

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }

    /// <summary>Announces a finished island to every listener.</summary>
    public static void RaiseIslandGenerated() => OnIslandGenerated?.Invoke();
}
