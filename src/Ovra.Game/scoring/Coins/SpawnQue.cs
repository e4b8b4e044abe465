namespace Ovra.Scores;

/// <summary>A batch of coin requests that starts once its delay has run out.</summary>
public sealed class SpawnQue
{
    /// <summary>Seconds left before the batch starts.</summary>
    public float StartTime { get; set; }

    public List<QueItem> QueItems { get; } = new();
}
