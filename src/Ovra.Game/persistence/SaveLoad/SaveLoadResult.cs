namespace Ovra.Core.SaveLoad;

/// <summary>The outcome of reading a save and, for a damaged one, the file that now holds its bytes.</summary>
public readonly record struct SaveLoadResult(SaveLoadOutcome Outcome, string? KeptAsPath = null)
{
    public bool Loaded => Outcome == SaveLoadOutcome.Loaded;
}
