/*
 * Loads deliberately broken copies of the repository's content and checks that GameContent reports
 * each break by file and place. The constructor copies the content into a new temporary folder and
 * points the process-wide Application.StreamingAssetsPath into that copy; Dispose puts the path
 * back and deletes the folder. Each row of Faults carries an edit, which the theory applies to the
 * copy before it calls Load and searches GameContent.Errors. The last test skips loading and hands
 * one ready-made error to the error scene, then reads the text of its label.
 */
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Content.Tests.Loading;

/// <summary>Broken copies of the real content: each fault is found at load and named by file and place.</summary>
public sealed class ContentFaultTests : IDisposable
{
    /// <summary>
    /// Relative to the content root and written with forward slashes, because the same string
    /// serves as the path to edit and as the file name the error must carry.
    /// </summary>
    private const string ENGLISH = "StreamingAssets/Localization/Ovra Localization - EN.csv";
    private const string INPUT = "input/OvraInputActions.json";

    /// <summary>
    /// The random part keeps test instances from sharing a folder, so one test's damage can't show
    /// up in another's load.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ovra-broken-" + Path.GetRandomFileName());
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path as it was before
    /// the constructor overwrites it.
    /// </summary>
    private readonly string _streamingAssets = Application.StreamingAssetsPath;

    public ContentFaultTests()
    {
        // The edits write to and delete real files, so they must act on a copy and never on the
        // repository's own content.
        Copy(ContentFixture.RepositoryContent(), _root);
        Application.StreamingAssetsPath = Path.Combine(_root, "StreamingAssets");
    }

    public void Dispose()
    {
        // The path goes back first, so it is restored even if deleting the folder throws.
        Application.StreamingAssetsPath = _streamingAssets;
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// The baseline for the fault rows: the untouched copy gives no errors, so an error in a row
    /// comes from that row's edit.
    /// </summary>
    [Fact]
    public void The_real_content_loads_without_a_problem()
    {
        GameContent.Load(_root);

        Assert.Empty(GameContent.Errors);
        Assert.True(GameContent.IsLoaded);
    }

    /// <summary>
    /// Each row holds a label, the file the error must name, the edit, and a piece of text the
    /// error must contain. The edit takes the root as a parameter because the folder belongs to the
    /// test instance, which a static table can't see. In the first row "baseScore": 6 becomes
    /// "six", so an error for buildings/building-types.json must mention data.baseScore. The rows
    /// for the English table expect a line number where a single row is at fault; the huge table
    /// gets one extra row of 2,097,152 letters after its key.
    /// </summary>
    public static TheoryData<string, string, Action<string>, string> Faults => new()
    {
        { "broken building type", "buildings/building-types.json", root => Replace(root, "buildings/building-types.json", "\"baseScore\": 6", "\"baseScore\": \"six\""), "data.baseScore" },
        { "missing settings file", "settings/AutoSaveManagerSettings.json", root => File.Delete(Path.Combine(root, "settings/AutoSaveManagerSettings.json")), "no AutoSaveManagerSettings" },
        { "empty file", "settings/OutlineManagerSettings.json", root => File.WriteAllText(Path.Combine(root, "settings/OutlineManagerSettings.json"), string.Empty), "Not valid JSON" },
        { "truncated weather file", "weather/weather-effects.json", root => Truncate(root, "weather/weather-effects.json"), "Not valid JSON" },
        { "negative auto-save interval", "settings/AutoSaveManagerSettings.json", root => Replace(root, "settings/AutoSaveManagerSettings.json", "\"autoSaveInterval\": 120", "\"autoSaveInterval\": -5"), "data.autoSaveInterval" },
        { "plain-text chat", "settings/TwitchChatSettings.json", root => Replace(root, "settings/TwitchChatSettings.json", "\"useTls\": true", "\"useTls\": false"), "data.useTls" },
        { "chat port out of range", "settings/TwitchChatSettings.json", root => Replace(root, "settings/TwitchChatSettings.json", "\"port\": 6697", "\"port\": 70000"), "data.port" },
        { "empty English table", ENGLISH, root => File.WriteAllText(Path.Combine(root, ENGLISH), string.Empty), "lacks" },
        { "header-only English table", ENGLISH, root => File.WriteAllText(Path.Combine(root, ENGLISH), "key,text\n"), "keys the game shows" },
        { "English row without its text", ENGLISH, root => Replace(root, ENGLISH, "input_actions_cancel,Cancel", "input_actions_cancel"), "line 2: The row has no text" },
        { "English row with an empty key", ENGLISH, root => Replace(root, ENGLISH, "input_actions_cancel,Cancel", "\"\",Cancel"), "line 2: The row has an empty key" },
        { "English row with a NUL", ENGLISH, root => Replace(root, ENGLISH, "input_actions_cancel,Cancel", "input_actions_cancel,Can\0cel"), "line 2: The row holds a NUL" },
        { "English text with a stray quote", ENGLISH, root => Replace(root, ENGLISH, "input_actions_confirm,Confirm", "input_actions_confirm,Con\"firm"), "line 1: The row has a quotation mark" },
        { "English text with an open placeholder", ENGLISH, root => Replace(root, ENGLISH, "The name {0} can't", "The name {0 can't"), "leaves a brace open" },
        { "huge English table", ENGLISH, root => File.AppendAllText(Path.Combine(root, ENGLISH), "huge," + new string('x', 2 * 1024 * 1024)), "larger than" },
        { "missing English table", ENGLISH, root => File.Delete(Path.Combine(root, ENGLISH)), "does not exist" },
        { "wrong type in the palettes", "art/palettes.json", root => Replace(root, "art/palettes.json", "\"variation\": 0.06", "\"variation\": [0.06]"), "data.variation" },
        { "truncated input actions", INPUT, root => Truncate(root, INPUT), "not valid JSON" },
        { "renamed action", INPUT, root => Replace(root, INPUT, "\"name\": \"Confirm\"", "\"name\": \"Confirmed\""), "\"Confirm\"" },
        { "no pack tolerance", "settings/BuildingRewardManagerSettings.json", root => Replace(root, "settings/BuildingRewardManagerSettings.json", "\"maxToleranceThreshold\": 2", "\"maxToleranceThreshold\": 0"), "data.maxToleranceThreshold" },
        { "unknown kind of the auto-save settings", "settings/AutoSaveManagerSettings.json", root => Replace(root, "settings/AutoSaveManagerSettings.json", "\"kind\": \"AutoSaveManagerSettings\"", "\"kind\": \"AutoSaveSettingz\""), "kind" },
        { "palette colour out of range", "art/palettes.json", root => Replace(root, "art/palettes.json", "\"grass\": \"#3b6c2c\"", "\"grass\": \"rgba(300, 0, 0, 1)\""), "data.colors.grass" },
        { "palette colour not a colour", "art/palettes.json", root => Replace(root, "art/palettes.json", "\"grass\": \"#3b6c2c\"", "\"grass\": \"#zzzzzz\""), "colors" },
        { "terrain piece of no size", "levels/terrain-pieces.json", root => Replace(root, "levels/terrain-pieces.json", "\"radius\": 26,", "\"radius\": -26,"), "shape" },
        { "unknown asset kind", "settings/OutlineManagerSettings.json", root => Replace(root, "settings/OutlineManagerSettings.json", "\"kind\": \"OutlineManagerSettings\"", "\"kind\": \"OutlineSettingz\""), "kind" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_one_message_naming_its_file_and_place(string kind, string file, Action<string> breakContent, string place)
    {
        // The edit has to come before Load, which reads the files as they are at that moment.
        breakContent(_root);

        GameContent.Load(_root);

        // File and place must match within the same error; other errors beside it don't fail the
        // test. Backslashes are turned into slashes so that the comparison holds on every
        // platform, and the message lists all reported errors to show what came instead.
        Assert.True(
            GameContent.Errors.Any(e => e.File.Replace('\\', '/') == file && e.ToString().Contains(place, StringComparison.Ordinal)),
            kind + ": " + string.Join(" | ", GameContent.Errors));
    }

    [Fact]
    public void The_error_screen_shows_the_problems_in_place_of_the_game()
    {
        using var host = new HeadlessHost();
        // The three parts come out joined by colons, as file: place: message, which the last
        // assertion checks word for word.
        var errors = new[] { new ContentError("art/palettes.json", "data.variation", "The JSON value could not be converted.") };

        // Registering comes first, because the loader is then asked for the scene by its name
        // alone.
        ContentErrorSceneBuilder.Register(errors);
        SceneLoader.LoadSceneImmediate(ContentErrorSceneBuilder.SCENE_NAME);
        host.Step();

        string shown = Scene.Active!.Find(ContentErrorSceneBuilder.TEXT_OBJECT)!.GetComponent<Label>()!.Text;
        Assert.StartsWith(ContentErrorSceneBuilder.HEADING, shown, StringComparison.Ordinal);
        Assert.Contains("art/palettes.json: data.variation: The JSON value could not be converted.", shown, StringComparison.Ordinal);
    }

    private static void Replace(string root, string file, string from, string to)
    {
        string path = Path.Combine(root, file);
        string text = File.ReadAllText(path);
        // Guards the row itself: if the shipped content changes and the text to replace is gone,
        // the test stops here instead of loading a file that was never broken.
        Assert.Contains(from, text, StringComparison.Ordinal);
        // Replaces every occurrence, so a search text that appears several times in the file
        // breaks all of those places at once.
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps the first half of the characters, rounded down: 1001 characters leave 500. The cut
    /// drops the closing brackets, so the JSON can't be complete.
    /// </summary>
    private static void Truncate(string root, string file)
    {
        string path = Path.Combine(root, file);
        string text = File.ReadAllText(path);
        File.WriteAllText(path, text[..(text.Length / 2)]);
    }

    /// <summary>
    /// Copies the files of one folder and then calls itself for each subfolder. The target must not
    /// hold the same files yet, since File.Copy without an overwrite flag throws on an existing
    /// one.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string folder in Directory.GetDirectories(from))
        {
            // GetFileName gives the last segment of a folder's path too, which is the subfolder's
            // own name.
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
