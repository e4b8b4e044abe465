/*
 * Reads the island index anew at each test, so index 1 already passes and a missing manager fails.
 */
using Ovra.Core.ManagerSystem;
using Ovra.Island.Generation;

namespace Ovra.UI.Tutorial;

/// <summary>Holds from the second island on.</summary>
public sealed class ArrivedAtSecondIslandRequirement : ScriptableRequirement
{
    public override bool IsFullfilled() => RootManager.HasInstance && RootManager.FindManager<LevelGenerationManager>() is { IslandIndex: > 0 };
}
