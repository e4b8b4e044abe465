using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>Alpha, interactability and input blocking over the object's whole subtree (multiplied down nested groups).</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing in the subtree is hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
