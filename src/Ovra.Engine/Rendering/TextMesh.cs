using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>
/// World-space text centred on its object, drawn by the backend's font renderer in the plane of its model matrix
/// (x right, y up): facing the camera when <see cref="FaceCamera"/> is set, else along the object's own axes.
/// </summary>
public sealed class TextMesh : Renderer
{
    /// <summary>Advance of one character as a share of the line height, for bounds (fixed-width metrics).</summary>
    public const float CHARACTER_ASPECT = 0.6f;

    private string _text = string.Empty;
    private int _lines = 1;
    private int _longestLine;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? string.Empty;
            Measure();
        }
    }

    /// <summary>The glyph size the font is rasterised at, in pixels.</summary>
    public int FontSize { get; set; } = 32;

    /// <summary>World height of one line of text.</summary>
    public float CharacterSize { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>A rim drawn around every glyph so the text reads over any backdrop; none while fully transparent.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>Width of the rim in pixels of <see cref="FontSize"/>.</summary>
    public float OutlineWidth { get; set; }

    public bool HasOutline => OutlineColor.A > 0f && OutlineWidth > 0f;

    public bool FaceCamera { get; set; } = true;

    /// <summary>Local size of the text block: widest line by line count.</summary>
    public Vector2 Size => new(_longestLine * CHARACTER_ASPECT * CharacterSize, _lines * CharacterSize);

    public override Bounds WorldBounds
    {
        get
        {
            if (_text.Length == 0)
            {
                return new Bounds(Transform.Position, default);
            }

            // The text may turn to any camera, so the box holds it in every facing.
            var size = Size * MathF.Max(Transform.LossyScale.X, Transform.LossyScale.Y);
            var reach = MathF.Max(size.X, size.Y);
            return new Bounds(Transform.Position, new Vector3(reach, reach, reach));
        }
    }

    internal override Mesh? PrepareMesh(Camera camera, out Matrix4x4 world)
    {
        world = FaceCamera
            ? Matrix4x4.CreateScale(Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position)
            : Transform.LocalToWorldMatrix;
        return null;
    }

    private void Measure()
    {
        _lines = 1;
        _longestLine = 0;
        var current = 0;
        foreach (var c in _text)
        {
            if (c == '\n')
            {
                _lines++;
                current = 0;
                continue;
            }

            current++;
            _longestLine = Math.Max(_longestLine, current);
        }
    }
}
