using System.Globalization;
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;

namespace Ovra.Game.Tests.Menus;

public sealed class LocalizationTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "ovra-loc-" + System.Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public LocalizationTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Localization"));
        _host = new HeadlessHost(new HeadlessOptions { StreamingAssetsPath = _assets });
        LocalizationHandler.Reset();
    }

    public void Dispose()
    {
        _host.Dispose();
        LocalizationHandler.Reset();
        Directory.Delete(_assets, true);
    }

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
    public void Loads_rows_skipping_short_rows_duplicates_and_empty_texts()
    {
        Write("EN", "hello,Hello\nonly_key\nthree,Second,Third\nhello,Again\nempty,\nafter,After");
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
        Assert.Contains(_host.Errors, e => e.Contains("\"hello\"", StringComparison.Ordinal));
        Assert.Equal("EN", LocalizationHandler.Preferences.GetString(LocalizationHandler.ACTIVE_LANGUAGE_PREFERENCES_KEY, "?"));
        _host.Step();
        Assert.Null(Scene.Active!.Find("LocalizationLoader"));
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
        Assert.Equal("FR", LocalizationHandler.LoadedLanguageCode);
        Assert.Contains(_host.LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Failed to load Localization/Ovra Localization - FR.csv", StringComparison.Ordinal));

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

        LocalizationHandler.ChangeLanguage("DE");
        LocalizationHandler.ChangeLanguage("EN");
        _host.RunUntil(() => changed > 0, 100, "latest processed");
        _host.Step(5);

        Assert.Equal(1, changed);
        Assert.Equal("EN", LocalizationHandler.LoadedLanguageCode);
        Assert.False(LocalizationHandler.ContainsKey("only_de"));
        Assert.Equal("English", label.Text);
    }

    [Theory]
    [InlineData("Rotate Building", null, "input_actions_rotate_building")]
    [InlineData("Rotate Building", "Primary", "input_actions_rotate_building_primary")]
    public void Input_action_keys(string action, string? binding, string key) =>
        Assert.Equal(key, (binding == null ? LocalizedString.ForInputAction(action) : LocalizedString.ForInputAction(action, binding)).Key);

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a<b>b{x}c", "abc")]
    [InlineData("ab<unclosed", "ab")]
    public void Clean_text_from_tags(string text, string clean) => Assert.Equal(clean, LocalizationHandler.CleanTextFromTags(text));

    [Fact]
    public void The_english_table_reads_without_duplicates()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "../../../../../content/StreamingAssets/Localization/Ovra Localization - EN.csv");
        var keys = new HashSet<string>();
        foreach (var row in new CsvReader().Read(File.ReadAllText(path)))
        {
            Assert.True(row.Length >= 2 && row[1].Length > 0);
            Assert.True(keys.Add(row[0]), row[0]);
        }

        Assert.Contains("input_actions_rotate_building", keys);
    }

    private void Write(string code, string table) =>
        File.WriteAllText(Path.Combine(_assets, "Localization", "Ovra Localization - " + code + ".csv"), table);
}
