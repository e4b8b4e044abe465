using System.Text.Json.Serialization;
using Ovra.Audio;
using Ovra.Buildings;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Tools;

namespace Ovra.BurnCards;

/// <summary>Opens the bargain tool: a tapped building's type comes back onto the toolbar and bargains are stored.</summary>
public sealed class Bargain : ToolBurnCard, IRingEventCard
{
    /// <summary>Layers the pick ray sees.</summary>
    public int BargainMask { get; set; }

    /// <summary>Sprite id of the pointer image while the tool is open.</summary>
    public string? BargainCursor { get; set; }

    public AudioReference? PickSound { get; set; }

    public AudioReference? AnimationSpawnSound { get; set; }

    [JsonIgnore]
    public Sprite? AnimationIcon { get; set; }

    /// <summary>Types that cannot be bargained for.</summary>
    public List<BuildingSetting> BannedBuildings { get; set; } = new();

    public int NumBargainsPerUse { get; set; }

    /// <summary>The score ring's announcement; {0} is <see cref="NumBargainsPerUse"/>.</summary>
    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString AddBargainsAnimationText { get; set; }

    public override string GetTooltip() => BurnCardFormat.Format(DisplayDescription.Value, NumBargainsPerUse);

    protected override ITool CreateTool() => new BargainTool(this);
}
