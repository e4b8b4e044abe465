using Ovra.Core.GameObjectLinking;
using Ovra.Engine.Assets;

namespace Ovra.UI.General;

public sealed class UIManagerSettings : DataAsset
{
    /// <summary>Seconds a navigation direction must be held before it repeats.</summary>
    public float TimeToNavigationAutoStep = 0.5f;

    /// <summary>Seconds between two repeats of a held direction.</summary>
    public float TimeBetweenNavigationAutoSteps = 0.1f;

    public ScriptableGameObjectLink? MessagePromptLink;

    public ScriptableGameObjectLink? OptionPromptLink;

    public ScriptableGameObjectLink? MainMenuLink;

    public ScriptableGameObjectLink? saveInputPromptLink;

    public ScriptableGameObjectLink? RootCanvas;

    /// <summary>Seconds of game time without input before the in-game interface fades.</summary>
    public float StartFadeTime = 60f;
}
