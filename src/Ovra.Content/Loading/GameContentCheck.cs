using System.Reflection;
using Ovra.Buildings;
using Ovra.BuildingRewards;
using Ovra.Core.AssetManagement;
using Ovra.Core.Input;
using Ovra.Core.Rendering;
using Ovra.Engine.Input;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Lighting;
using Ovra.Localization;
using Ovra.Scores;
using Ovra.Scores.Bonus;
using Ovra.Tools;
using Ovra.UI.AutoSaving;
using Ovra.UI.General;
using Ovra.UI.WorldTooltips;

namespace Ovra.Content.Loading;

/// <summary>
/// What the game needs of its content beyond each file being readable: the settings it is built from (one of
/// each), its building types, every input action the code reads, an English text table, and values that the game
/// cannot run with. Each problem names the file and the place.
/// </summary>
public static class GameContentCheck
{
    public const string SETTINGS_FOLDER = "settings";
    public const string ENGLISH_TABLE = "Localization/Ovra Localization - EN.csv";

    // How a problem names the table: by its place among the shipped files.
    private const string ENGLISH_TABLE_NAME = "StreamingAssets/" + ENGLISH_TABLE;

    // A damaged table may fault on every line: the first ones name the places, enough to find the damage.
    private const int REPORTED_TABLE_FAULTS = 10;

    public static void CheckDatabase(AssetDatabase database, List<ContentError> errors)
    {
        Single<GuidManagerSettings>(database, errors);
        Single<BuildingManagerSettings>(database, errors);
        Single<UIManagerSettings>(database, errors);
        Single<ScoreManagerSettings>(database, errors);
        Single<ScorePreviewManagerSettings>(database, errors);
        Single<ScoreCoinManagerSettings>(database, errors);
        Single<BonusScoreManagerSettings>(database, errors);
        Single<OutlineManagerSettings>(database, errors);
        Single<SnapPointManagerSettings>(database, errors);
        Single<BuildingToolMobileControlsManagerSettings>(database, errors);
        Single<BuildingToolSettings>(database, errors);
        Single<LevelGenerationManagerSettings>(database, errors);
        Single<IslandPropertiesManagerSettings>(database, errors);
        Single<WeatherSettings>(database, errors);
        Single<ScoreShapePreviewManagerSettings>(database, errors);
        if (Single<WorldTooltipManagerSettings>(database, errors) is { UILink: null } tooltips)
        {
            errors.Add(new ContentError(FileOf(database, tooltips), "data.uILink", "The world tooltip needs the link through which its label is found."));
        }
        if (database.GetAll<LightSettings>().Count == 0)
        {
            errors.Add(new ContentError(SETTINGS_FOLDER + "/" + nameof(LightSettings) + ".json", null, "The content has no " + nameof(LightSettings) + " asset."));
        }

        if (database.GetAll<BuildingSetting>().Count == 0)
        {
            errors.Add(new ContentError("buildings", null, "The content has no building types."));
        }

        if (Single<BuildingRewardManagerSettings>(database, errors) is { } rewards && rewards.MaxToleranceThreshold < 1)
        {
            errors.Add(new ContentError(FileOf(database, rewards), "data.maxToleranceThreshold", "The pack tolerance must be at least 1, or no building pack is ever offered; it is " + rewards.MaxToleranceThreshold + "."));
        }

        Presentation.LookContentCheck.Check(database, errors);
        Art.Walls.WallContentCheck.Check(database, errors);
        if (Single<AutoSaveManagerSettings>(database, errors) is { } autoSave && !(float.IsFinite(autoSave.AutoSaveInterval) && autoSave.AutoSaveInterval > 0f))
        {
            errors.Add(new ContentError(FileOf(database, autoSave), "data.autoSaveInterval", "The auto-save interval must be a number of seconds above 0, not " + autoSave.AutoSaveInterval + "."));
        }

        if (Single<Streaming.TwitchChatSettings>(database, errors) is { } chat)
        {
            CheckChat(chat, FileOf(database, chat), errors);
        }
    }

    /// <summary>The chat endpoint needs a host, a port and a nick, and ships with TLS: plain text lets anyone on the path forge votes.</summary>
    private static void CheckChat(Streaming.TwitchChatSettings chat, string file, List<ContentError> errors)
    {
        if (string.IsNullOrWhiteSpace(chat.Host) || string.IsNullOrWhiteSpace(chat.Nick) || string.IsNullOrWhiteSpace(chat.ServerName))
        {
            errors.Add(new ContentError(file, "data", "The chat settings need a host, a nick and a server name."));
        }

        if (chat.Port is < 1 or > 65535)
        {
            errors.Add(new ContentError(file, "data.port", "The chat port must be from 1 to 65535, not " + chat.Port + "."));
        }

        if (!chat.UseTls)
        {
            errors.Add(new ContentError(file, "data.useTls", "The chat connects with TLS; plain text is only for a test server named in the environment."));
        }
    }

    /// <summary>Every action name the game's code reads must be in the asset; a missing one would fail on every frame that reads it.</summary>
    public static void CheckInputActions(InputActionAsset actions, string file, List<ContentError> errors)
    {
        foreach (FieldInfo field in typeof(GameInputActions).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.IsLiteral && field.GetRawConstantValue() is string name && actions.FindAction(name) == null)
            {
                errors.Add(new ContentError(file, "actions", "The action \"" + name + "\" that the game reads is missing."));
            }
        }
    }

    /// <summary>
    /// The English table is the fallback of every language: it must keep the table rules, close every placeholder, and
    /// hold every key the content shows, or those labels show a missing-text marker.
    /// </summary>
    public static void CheckEnglishTable(string streamingAssets, IEnumerable<string> usedKeys, List<ContentError> errors)
    {
        var (text, error) = LocalizationTable.ReadFile(Path.Combine(streamingAssets, ENGLISH_TABLE));
        if (text == null)
        {
            errors.Add(new ContentError(ENGLISH_TABLE_NAME, null, "The English text table cannot be read: " + error + "."));
            return;
        }

        var table = LocalizationTable.Parse(text);
        foreach (var fault in table.Faults.Take(REPORTED_TABLE_FAULTS))
        {
            errors.Add(new ContentError(ENGLISH_TABLE_NAME, "line " + fault.Line, "The row " + fault.Problem + "."));
        }

        var placeholders = new List<string>();
        foreach (var row in table.Rows)
        {
            if (!LocalizationTable.TryReadPlaceholders(row.Text, placeholders))
            {
                errors.Add(new ContentError(ENGLISH_TABLE_NAME, "line " + row.Line, "The text of \"" + row.Key + "\" leaves a brace open or stray."));
            }
        }

        var keys = table.Rows.Select(r => r.Key).ToHashSet(StringComparer.Ordinal);
        var missing = usedKeys.Where(k => !keys.Contains(k)).Order(StringComparer.Ordinal).ToList();
        if (missing.Count > 0)
        {
            errors.Add(new ContentError(ENGLISH_TABLE_NAME, null, "The English text table lacks " + missing.Count + " keys the game shows, among them "
                + string.Join(", ", missing.Take(5)) + "."));
        }
    }

    internal static T? Single<T>(AssetDatabase database, List<ContentError> errors)
        where T : class
    {
        IReadOnlyList<T> all = database.GetAll<T>();
        if (all.Count == 1)
        {
            return all[0];
        }

        string file = all.Count == 0 ? SETTINGS_FOLDER + "/" + typeof(T).Name + ".json" : FileOf(database, all[1]);
        errors.Add(new ContentError(file, null, all.Count == 0
            ? "The content has no " + typeof(T).Name + " asset; the game needs one."
            : "The content has " + all.Count + " " + typeof(T).Name + " assets; the game needs exactly one."));
        return null;
    }

    internal static string FileOf(AssetDatabase database, object asset) => database.EntryOf(asset)?.File ?? SETTINGS_FOLDER;
}
