using System.Globalization;
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Scores;

/// <summary>One floating score number in the world, oriented by its owner rather than by the renderer.</summary>
public sealed class ScorePreviewText : Component
{
    /// <summary>World height of a line per point of font size.</summary>
    public const float WORLD_HEIGHT_PER_FONT_SIZE = 0.1f;

    private TextMesh _textMesh = null!;
    private int _shownScore;
    private bool _shownWithPlus;
    private bool _hasScore;

    public TextMesh TextMesh => _textMesh;

    public string Text => _textMesh.Text;

    public Color Color
    {
        get => _textMesh.Color;
        set => _textMesh.Color = value;
    }

    public float FontSize { get; private set; }

    /// <summary>Half the text block's world width and height.</summary>
    public Vector2 HalfSize
    {
        get
        {
            Vector3 scale = Transform.LossyScale;
            Vector2 size = _textMesh.Size;
            return new Vector2(size.X * scale.X, size.Y * scale.Y) / 2f;
        }
    }

    /// <summary>Shows a score; the string is rebuilt only when the number or its sign rule changes.</summary>
    public void SetScore(int score, bool plusWhenNotNegative)
    {
        bool withPlus = plusWhenNotNegative && score >= 0;
        if (_hasScore && score == _shownScore && withPlus == _shownWithPlus)
        {
            return;
        }

        _hasScore = true;
        _shownScore = score;
        _shownWithPlus = withPlus;
        string number = score.ToString(CultureInfo.InvariantCulture);
        _textMesh.Text = withPlus ? "+" + number : number;
    }

    public void SetFontSize(float fontSize)
    {
        FontSize = fontSize;
        _textMesh.FontSize = Math.Max(1, (int)MathF.Round(fontSize));
        _textMesh.CharacterSize = fontSize * WORLD_HEIGHT_PER_FONT_SIZE;
    }

    protected override void OnCreated()
    {
        _textMesh = SceneObject.GetComponent<TextMesh>() ?? SceneObject.AddComponent<TextMesh>();
        _textMesh.FaceCamera = false;
    }
}
