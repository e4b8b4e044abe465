namespace Ovra.Localization;

/// <summary>Where the chosen language code is kept (the player preferences; in memory until they are connected).</summary>
public interface ILanguagePreferenceStore
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);
}
