using Ovra.Core.GameObjectLinking;
using Ovra.Engine.Assets;

namespace Ovra.UI.Tutorial;

/// <summary>The authored tutorial: the scene's window and highlighter, the pause between entries and each mode's entries in priority order.</summary>
public sealed class TutorialManagerSettings : DataAsset
{
    public ScriptableGameObjectLink? WindowLink { get; set; }

    public ScriptableGameObjectLink? HighlighterLink { get; set; }

    /// <summary>Seconds.</summary>
    public float BetweenEntriesCooldown { get; set; }

    public TutorialEntry[] HighscoreEntries { get; set; } = [];

    public TutorialEntry[] SandboxEntries { get; set; } = [];
}
