using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Assets;

namespace Ovra.Content.Presentation;

/// <summary>The look of a photo filter of that name: the ghost trail, or a colour matrix with a vignette.</summary>
public sealed class PhotoFilterLook : DataAsset
{
    public string Filter { get; set; } = string.Empty;

    public bool Ghost { get; set; }

    public Vector4 Row0 { get; set; } = new(1f, 0f, 0f, 0f);

    public Vector4 Row1 { get; set; } = new(0f, 1f, 0f, 0f);

    public Vector4 Row2 { get; set; } = new(0f, 0f, 1f, 0f);

    public float Vignette { get; set; }

    /// <summary>The sea's colour while the filter is on; a transparent colour (the default) keeps the biome's water.</summary>
    public Color WaterColor { get; set; }
}
