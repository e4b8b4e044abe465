/*
 * Sets the enabled flag of the canvas behind each link to the one authored value; a link that
 * yields no canvas is skipped and the rest still run.
 */
using Ovra.Core.GameObjectLinking;
using Ovra.Engine.UI;

namespace Ovra.UI.Tutorial;

/// <summary>Enables or disables every linked canvas.</summary>
public sealed class ShowHideCanvasAction : ScriptableAction
{
    public ScriptableGameObjectLink[] CanvasLinks { get; set; } = [];

    public bool Enable { get; set; }

    public override void Invoke()
    {
        foreach (ScriptableGameObjectLink link in CanvasLinks)
        {
            if (link.LinkComponent<Canvas>() is { } canvas)
            {
                canvas.Enabled = Enable;
            }
        }
    }
}
