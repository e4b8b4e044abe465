using System.Globalization;

namespace Ovra.Localization;

/// <summary>One localization key; its value is the key's text in the loaded language.</summary>
public readonly struct LocalizedString : IEquatable<LocalizedString>
{
    private readonly string _localizationKey;

    public LocalizedString(string key) => _localizationKey = key;

    public string Key => _localizationKey;

    public string Value => LocalizationHandler.GetLocalizedValue(this);

    /// <summary>The key of an input action's name: "input_actions_" + the name lower-cased, spaces as underscores.</summary>
    public static LocalizedString ForInputAction(string actionName) => new(InputKey(actionName));

    /// <summary>The key of one binding of an input action: the action name and the binding name joined by "_".</summary>
    public static LocalizedString ForInputAction(string actionName, string bindingName) => new(InputKey(actionName + "_" + bindingName));

    /// <summary>
    /// The text with its placeholders filled. A text whose placeholders do not fit the values (the tables are checked
    /// as they load, so only a fault that check missed) still says something: the text followed by the values.
    /// </summary>
    public string Format(params object?[] values)
    {
        string text = Value;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, values);
        }
        catch (FormatException)
        {
            Ovra.Engine.Platform.Log.Error("The text of \"" + _localizationKey + "\" does not fit its " + values.Length + " values; shown unfilled.");
            return text + " " + string.Join(" ", values);
        }
    }

    public static implicit operator string(LocalizedString s) => s.Value;

    public override string ToString() => Value;

    public bool Equals(LocalizedString other) => string.Equals(_localizationKey, other._localizationKey, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is LocalizedString other && Equals(other);

    public override int GetHashCode() => _localizationKey?.GetHashCode(StringComparison.Ordinal) ?? 0;

    public static bool operator ==(LocalizedString a, LocalizedString b) => a.Equals(b);

    public static bool operator !=(LocalizedString a, LocalizedString b) => !a.Equals(b);

    private static string InputKey(string name) => "input_actions_" + name.ToLower(CultureInfo.InvariantCulture).Replace(' ', '_');
}
