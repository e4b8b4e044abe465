namespace Ovra.UI.MainMenus;

/// <summary>One selectable language: its code (also the localization file's suffix) and its own name.</summary>
public sealed class LanguagePreset
{
    public LanguagePreset(string fileName, string displayName)
    {
        FileName = fileName;
        DisplayName = displayName;
    }

    public string FileName { get; }

    public string DisplayName { get; }
}
