namespace Ovra.Localization;

/// <summary>One key and its text, with the line of the table it came from.</summary>
public readonly record struct LocalizationRow(string Key, string Text, int Line);
