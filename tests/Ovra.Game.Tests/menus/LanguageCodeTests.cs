/*
 * Checks which codes LocalizationHandler.ChangeLanguage stores as the player's language and what
 * it does with an empty table. The host is pointed at a temporary folder holding three tiny
 * tables, so the game's real texts play no part. LocalizationHandler is static and is therefore
 * reset before and after each test.
 */
using Ovra.Engine.Hosting;
using Ovra.Localization;

namespace Ovra.Game.Tests.Menus;

public sealed class LanguageCodeTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "ovra-lang-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public LanguageCodeTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Localization"));
        _host = new HeadlessHost(new HeadlessOptions { StreamingAssetsPath = _assets });
        LocalizationHandler.Reset();
        Write("EN", "hello,Hello");
        Write("DE", "hello,Hallo");
        Write("FR", string.Empty);
    }

    public void Dispose()
    {
        _host.Dispose();
        LocalizationHandler.Reset();
        Directory.Delete(_assets, true);
    }

    [Theory]
    [InlineData("DE", "Hallo", "DE")]
    [InlineData("FR", "Hello", "FR")]
    [InlineData("XX", "Hello", "kept")]
    [InlineData("../../../etc/passwd", "Hello", "kept")]
    [InlineData("de", "Hello", "kept")]
    public void Only_a_language_of_the_game_is_stored_and_an_empty_table_falls_back_to_english(string code, string text, string stored)
    {
        // A marker: a refused code leaves it in place, while DE and FR overwrite it. FR is stored
        // although its empty table makes the text fall back to English.
        LocalizationHandler.Preferences.SetString(LocalizationHandler.ACTIVE_LANGUAGE_PREFERENCES_KEY, "kept");
        var changed = 0;
        LocalizationHandler.OnLanguageChanged += () => changed++;

        LocalizationHandler.ChangeLanguage(code);
        // The table is processed while the host runs; the handler was added before ChangeLanguage
        // so the event cannot be missed.
        _host.RunUntil(() => changed > 0, 100, "a table processed");

        Assert.Equal(text, LocalizationHandler.GetLocalizedValue("hello"));
        Assert.Equal(stored, LocalizationHandler.Preferences.GetString(LocalizationHandler.ACTIVE_LANGUAGE_PREFERENCES_KEY, "?"));
    }

    [Fact]
    public void An_empty_english_table_is_an_error()
    {
        // Replaces the table the constructor wrote, and must do so before ChangeLanguage asks for
        // it.
        Write("EN", string.Empty);

        LocalizationHandler.ChangeLanguage("EN");
        _host.RunUntil(() => _host.Errors.Any(), 100, "an error logged");

        Assert.Contains(_host.Errors, e => e.Contains("English localization table", StringComparison.Ordinal));
    }

    private void Write(string code, string table) =>
        File.WriteAllText(Path.Combine(_assets, "Localization", "Ovra Localization - " + code + ".csv"), table);
}
