using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>One recorded command; which fields matter depends on <see cref="Kind"/>.</summary>
public struct RenderCommand
{
    public RenderCommandKind Kind;

    /// <summary>Colour target (null: the screen), or the destination of a blit or copy.</summary>
    public RenderTexture? Target;

    public RenderTexture? DepthTarget;

    /// <summary>Source of a blit, copy or read-back; value of a global texture.</summary>
    public Texture? Source;

    public bool ClearColor;

    public bool ClearDepth;

    public Color Color;

    public Renderer? Renderer;

    public DrawList? List;

    public Material? Material;

    public int SubMesh;

    public int Pass;

    /// <summary>Source uv = uv * (x, y) + (z, w).</summary>
    public Vector4 ScaleBias;

    public FilterMode Filter;

    public string? Name;

    public float Float;

    public Vector4 Vector;

    public Matrix4x4 Matrix;

    public ReadbackRequest? Readback;
}
