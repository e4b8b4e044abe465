using System.Text.Json.Serialization;
using Ovra.Core.AssetManagement;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Localization;

namespace Ovra.BurnCards;

/// <summary>A boon pack: the cards it grants, in order, and where it may be offered.</summary>
public sealed class BurnCardPack : ScriptableObjectWithGuid
{
    [JsonIgnore]
    public Sprite? Icon { get; set; }

    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString DisplayName { get; set; }

    /// <summary>The pack's 3D preview in the choice windows.</summary>
    public SceneObject? PhotoboothAsset { get; set; }

    public BurnCard?[] BurnCards { get; set; } = [];

    public bool AllowedInFirstDraw { get; set; } = true;

    /// <summary>0 = any island; otherwise only islands whose kind's bit is set (or that have no kind).</summary>
    public IslandPropertiesFlags IslandProperties { get; set; }

    /// <summary>The first card, or none for an empty pack.</summary>
    [JsonIgnore]
    public BurnCard? FirstCard => BurnCards.Length > 0 ? BurnCards[0] : null;
}
