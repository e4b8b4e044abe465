namespace Ovra.Localization;

/// <summary>
/// The few formats that differ by language beyond the tables: where the percent sign goes, how a window header joins
/// two names, and the regional form of Han characters. Each is chosen from a language code, by default the loaded one.
/// </summary>
public static class LanguageFormats
{
    /// <summary>"{0}%", or "%{0}" in Turkish.</summary>
    public static string PercentFormat(string? languageCode) => languageCode == "TR" ? "%{0}" : "{0}%";

    /// <summary>The percent text of a whole number in the loaded language ("75%", "%75" in Turkish).</summary>
    public static string FormatPercent(int percent) => FormatPercent(percent, LocalizationHandler.LoadedLanguageCode);

    public static string FormatPercent(int percent, string? languageCode) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, PercentFormat(languageCode), percent);

    /// <summary>Nothing between the names in Japanese and Chinese, " - " in Russian, a space otherwise.</summary>
    public static string HeaderSeparator(string? languageCode) => languageCode switch
    {
        "JA" or "ZH" or "ZH-TW" => string.Empty,
        "RU" => " - ",
        _ => " ",
    };

    /// <summary>Two names as one header in the loaded language (a biome and an island property).</summary>
    public static string JoinHeader(string first, string second) => JoinHeader(first, second, LocalizationHandler.LoadedLanguageCode);

    public static string JoinHeader(string first, string second, string? languageCode) => first + HeaderSeparator(languageCode) + second;

    /// <summary>The Han form a language's texts are written in; Japanese for every language without its own.</summary>
    public static string CjkRegion(string? languageCode) => languageCode switch
    {
        "KO" => "KR",
        "ZH" => "SC",
        "ZH-TW" => "TC",
        _ => "JP",
    };
}
