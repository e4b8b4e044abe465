using System.Globalization;
using Ovra.Buildings;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.Tooltips;

/// <summary>One cell of the icon-style building tooltip: a type's icon (or a special entry's) with its score.</summary>
public sealed class BuildingTooltipIconEntry : Component
{
    public const string PREFIX_POSITIVE = "+";
    public const string PREFIX_NEGATIVE = "";

    private Image? _icon;
    private Image? _iconMask;
    private Image? _asteriskIcon;
    private Label? _scoreText;
    private CanvasGroup? _canvasGroup;
    private float _textUnavailableAlpha = 0.6f;
    private float _unavailableAlpha = 0.5f;

    public Image? Icon
    {
        get => _icon;
        set => _icon = value;
    }

    public Image? IconMask
    {
        get => _iconMask;
        set => _iconMask = value;
    }

    public Image? AsteriskIcon
    {
        get => _asteriskIcon;
        set => _asteriskIcon = value;
    }

    public Label? ScoreText
    {
        get => _scoreText;
        set => _scoreText = value;
    }

    public CanvasGroup? CanvasGroup
    {
        get => _canvasGroup;
        set => _canvasGroup = value;
    }

    public float TextUnavailableAlpha
    {
        get => _textUnavailableAlpha;
        set => _textUnavailableAlpha = value;
    }

    public float UnavailableAlpha
    {
        get => _unavailableAlpha;
        set => _unavailableAlpha = value;
    }

    /// <summary>A score relation to another type: its icon, the asterisk when the relation has one, the score by its sign.</summary>
    public void Init(BuildingSetting type, int score, Color positiveColor, Color negativeColor, bool showAsterisk, bool available)
    {
        ArgumentNullException.ThrowIfNull(type);
        _asteriskIcon?.SceneObject.SetActive(showAsterisk);
        SetCell(type.Icon, type.IconMask, score, score < 0 ? negativeColor : positiveColor, available);
    }

    /// <summary>A special entry: its own icon and mask, always with the asterisk.</summary>
    public void Init(Sprite? icon, Sprite? mask, int score, Color color, bool available)
    {
        _asteriskIcon?.SceneObject.SetActive(true);
        SetCell(icon, mask, score, color, available);
    }

    private void SetCell(Sprite? icon, Sprite? mask, int score, Color color, bool available)
    {
        if (_icon != null)
        {
            _icon.Sprite = icon;
        }

        if (_iconMask != null)
        {
            _iconMask.Sprite = mask;
        }

        if (_scoreText != null)
        {
            // The label's bold style carries the score; the lone closing tag is dropped by the text parser.
            _scoreText.Text = (score < 0 ? PREFIX_NEGATIVE : PREFIX_POSITIVE) + score.ToString(CultureInfo.InvariantCulture) + "</b>";
            _scoreText.Color = color.WithAlpha(available ? 1f : _textUnavailableAlpha);
        }

        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = available ? 1f : _unavailableAlpha;
        }
    }
}
