using System.Collections;
using System.Globalization;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;

namespace Ovra.Localization;

/// <summary>
/// The table of texts of the current language, loaded from "Localization/Ovra Localization - CODE.csv" under the
/// streaming-assets folder with English as the fallback. When loads overlap, only the latest request's rows reach
/// the table. Each faulty row is logged with its line; a repeated key stops the table there, and the language is not
/// taken up. A translation falls back to the English text where it lacks a key or breaks a placeholder.
/// </summary>
public static class LocalizationHandler
{
    public const string ACTIVE_LANGUAGE_PREFERENCES_KEY = "active_language_key";
    public const string FALLBACK_CODE = "EN";

    private const string FILE_PREFIX = "Localization/Ovra Localization - ";
    private const string FILE_SUFFIX = ".csv";

    /// <summary>Every language code the game offers; only these are ever stored as the player's language.</summary>
    public static readonly IReadOnlyList<string> LanguageCodes =
        ["EN", "ES", "ES-419", "PT", "FR", "IT", "DE", "PL", "TR", "UK", "RU", "JA", "KO", "ZH", "ZH-TW"];

    private static readonly Dictionary<string, string> _textLookup = new(2048, StringComparer.Ordinal);
    private static int _latestRequest;
    private static LocalizationCoroutineRunner? _latestLoader;

    public static event Action? OnLanguageChanged;

    public static IReadOnlyDictionary<string, string> TextLookup => _textLookup;

    public static string? LoadedLanguageCode { get; private set; }

    /// <summary>A table is on its way: texts read now may still be missing.</summary>
    public static bool IsLoading => _latestLoader is { IsAlive: true };

    public static ILanguagePreferenceStore Preferences { get; set; } = new MemoryLanguagePreferenceStore();

    /// <summary>The code for the device's language.</summary>
    public static string CodeForCulture(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase)
                ? "ZH-TW"
                : "ZH";
        }

        return culture.TwoLetterISOLanguageName switch
        {
            "fr" => "FR",
            "de" => "DE",
            "it" => "IT",
            "ja" => "JA",
            "ko" => "KO",
            "pl" => "PL",
            "pt" => "PT",
            "ru" => "RU",
            "es" => "ES",
            "tr" => "TR",
            "uk" => "UK",
            _ => "EN",
        };
    }

    public static bool IsLanguageCode(string code) => LanguageCodes.Contains(code, StringComparer.Ordinal);

    public static void ApplyStartLanguage() => Load(CodeForCulture(Application.SystemLanguage));

    public static void ApplyUserLanguage()
    {
        if (!Preferences.HasKey(ACTIVE_LANGUAGE_PREFERENCES_KEY))
        {
            return;
        }

        var code = Preferences.GetString(ACTIVE_LANGUAGE_PREFERENCES_KEY, FALLBACK_CODE);
        if (code != LoadedLanguageCode)
        {
            Load(code);
        }
    }

    public static void ChangeLanguage(string code) => Load(code);

    public static string GetLocalizedValue(LocalizedString localizedString) => GetLocalizedValue(localizedString.Key);

    public static string GetLocalizedValue(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return "<color=red>Empty Key</color>";
        }

        if (!_textLookup.TryGetValue(key, out var text) || string.IsNullOrEmpty(text))
        {
            return "<color=red>No text exists for key \"" + RichText.Escape(key) + "\"</color>";
        }

        return text;
    }

    public static bool ContainsKey(string key) => _textLookup.ContainsKey(key);

    /// <summary>The text without markup: '&lt;' or '{' open a tag that '&gt;' or '}' close; no nesting.</summary>
    public static string CleanTextFromTags(string text)
    {
        if (text.AsSpan().IndexOfAny('<', '{') < 0)
        {
            return text;
        }

        var sb = new System.Text.StringBuilder(text.Length);
        var inTag = false;
        foreach (var c in text)
        {
            if (inTag)
            {
                inTag = c is not ('>' or '}');
            }
            else if (c is '<' or '{')
            {
                inTag = true;
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    /// <summary>Starts over with an empty table (tests; a new process).</summary>
    internal static void Reset()
    {
        _textLookup.Clear();
        LoadedLanguageCode = null;
        _latestLoader = null;
        OnLanguageChanged = null;
        _latestRequest++;
        Preferences = new MemoryLanguagePreferenceStore();
    }

    private static void Load(string code)
    {
        _textLookup.Clear();
        var relative = FILE_PREFIX + code + FILE_SUFFIX;
        Log.Message("Try to access file " + relative);
        var request = ++_latestRequest;
        var loader = new SceneObject("LocalizationLoader");
        var runner = loader.AddComponent<LocalizationCoroutineRunner>();
        _latestLoader = runner;
        runner.StartSteps(LoadSteps(code, relative, request, () => SceneObject.Destroy(loader)));
    }

    private static IEnumerator LoadSteps(string code, string relative, int request, Action complete)
    {
        var fallback = FILE_PREFIX + FALLBACK_CODE + FILE_SUFFIX;
        var first = Read(code, relative, code != FALLBACK_CODE);
        yield return new WaitUntil(() => first.IsCompleted);
        var read = first.Result;
        if (read.Table is { Rows.Count: 0, Faults.Count: 0 } && code != FALLBACK_CODE)
        {
            read = new TableRead(null, null, "the table is empty");
        }

        var source = relative;
        if (read.Table != null)
        {
            Log.Message("Localization file loaded: " + relative);
        }
        else
        {
            Log.Warning("Failed to load " + relative + ": " + read.Error + ". Trying fallback.");
            var second = Read(FALLBACK_CODE, fallback, false);
            yield return new WaitUntil(() => second.IsCompleted);
            if (second.Result.Table == null)
            {
                Log.Error("Failed to load both " + relative + " and fallback " + fallback);
                complete();
                yield break;
            }

            read = second.Result;
            source = fallback;
            Log.Message("Fallback localization file loaded: " + fallback);
        }

        // A later request owns the table now; this one's rows must not mix into it.
        if (read.Table!.Rows.Count == 0 && read.Table.Faults.Count == 0)
        {
            Log.Error("The English localization table " + fallback + " is empty; every text shows as missing.");
        }
        else if (request == _latestRequest)
        {
            Process(read.Table, source, code, read.English);
        }

        complete();
    }

    private static void Process(LocalizationTable table, string source, string code, LocalizationTable? english)
    {
        LogFaults(table, source);
        foreach (var row in table.Rows)
        {
            _textLookup[row.Key] = row.Text;
        }

        // A repeated key leaves the table in doubt: its rows so far stay, but the language is not taken up.
        if (table.Stopped)
        {
            Log.Error("The " + code + " localization table " + source + " was not taken up: it stops early (see above).");
            return;
        }

        if (english != null)
        {
            FillFromEnglish(english, source);
        }

        FontLibrary.SetCjkRegion(LanguageFormats.CjkRegion(code));
        LoadedLanguageCode = code;

        // A code from an edited preferences file or a caller that names no language must not persist.
        if (IsLanguageCode(code))
        {
            Preferences.SetString(ACTIVE_LANGUAGE_PREFERENCES_KEY, code);
        }
        else
        {
            Log.Warning("\"" + code + "\" is no language of the game; the language setting is left as it was.");
        }

        OnLanguageChanged?.Invoke();
    }

    /// <summary>
    /// A translation lacking a key, or whose placeholders differ from the English text's, would show a marker or
    /// break the message that formats it: the English text stands in.
    /// </summary>
    private static void FillFromEnglish(LocalizationTable english, string source)
    {
        var missing = 0;
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in english.Rows)
        {
            if (!_textLookup.TryGetValue(row.Key, out var text))
            {
                _textLookup[row.Key] = row.Text;
                missing++;
            }
            else if (!LocalizationTable.KeepsPlaceholders(text, row.Text))
            {
                _textLookup[row.Key] = row.Text;
                Log.Warning(source + ": the placeholders of \"" + row.Key + "\" differ from the English text; it shows in English.");
            }
        }

        if (missing > 0)
        {
            Log.Warning(source + " lacks " + missing + " keys of the English table; they show in English.");
        }
    }

    // A damaged table could hold a fault per line: the first few name the lines, the rest are counted.
    private const int LOGGED_FAULTS = 10;

    private static void LogFaults(LocalizationTable table, string source)
    {
        for (var i = 0; i < table.Faults.Count && i < LOGGED_FAULTS; i++)
        {
            Log.Error(source + " " + table.Faults[i]);
        }

        if (table.Faults.Count > LOGGED_FAULTS)
        {
            Log.Error(source + " has " + (table.Faults.Count - LOGGED_FAULTS) + " more faulty rows.");
        }
    }

    private readonly record struct TableRead(LocalizationTable? Table, LocalizationTable? English, string Error);

    /// <summary>Reads and parses the table on a worker; a translation also brings the English table it falls back on.</summary>
    private static Task<TableRead> Read(string code, string relative, bool withEnglish)
    {
        // The code may come from the preferences file: only letters, digits and '-' may form the file name.
        foreach (var c in code)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-')
            {
                return Task.FromResult(new TableRead(null, null, "invalid language code"));
            }
        }

        var path = FullPath(relative);
        var englishPath = FullPath(FILE_PREFIX + FALLBACK_CODE + FILE_SUFFIX);
        return FileWork.Run(() =>
        {
            var (text, error) = LocalizationTable.ReadFile(path);
            if (text == null)
            {
                return new TableRead(null, null, error);
            }

            var english = withEnglish && LocalizationTable.ReadFile(englishPath).Text is { } englishText ? LocalizationTable.Parse(englishText) : null;
            return new TableRead(LocalizationTable.Parse(text), english, string.Empty);
        });
    }

    private static string FullPath(string relative) => Path.Combine(Application.StreamingAssetsPath, relative).Replace('\\', '/');
}
