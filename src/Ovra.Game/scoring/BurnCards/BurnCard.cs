using System.Text.Json.Serialization;
using Ovra.Core.AssetManagement;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Tools;

namespace Ovra.BurnCards;

/// <summary>A one-use boon the player holds on the main toolbar: an instant reward, a passive effect on the next placement, or a tool.</summary>
public abstract class BurnCard : ScriptableObjectWithGuid
{
    [JsonIgnore]
    public Sprite? Icon { get; set; }

    [JsonIgnore]
    public Sprite? Mask { get; set; }

    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString DisplayName { get; set; }

    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString DisplayDescription { get; set; }

    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString AlternateDisplayDescription { get; set; }

    /// <summary>Shown in the pack-choice window instead of the tooltip; an empty key means none.</summary>
    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString PackSelectOverrideDescription { get; set; }

    public bool ShowIndustrialBuildingsInTooltip { get; set; }

    public BurnCardType Type { get; set; }

    /// <summary>While such a card is held the game is not over.</summary>
    public bool PreventsGameOver { get; set; }

    /// <summary>Such cards stay on the toolbar on travel to the next island.</summary>
    public bool KeepBetweenIslands { get; set; }

    /// <summary>The tool the card opened, while it is open.</summary>
    [JsonIgnore]
    public ITool? ToolReference { get; set; }

    public virtual void Activate()
    {
    }

    public virtual void Deactivate()
    {
    }

    public virtual void CleanUp()
    {
    }

    public virtual string GetTooltip() => DisplayDescription.Value;

    public virtual string GetAlternateTooltip() => AlternateDisplayDescription.Value;

    public virtual string GetPackOverrideDescription() => PackSelectOverrideDescription.Value;

    public string GetPackDescription() => string.IsNullOrEmpty(PackSelectOverrideDescription.Key) ? GetTooltip() : GetPackOverrideDescription();

    /// <summary>Makes the record the main toolbar's pending special undo, replacing any record there.</summary>
    public void RegisterUndo(BaseBurnCardUndo undo)
    {
        ArgumentNullException.ThrowIfNull(undo);
        if (BurnCardManager.Toolbar is { } toolbar)
        {
            toolbar.UndoButton.SpecialUndo = undo;
            toolbar.UndoButton.LastBuildingSeed = 0;
        }
    }
}
