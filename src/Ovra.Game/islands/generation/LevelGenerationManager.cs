using Ovra.Core.ManagerSystem;

namespace Ovra.Island.Generation;

/// <summary>
/// Generates, restores and advances the islands of a game. What the buildings read of it: the current biome,
/// whether an island is being generated, and the event raised when one has been.
/// </summary>
public sealed class LevelGenerationManager : IManager
{
    private readonly LevelGenerationManagerSettings _settings;

    public LevelGenerationManager(LevelGenerationManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>Raised at the end of every island generation, before <see cref="Generating"/> is cleared.</summary>
    public static event Action? OnIslandGenerated;

    /// <summary>The biome of the current island.</summary>
    public static BiomeType CurrentBiome { get; set; } = BiomeType.Temperate;

    /// <summary>True while an island is being generated.</summary>
    public bool Generating { get; set; }

    public LevelGenerationManagerSettings Settings => _settings;

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }

    /// <summary>Announces a finished island to every listener.</summary>
    public static void RaiseIslandGenerated() => OnIslandGenerated?.Invoke();
}
