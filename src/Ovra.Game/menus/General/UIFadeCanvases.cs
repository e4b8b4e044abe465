using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>What the idle fade acts on; lives on the root canvas's object.</summary>
public sealed class UIFadeCanvases : Component
{
    /// <summary>Shown as the interface fades.</summary>
    public CanvasGroup? LogoCanvas;

    public CanvasGroup[] FadeAwayCanvas = [];

    public SceneObject? DebugInformation;

    public SceneObject? FPSInformation;
}
