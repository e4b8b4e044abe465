using System.Numerics;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Rendering;

/// <summary>
/// A directional light shining along its object's forward, optionally through a tiled cookie texture, or a point light
/// shining from its object's position out to its range.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>How far a point light reaches, in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>A texture multiplied into the light (cloud shadows), projected along the light and tiled.</summary>
    public Texture? Cookie { get; set; }

    /// <summary>World size of one cookie tile on the light's right and up axes.</summary>
    public Vector2 CookieSize { get; set; } = new(10f, 10f);

    protected override void OnEnabled() => RenderRegistry.Add(this);

    protected override void OnDisabled() => RenderRegistry.Remove(this);
}
