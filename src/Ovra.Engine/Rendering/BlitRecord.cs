using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>A blit or copy as the headless backend saw it.</summary>
public readonly record struct BlitRecord(Texture Source, RenderTexture? Destination, Material? Material, int Pass, Vector4 ScaleBias, FilterMode Filter);
