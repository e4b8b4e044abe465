/*
 * Exercises localization from table text to label: parsing rules, limits, language codes, fallback
 * to English and overlapping loads. Most loading tests write small CSV tables to a temporary
 * folder, subscribe to OnLanguageChanged, request a language and step the headless host until the
 * change or an error arrives. Loading finishes during those steps, not inside ChangeLanguage, so
 * results are read only after the wait. The handler is static and is reset around each test.
 */
using System.Globalization;
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;

namespace Ovra.Game.Tests.Menus;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// Process id and GUID make the folder unique, so test runs side by side do not share tables.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "ovra-loc-" + System.Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public LocalizationTests()
    {
        // The folder must exist before Write is called, since File.WriteAllText does not create
        // directories.
        Directory.CreateDirectory(Path.Combine(_assets, "Localization"));
        _host = new HeadlessHost(new HeadlessOptions { StreamingAssetsPath = _assets });
        LocalizationHandler.Reset();
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer works with the folder when it is deleted.
        _host.Dispose();
        LocalizationHandler.Reset();
        Directory.Delete(_assets, true);
    }

    /// <summary>
    /// Region matters only where tables differ: both Portuguese cultures give PT, while Chinese
    /// splits into ZH and ZH-TW. Catalan gives EN although its region is Spain, so the language
    /// decides and not the country.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "PT")]
    [InlineData("pt-PT", "PT")]
    [InlineData("ca-ES", "EN")]
    [InlineData("zh-Hant-TW", "ZH-TW")]
    [InlineData("zh-CN", "ZH")]
    [InlineData("uk-UA", "UK")]
    [InlineData("es-MX", "ES")]
    public void System_language_maps_to_a_code(string culture, string code) =>
        Assert.Equal(code, LocalizationHandler.CodeForCulture(new CultureInfo(culture)));

    [Fact]
    public void Loads_rows_naming_each_faulty_line()
    {
        Write("EN", "hello,Hello\nonly_key\nthree,Second,Third\nempty,\n,lost\nafter,After\nquote,Con\"firm");
        var changed = 0;
        LocalizationHandler.OnLanguageChanged += () => changed++;
        LocalizationHandler.ChangeLanguage("EN");
        _host.RunUntil(() => changed > 0, 100, "table processed");

        Assert.Equal("Hello", LocalizationHandler.GetLocalizedValue("hello"));
        Assert.Equal("Second", LocalizationHandler.GetLocalizedValue("three"));
        Assert.Equal("After", LocalizationHandler.GetLocalizedValue("after"));
        Assert.False(LocalizationHandler.ContainsKey("only_key"));
        Assert.Equal("<color=red>No text exists for key \"empty\"</color>", LocalizationHandler.GetLocalizedValue("empty"));
        Assert.Equal("<color=red>Empty Key</color>", LocalizationHandler.GetLocalizedValue(new LocalizedString(string.Empty)));
        Assert.Equal(
            ["line 2 has no text for the key \"only_key\"", "line 4 has no text for the key \"empty\"", "line 7 has a quotation mark inside an unquoted cell; quote the cell and double the mark"],
            _host.Errors.Select(e => e[(e.IndexOf(".csv ", StringComparison.Ordinal) + 5)..]));
        Assert.Equal("EN", LocalizationHandler.Preferences.GetString(LocalizationHandler.ACTIVE_LANGUAGE_PREFERENCES_KEY, "?"));
        // One more frame lets the loader object leave the scene.
        _host.Step();
        Assert.Null(Scene.Active!.Find("LocalizationLoader"));
    }

    /// <summary>
    /// An unquoted empty key is skipped silently, while a quoted one is a fault. A lone carriage
    /// return ends a line, a doubled mark inside a quoted cell is valid, and a NUL is reported in
    /// key and text alike. A repeated key also ends the reading.
    /// </summary>
    [Theory]
    [InlineData("a,b\n,x\nc,d", "")]
    [InlineData("a,b\rc,d\r", "")]
    [InlineData("a,b\n\0k,x", "line 2 holds a NUL character")]
    [InlineData("a,b\nk,x\0y", "line 2 holds a NUL character")]
    [InlineData("\"\",x", "line 1 has an empty key")]
    [InlineData("a,\"Con\"\"firm\"", "")]
    [InlineData("a,b\nc,d\na,again\ne,f", "line 3 repeats the key \"a\"; the rest is not read")]
    public void Table_rules_name_the_line_at_fault(string text, string fault) =>
        Assert.Equal(fault, string.Join("; ", LocalizationTable.Parse(text).Faults));

    [Fact]
    public void Huge_tables_stop_at_their_limits()
    {
        // Five rows too many, each with its own key, so that the row limit stops the table and not
        // the rule against repeated keys.
        var rows = LocalizationTable.Parse(string.Concat(Enumerable.Range(0, LocalizationTable.MAX_ROWS + 5).Select(i => "k" + i + ",t\n")));
        Assert.True(rows.Stopped);
        Assert.Equal(LocalizationTable.MAX_ROWS, rows.Rows.Count);

        var longRow = LocalizationTable.Parse("k," + new string('x', LocalizationTable.MAX_LINE_LENGTH + 1));
        Assert.Empty(longRow.Rows);
        Assert.Equal("line 1 is longer than 4096 characters", Assert.Single(longRow.Faults).ToString());

        Write("EN", "k,English");
        // The filler alone is as large as the limit, and the ten characters before it push the
        // file over. The table is then refused as a whole and English is loaded instead.
        Write("DE", "k,Deutsch," + new string('x', LocalizationTable.MAX_BYTES));
        var changed = 0;
        LocalizationHandler.OnLanguageChanged += () => changed++;
        LocalizationHandler.ChangeLanguage("DE");
        _host.RunUntil(() => changed > 0, 100, "fallback processed");
        Assert.Equal("English", LocalizationHandler.GetLocalizedValue("k"));
        Assert.Contains(_host.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("larger than 1024 KB", StringComparison.Ordinal));
    }

    [Fact]
    public void A_repeated_key_stops_the_table_and_the_language_is_not_taken_up()
    {
        Write("EN", "k,English\nlate,Late");
        Write("DE", "k,Deutsch\nk,Doppelt\nlate,Spät");
        var changed = 0;
        LocalizationHandler.OnLanguageChanged += () => changed++;
        LocalizationHandler.ChangeLanguage("EN");
        _host.RunUntil(() => changed > 0, 100, "english processed");

        LocalizationHandler.ChangeLanguage("DE");
        _host.RunUntil(() => _host.Errors.Any(e => e.Contains("not taken up", StringComparison.Ordinal)), 100, "german refused");
        // Further frames give a wrongly raised change event time to arrive before the count is
        // compared.
        _host.Step(3);

        Assert.Equal(1, changed);
        Assert.Equal("EN", LocalizationHandler.LoadedLanguageCode);
        Assert.Equal("EN", LocalizationHandler.Preferences.GetString(LocalizationHandler.ACTIVE_LANGUAGE_PREFERENCES_KEY, "?"));
        // The row before the repeat is in effect although the loaded code and the stored
        // preference stay EN. The key late exists in the English table too, so its absence shows
        // that the English rows are no longer used.
        Assert.Equal("Deutsch", LocalizationHandler.GetLocalizedValue("k"));
        Assert.False(LocalizationHandler.ContainsKey("late"));
        Assert.Contains(_host.Errors, e => e.EndsWith("line 2 repeats the key \"k\"; the rest is not read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_translation_that_breaks_a_placeholder_or_lacks_a_key_shows_the_english_text()
    {
        // Each key covers one case: moved swaps the order of its placeholders, bad uses another
        // number, unclosed lacks a brace, hint renames a placeholder and only_en has no French
        // row.
        Write("EN", "moved,Moved {0} to {1}.\nbad,Start failed ({0}).\nunclosed,Kept {0}.\nhint,Press {confirm}.\nonly_en,English only");
        Write("FR", "moved,{1} reçoit {0}.\nbad,Échec ({1}).\nunclosed,Gardé {0.\nhint,Appuie sur {confirmer}.");
        var changed = 0;
        LocalizationHandler.OnLanguageChanged += () => changed++;
        LocalizationHandler.ChangeLanguage("FR");
        _host.RunUntil(() => changed > 0, 100, "french processed");

        // Order is free as long as the same placeholders occur, so this translation is kept.
        Assert.Equal("{1} reçoit {0}.", LocalizationHandler.GetLocalizedValue("moved"));
        Assert.Equal("Start failed ({0}).", LocalizationHandler.GetLocalizedValue("bad"));
        Assert.Equal("Kept {0}.", LocalizationHandler.GetLocalizedValue("unclosed"));
        Assert.Equal("Press {confirm}.", LocalizationHandler.GetLocalizedValue("hint"));
        Assert.Equal("English only", LocalizationHandler.GetLocalizedValue("only_en"));
        Assert.Equal("FR", LocalizationHandler.LoadedLanguageCode);
        // One warning each for bad, unclosed and hint; the key missing from the French table does
        // not add one.
        Assert.Equal(3, _host.LogLines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("differ from the English", StringComparison.Ordinal)));
    }

    [Fact]
    public void Missing_language_falls_back_to_english_but_keeps_the_code()
    {
        Write("EN", "k,English");
        var changed = 0;
        LocalizationHandler.OnLanguageChanged += () => changed++;
        LocalizationHandler.ChangeLanguage("FR");
        _host.RunUntil(() => changed > 0, 100, "fallback processed");

        Assert.Equal("English", LocalizationHandler.GetLocalizedValue("k"));
        // The requested code is kept although the text comes from the English table.
        Assert.Equal("FR", LocalizationHandler.LoadedLanguageCode);
        Assert.Contains(_host.LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Failed to load Localization/Ovra Localization - FR.csv", StringComparison.Ordinal));

        // With the English table deleted the fallback fails as well. No change is raised then, and
        // the earlier code FR stays loaded.
        File.Delete(Path.Combine(_assets, "Localization", "Ovra Localization - EN.csv"));
        LocalizationHandler.ChangeLanguage("../../secret");
        _host.RunUntil(() => _host.Errors.Any(e => e.StartsWith("Failed to load both", StringComparison.Ordinal)), 100, "both failed");
        Assert.Equal("FR", LocalizationHandler.LoadedLanguageCode);
        Assert.Equal(1, changed);
    }

    [Fact]
    public void Overlapping_loads_apply_only_the_latest_request_and_labels_follow()
    {
        Write("EN", "k,English");
        Write("DE", "k,Deutsch\nonly_de,Nur");
        var obj = new SceneObject("Label");
        obj.AddComponent<RectTransform>();
        var label = obj.AddComponent<Label>();
        obj.AddComponent<LocalizeTMP>().Value = new LocalizedString("k");
        var changed = 0;
        LocalizationHandler.OnLanguageChanged += () => changed++;

        // Both requests are made before the host steps, so the loads overlap; only the second may
        // be applied.
        LocalizationHandler.ChangeLanguage("DE");
        LocalizationHandler.ChangeLanguage("EN");
        _host.RunUntil(() => changed > 0, 100, "latest processed");
        // Extra frames let a late German load show itself, which would raise the count or bring in
        // only_de.
        _host.Step(5);

        Assert.Equal(1, changed);
        Assert.Equal("EN", LocalizationHandler.LoadedLanguageCode);
        Assert.False(LocalizationHandler.ContainsKey("only_de"));
        Assert.Equal("English", label.Text);
    }

    /// <summary>
    /// Keys are lower case with underscores for spaces, and a binding is appended as a last part. A
    /// null binding picks the overload with one argument.
    /// </summary>
    [Theory]
    [InlineData("Rotate Building", null, "input_actions_rotate_building")]
    [InlineData("Rotate Building", "Primary", "input_actions_rotate_building_primary")]
    public void Input_action_keys(string action, string? binding, string key) =>
        Assert.Equal(key, (binding == null ? LocalizedString.ForInputAction(action) : LocalizedString.ForInputAction(action, binding)).Key);

    /// <summary>
    /// Both angle and curly brackets are removed with their content; a bracket left open removes
    /// the rest of the text.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a<b>b{x}c", "abc")]
    [InlineData("ab<unclosed", "ab")]
    public void Clean_text_from_tags(string text, string clean) => Assert.Equal(clean, LocalizationHandler.CleanTextFromTags(text));

    [Fact]
    public void The_english_table_reads_without_duplicates()
    {
        // Climbs five folders from the test's output folder to the one that holds content, so the
        // path depends on the depth of the build output.
        var path = Path.Combine(AppContext.BaseDirectory, "../../../../../content/StreamingAssets/Localization/Ovra Localization - EN.csv");
        var keys = new HashSet<string>();
        // Reads raw rows with CsvReader instead of LocalizationTable, whose parser stops at a
        // repeated key, so that each row can be examined here.
        foreach (var row in new CsvReader().Read(File.ReadAllText(path)))
        {
            Assert.True(row.Length >= 2 && row[1].Length > 0);
            // Add returns false for a key already present, and the message then names that key.
            Assert.True(keys.Add(row[0]), row[0]);
        }

        Assert.Contains("input_actions_rotate_building", keys);
    }

    private void Write(string code, string table) =>
        File.WriteAllText(Path.Combine(_assets, "Localization", "Ovra Localization - " + code + ".csv"), table);
}
