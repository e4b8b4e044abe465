using Ovra.Core.SaveLoad.GameState;

namespace Ovra.UI.MainMenus;

/// <summary>
/// One file of the save folder as the save page lists it. <see cref="Path"/> is where the file was found and the only
/// path the page ever deletes or loads; the metadata inside is display text only. A damaged file has no state.
/// </summary>
public sealed record ListedSave(string Path, string FileName, SerializedGameState? State, DateTime SortDate, bool IsHighscore)
{
    public bool Damaged => State == null;
}
