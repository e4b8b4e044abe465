using System.Numerics;
using System.Runtime.InteropServices;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>The interleaved vertex the mesh shaders read: position, uv, normal, colour (bytes, normalised).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public const int POSITION_OFFSET = 0;
    public const int UV_OFFSET = 12;
    public const int NORMAL_OFFSET = 20;
    public const int COLOR_OFFSET = 32;

    public Vector3 Position;
    public Vector2 Uv;
    public Vector3 Normal;
    public Color32 Color;

    public static int Stride => Marshal.SizeOf<GpuVertex>();
}
