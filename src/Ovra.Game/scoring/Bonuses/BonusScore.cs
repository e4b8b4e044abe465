using Ovra.Core.AssetManagement;
using System.Text.Json.Serialization;
using Ovra.Localization;

namespace Ovra.Scores.Bonus;

/// <summary>One end-of-island bonus: computed from the game's counters when the player travels on.</summary>
public abstract class BonusScore : ScriptableObjectWithGuid
{
    protected int _currentScore;
    protected float _currentMultiplier;

    /// <summary>The line's title.</summary>
    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString LocalizedName { get; set; }

    /// <summary>The flat bonus of the last calculation.</summary>
    public int CurrentScore => _currentScore;

    /// <summary>The multiplier of the last calculation; 0 for a flat bonus.</summary>
    public float CurrentMultiplier => _currentMultiplier;

    public abstract void Calculate();
}
