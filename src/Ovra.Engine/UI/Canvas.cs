using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>
/// A drawing surface for interface elements. A root canvas covers the screen; a canvas below another is part of its
/// layout and can take its own place in the draw order (<see cref="OverrideSorting"/>). Disabling the component stops
/// drawing and input for its whole subtree.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;

    public int SortOrder { get; set; }

    /// <summary>For a canvas below another: sort with <see cref="SortOrder"/> among the root canvases instead of in place.</summary>
    public bool OverrideSorting { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 matches the width to the reference, 1 the height, in between a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit; set it in the constant mode, read it in the scaling mode.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f ? value : 1f;
    }

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Runs the layout now so that code can read rectangles changed this frame.</summary>
    public static void ForceUpdateCanvases() => UiSystem.UpdateLayout();

    internal void UpdateScaleFactor()
    {
        if (ScaleMode != CanvasScaleMode.ScaleWithScreenSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
        {
            return;
        }

        var logWidth = MathF.Log2(Screen.Width / ReferenceResolution.X);
        var logHeight = MathF.Log2(Screen.Height / ReferenceResolution.Y);
        var weighted = Mathf.Lerp(logWidth, logHeight, Mathf.Clamp01(MatchWidthOrHeight));
        _scaleFactor = MathF.Pow(2f, weighted);
    }

    protected override void OnCreated()
    {
        if (SceneObject.GetComponent<RectTransform>() == null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }

    protected override void OnEnabled() => UiSystem.Register(this);

    protected override void OnDisabled() => UiSystem.Unregister(this);
}
