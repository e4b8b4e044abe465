namespace Ovra.Island.Generation;

/// <summary>The authored settings of the level generation manager.</summary>
public sealed class LevelGenerationManagerSettings
{
}
