using Ovra.Engine.UI;

namespace Ovra.UI.MainMenus;

/// <summary>One selectable language: its code (also the localization file's suffix) and its own name.</summary>
public sealed class LanguagePreset
{
    public LanguagePreset(string fileName, string displayName)
    {
        FileName = fileName;
        DisplayName = displayName;

        // The names are shown in their own script whatever table is loaded, so their characters are always needed.
        FontLibrary.RequestCodepoints(displayName);
    }

    public string FileName { get; }

    public string DisplayName { get; }
}
