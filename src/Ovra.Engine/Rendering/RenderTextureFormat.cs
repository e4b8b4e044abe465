namespace Ovra.Engine.Rendering;

public enum RenderTextureFormat
{
    /// <summary>8-bit RGBA, linear.</summary>
    Rgba8 = 0,

    /// <summary>8-bit RGBA stored with sRGB encoding.</summary>
    Rgba8Srgb = 1,

    /// <summary>16-bit float RGBA; becomes <see cref="Rgba8"/> where the device cannot render into floats.</summary>
    RgbaHalf = 2,

    /// <summary>A sampleable depth texture.</summary>
    Depth = 3,
}
