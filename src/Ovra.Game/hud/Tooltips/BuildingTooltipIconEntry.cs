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


    public Image? Icon { get; set; }

    public Image? IconMask { get; set; }

    public Image? AsteriskIcon { get; set; }

    public Label? ScoreText { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public float TextUnavailableAlpha { get; set; } = 0.6f;

    public float UnavailableAlpha { get; set; } = 0.5f;

    /// <summary>A score relation to another type: its icon, the asterisk when the relation has one, the score by its sign.</summary>
    public void Init(BuildingSetting type, int score, Color positiveColor, Color negativeColor, bool showAsterisk, bool available)
    {
        ArgumentNullException.ThrowIfNull(type);
        AsteriskIcon?.SceneObject.SetActive(showAsterisk);
        SetCell(type.Icon, type.IconMask, score, score < 0 ? negativeColor : positiveColor, available);
    }

    /// <summary>A special entry: its own icon and mask, always with the asterisk.</summary>
    public void Init(Sprite? icon, Sprite? mask, int score, Color color, bool available)
    {
        AsteriskIcon?.SceneObject.SetActive(true);
        SetCell(icon, mask, score, color, available);
    }

    private void SetCell(Sprite? icon, Sprite? mask, int score, Color color, bool available)
    {
        if (Icon != null)
        {
            Icon.Sprite = icon;
        }

        if (IconMask != null)
        {
            IconMask.Sprite = mask;
        }

        if (ScoreText != null)
        {
            // The label's bold style carries the score; the lone closing tag is dropped by the text parser.
            ScoreText.Text = (score < 0 ? PREFIX_NEGATIVE : PREFIX_POSITIVE) + score.ToString(CultureInfo.InvariantCulture) + "</b>";
            ScoreText.Color = color.WithAlpha(available ? 1f : TextUnavailableAlpha);
        }

        if (CanvasGroup != null)
        {
            CanvasGroup.Alpha = available ? 1f : UnavailableAlpha;
        }
    }
}
