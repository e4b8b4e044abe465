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
/// the table; a repeated key is logged and skipped, keeping its first text.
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

    public static event Action? OnLanguageChanged;

    public static IReadOnlyDictionary<string, string> TextLookup => _textLookup;

    public static string? LoadedLanguageCode { get; private set; }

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
        runner.StartSteps(LoadSteps(code, relative, request, () => SceneObject.Destroy(loader)));
    }

    private static IEnumerator LoadSteps(string code, string relative, int request, Action complete)
    {
        var fallback = FILE_PREFIX + FALLBACK_CODE + FILE_SUFFIX;
        var first = Read(code, relative);
        yield return new WaitUntil(() => first.IsCompleted);
        string table;
        if (first.Result.Text is { Length: 0 } && code != FALLBACK_CODE)
        {
            first = Task.FromResult<(string?, string)>((null, "the table is empty"));
        }

        if (first.Result.Text != null)
        {
            table = first.Result.Text;
            Log.Message("Localization file loaded: " + relative);
        }
        else
        {
            Log.Warning("Failed to load " + relative + ": " + first.Result.Error + ". Trying fallback.");
            var second = Read(FALLBACK_CODE, fallback);
            yield return new WaitUntil(() => second.IsCompleted);
            if (second.Result.Text == null)
            {
                Log.Error("Failed to load both " + relative + " and fallback " + fallback);
                complete();
                yield break;
            }

            table = second.Result.Text;
            Log.Message("Fallback localization file loaded: " + fallback);
        }

        // A later request owns the table now; this one's rows must not mix into it.
        if (table.Length == 0)
        {
            Log.Error("The English localization table " + fallback + " is empty; every text shows as missing.");
        }
        else if (request == _latestRequest)
        {
            Process(table, code);
        }

        complete();
    }

    private static void Process(string table, string code)
    {
        var reader = new CsvReader();
        foreach (var row in reader.Read(table))
        {
            if (row.Length < 2)
            {
                continue;
            }

            if (!_textLookup.TryAdd(row[0], row[1]))
            {
                Log.Error("Duplicate localization key \"" + row[0] + "\" in the " + code + " table; keeping its first text");
            }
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

    private static Task<(string? Text, string Error)> Read(string code, string relative)
    {
        // The code may come from the preferences file: only letters, digits and '-' may form the file name.
        foreach (var c in code)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-')
            {
                return Task.FromResult<(string?, string)>((null, "invalid language code"));
            }
        }

        var path = Path.Combine(Application.StreamingAssetsPath, relative).Replace('\\', '/');
        return FileWork.Run<(string?, string)>(() =>
        {
            try
            {
                return (File.ReadAllText(path), string.Empty);
            }
            catch (IOException e)
            {
                return (null, e.Message);
            }
            catch (UnauthorizedAccessException e)
            {
                return (null, e.Message);
            }
        });
    }
}
