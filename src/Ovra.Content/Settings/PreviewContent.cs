using Ovra.Content.Loading;
using Ovra.Scores;
using Ovra.UI.WorldTooltips;

namespace Ovra.Content.Settings;

/// <summary>The asset kinds of the score-area previews and the world tooltip.</summary>
public static class PreviewContent
{
    public static void Register(ContentSchema schema)
    {
        schema.AddResolver(PreviewContentContext.Default);
        schema.AddKind<ScoreShapePreviewManagerSettings>(nameof(ScoreShapePreviewManagerSettings));
        schema.AddKind<WorldTooltipManagerSettings>(nameof(WorldTooltipManagerSettings));
    }
}
