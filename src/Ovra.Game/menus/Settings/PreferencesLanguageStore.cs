using Ovra.Core.SaveLoad;
using Ovra.Localization;

namespace Ovra.UI.MainMenus;

/// <summary>Keeps the chosen language in the player preferences, so it reaches the preferences file.</summary>
public sealed class PreferencesLanguageStore : ILanguagePreferenceStore
{
    public bool HasKey(string key) => PlayerPreferences.HasKey(key);

    public string GetString(string key, string defaultValue) => PlayerPreferences.GetString(key, defaultValue);

    public void SetString(string key, string value) => PlayerPreferences.SetString(key, value);
}
