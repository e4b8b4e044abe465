using Ovra.Engine.UI;

namespace Ovra.UI.Scoring;

/// <summary>A lump of points granted at once, shown as a badge with an icon while it counts into the totals.</summary>
public readonly record struct ScoreChunk(int ScoreToGive, Sprite? Icon);
