/*
 * Holds preferences in a dictionary that lives as long as the instance, with keys matched by exact
 * case.
 */
namespace Ovra.Localization;

public sealed class MemoryLanguagePreferenceStore : ILanguagePreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue)
    {
        if (!_values.TryGetValue(key, out var value))
        {
            // Reading a missing key stores the default, so HasKey is true for it afterwards.
            _values[key] = defaultValue;
            return defaultValue;
        }

        return value;
    }

    public void SetString(string key, string value) => _values[key] = value;
}
