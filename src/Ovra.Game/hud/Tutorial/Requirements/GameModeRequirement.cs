using Ovra.Core;
using Ovra.Core.SaveLoad;

namespace Ovra.UI.Tutorial;

/// <summary>The running game is of this mode.</summary>
public sealed class GameModeRequirement : ScriptableRequirement
{
    public GameMode GameMode { get; set; }

    public override bool IsFullfilled() => GameState.GameMode == GameMode;
}
