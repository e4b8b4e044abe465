using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Content.Settings;

/// <summary>
/// What tells a player whether a held building may stand: the preview's two tints, and the floating score numbers,
/// each with a dark rim so it reads over the island, the outlines and the tinted preview alike.
/// </summary>
public static class PlacementFeedback
{
    /// <summary>Near-black rim of every score number.</summary>
    public static readonly Color ScoreRimColor = new(0.05f, 0.04f, 0.04f, 1f);

    /// <summary>Rim width in pixels of the number's font size.</summary>
    public const float SCORE_RIM_WIDTH = 2.5f;

    /// <summary>The valid preview keeps the art's own look: vertex colours under a plain lit material.</summary>
    public static readonly Color ValidTint = Color.White;

    /// <summary>A strong red wash over the vertex colours of a refused preview.</summary>
    public static readonly Color InvalidTint = new(1f, 0.22f, 0.18f, 1f);

    public static void Apply(BuildingToolSettings tool, ScorePreviewManagerSettings previews)
    {
        ArgumentNullException.ThrowIfNull(tool);
        ArgumentNullException.ThrowIfNull(previews);
        tool.MaterialValid ??= new Material(DefaultShaders.STANDARD, "PreviewValid") { Color = ValidTint };
        tool.MaterialInvalid ??= new Material(DefaultShaders.STANDARD, "PreviewInvalid") { Color = InvalidTint };
        previews.ScorePreviewPrefabPositive ??= ScoreText("ScorePreviewPositive");
        previews.ScorePreviewPrefabNegative ??= ScoreText("ScorePreviewNegative");
    }

    private static Template ScoreText(string name)
    {
        var root = SceneObject.CreateDetached(name);
        root.SetActive(false);
        var text = root.AddComponent<TextMesh>();
        text.FaceCamera = false;
        text.OutlineColor = ScoreRimColor;
        text.OutlineWidth = SCORE_RIM_WIDTH;
        root.AddComponent<ScorePreviewText>();
        return new Template(root);
    }
}
