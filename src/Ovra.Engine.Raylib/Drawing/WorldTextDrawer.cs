using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Ovra.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>
/// Draws <see cref="TextMesh"/> text with raylib's font renderer in the plane of the text's model matrix: lines of
/// <see cref="TextMesh.CharacterSize"/> world units, centred on the object, x right and y up. Each text's UTF-8 bytes
/// and size are kept until its text or font size changes, so steady frames allocate nothing.
/// </summary>
internal sealed unsafe class WorldTextDrawer : IDisposable
{
    private static readonly Vector2[] RimDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly ConditionalWeakTable<TextMesh, Encoded> _encoded = new();
    private Font _font;

    public WorldTextDrawer(Font font) => _font = font;

    public void Draw(TextMesh text, Matrix4x4 world, Camera camera, bool depthTest)
    {
        if (text.Text.Length == 0)
        {
            return;
        }

        var fontSize = Math.Max(1, text.FontSize);
        var encoded = _encoded.GetValue(text, static _ => new Encoded());
        if (!ReferenceEquals(encoded.Text, text.Text) || encoded.FontSize != fontSize)
        {
            // Zero-terminated for raylib.
            encoded.Text = text.Text;
            encoded.FontSize = fontSize;
            encoded.Bytes = new byte[Encoding.UTF8.GetByteCount(text.Text) + 1];
            Encoding.UTF8.GetBytes(text.Text, encoded.Bytes);
            fixed (byte* p = encoded.Bytes)
            {
                encoded.Box = Rl.MeasureTextEx(_font, (sbyte*)p, fontSize, 0f);
            }
        }

        var box = encoded.Box;
        var lines = Math.Max(1f, text.Size.Y / Math.Max(text.CharacterSize, 1e-6f));

        // Font pixels (y down from the box's top-left) to local units (y up, centred).
        var scale = text.CharacterSize * lines / Math.Max(box.Y, 1f);
        var toLocal = Matrix4x4.CreateScale(scale, -scale, 1f) * Matrix4x4.CreateTranslation(-box.X * scale * 0.5f, box.Y * scale * 0.5f, 0f);

        // The matrices are set and restored directly: rlgl's matrix stack in model-view mode switches vertices to a
        // CPU transform that outlives an unbalanced pop and would then move every later 2D vertex (the interface).
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(toLocal * world * camera.ViewMatrix));

        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        if (depthTest)
        {
            Rlgl.EnableDepthTest();
        }
        else
        {
            Rlgl.DisableDepthTest();
        }

        Rlgl.ActiveTextureSlot(0);
        fixed (byte* p = encoded.Bytes)
        {
            if (text.HasOutline)
            {
                // The rim is the text drawn around its place in eight directions, under the text itself.
                var rim = RaylibColors.ToRaylib(text.OutlineColor);
                var width = text.OutlineWidth;
                foreach (var direction in RimDirections)
                {
                    Rl.DrawTextEx(_font, (sbyte*)p, direction * width, fontSize, 0f, rim);
                }
            }

            Rl.DrawTextEx(_font, (sbyte*)p, Vector2.Zero, fontSize, 0f, RaylibColors.ToRaylib(text.Color));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _font = default;
        _encoded.Clear();
    }

    private sealed class Encoded
    {
        public string? Text { get; set; }

        public int FontSize { get; set; }

        public byte[] Bytes { get; set; } = Array.Empty<byte>();

        public Vector2 Box { get; set; }
    }
}
