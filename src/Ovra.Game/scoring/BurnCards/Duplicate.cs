/*
 * Resolves one building type through a fixed order of sources and hands NumBuildings copies of it
 * to the toolbar. GetTypeToCopy makes that choice for both users: Activate takes the type, while
 * GetTooltip also uses the source to pick its wording, so the text names what a play at that
 * moment would add.
 */
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Localization;
using Ovra.UI.BuildingBar;

namespace Ovra.BurnCards;

/// <summary>Copies a type onto the toolbar: the last building button's, else the last placed player type's, else a fallback.</summary>
public sealed class Duplicate : BurnCard
{
    private readonly List<BuildingSetting> _buildingsToGive = new();

    public int NumBuildings { get; set; }

    [System.Text.Json.Serialization.JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString EmptyBarLocalizationString { get; set; }

    [System.Text.Json.Serialization.JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString FallbackLocalizationString { get; set; }

    public BuildingSetting? FallbackBuilding { get; set; }

    /// <summary>The type a use would copy, and where it came from; none when nothing qualifies and no fallback is set.</summary>
    public (BuildingSetting? Type, DuplicateSource Source) GetTypeToCopy()
    {
        BuildingBarHighscore? toolbar = BurnCardManager.Toolbar;
        if (toolbar is { BuildingButtons.Count: > 0 })
        {
            return (toolbar.BuildingButtons[^1].BuildSetting, DuplicateSource.LastButton);
        }

        // Only the last building is tested: with none, or one whose CanBePlayerPlaced is false,
        // the choice goes straight to the fallback.
        if (RootManager.FindManager<BuildingManager>()?.GetLastBuilding() is { Setting.CanBePlayerPlaced: true } last)
        {
            return (last.Setting, DuplicateSource.LastPlaced);
        }

        return (FallbackBuilding, DuplicateSource.Fallback);
    }

    public override void Activate()
    {
        // The list is a field reused by each play; uncleared, a second play with NumBuildings 2
        // would hand over 4 entries.
        _buildingsToGive.Clear();
        BuildingSetting? type = GetTypeToCopy().Type;
        // A null type or a NumBuildings of 0 leaves the list empty, yet the card still finishes.
        for (int i = 0; type != null && i < NumBuildings; i++)
        {
            _buildingsToGive.Add(type);
        }

        BuildingBarHighscore? toolbar = BurnCardManager.Toolbar;
        if (toolbar != null && AnythingElseOnBoonSide(toolbar))
        {
            toolbar.ToggleButton.Button.OnPointerClick(null);
        }

        RootManager.GetManager<BurnCardManager>().FinishedCurrentCard(false, false);
        toolbar?.AddBuildings(_buildingsToGive, false, true);
    }

    public override string GetTooltip()
    {
        (BuildingSetting? type, DuplicateSource source) = GetTypeToCopy();
        LocalizedString text = source switch
        {
            DuplicateSource.LastButton => DisplayDescription,
            DuplicateSource.LastPlaced => EmptyBarLocalizationString,
            _ => FallbackLocalizationString,
        };
        return BurnCardFormat.Format(text.Value, type?.Name.Value ?? string.Empty);
    }

    /// <summary>
    /// One button with Amount 1 and no packs gives false; Amount 2, a second button or any pack
    /// gives true.
    /// </summary>
    private static bool AnythingElseOnBoonSide(BuildingBarHighscore toolbar) =>
        toolbar.BurnCardButtons.Count > 1 || (toolbar.BurnCardButtons.Count == 1 && toolbar.BurnCardButtons[0].Amount > 1) || toolbar.BurnCardPackCount > 0;
}
