using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.TestGame;
using Ovra.Localization;
using Ovra.UI.MainMenus;
using Menu = Ovra.UI.MainMenus.MainMenu;

namespace Ovra.Game.Tests.Menus.Settings;

/// <summary>Picking a language on the settings page of a booted game re-texts everything shown, and English comes back the same way.</summary>
public sealed class LanguageSwitchSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int MENU_FRAMES = 120;

    private readonly Game.Tests.TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void Every_shown_text_changes_to_the_picked_language_and_back_without_a_restart()
    {
        var english = Snapshot();
        var page = OpenSettings();

        foreach (var code in new[] { "JA", "RU", "EN" })
        {
            var before = Snapshot();
            var index = Array.FindIndex(PlayerSettings.LanguagePresets, p => p.FileName == code);
            _game.OnMainLoop(() => page._languageCarousel!.SetValue(index, true));
            _game.Host.RunUntil(() => LocalizationHandler.LoadedLanguageCode == code, MENU_FRAMES, code + " loaded");
            _game.Run(2);

            var texts = LocalizationHandler.TextLookup.Values.ToHashSet(StringComparer.Ordinal);
            var stale = ShownTexts().Where(t => (before.ContainsKey(t) && !texts.Contains(t)) || t.Contains("No text exists", StringComparison.Ordinal)).ToArray();
            Assert.True(stale.Length == 0, "still shown after switching to " + code + ": " + string.Join(" | ", stale));
            Assert.Equal(PlayerSettings.LanguagePresets[index].DisplayName, page._languageCarousel!.Text!.Text);
        }

        Assert.Equal(english, Snapshot());
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void The_in_game_interface_shows_the_picked_language_and_no_label_of_it_comes_from_outside_the_tables()
    {
        var english = Snapshot();
        var page = OpenSettings();
        try
        {
            var index = Array.FindIndex(PlayerSettings.LanguagePresets, p => p.FileName == "JA");
            _game.OnMainLoop(() => page._languageCarousel!.SetValue(index, true));
            _game.Host.RunUntil(() => LocalizationHandler.LoadedLanguageCode == "JA", MENU_FRAMES, "JA loaded");
            _game.Click("Back");
            _game.Devices.TapKeyOnce(Key.Escape);
            _game.RunUntilPlaying();
            _game.Run(30);

            // The score bar, the toolbar and the island ring are shown now; a Japanese table writes no Latin word, so
            // one on show either stayed English or never came from a table.
            var texts = LocalizationHandler.TextLookup.Values.ToList();
            var foreign = ShownTexts()
                .Where(t => System.Text.RegularExpressions.Regex.IsMatch(t, "[A-Za-z]{3,}") && !texts.Any(x => x.Contains(t, StringComparison.Ordinal)))
                .ToArray();
            Assert.True(foreign.Length == 0, "shown in Japanese play but in no table: " + string.Join(" | ", foreign));
            Assert.DoesNotContain(ShownTexts(), t => english.ContainsKey(t) && !texts.Contains(t));
        }
        finally
        {
            _game.OnMainLoop(() => LocalizationHandler.ChangeLanguage("EN"));
            _game.Host.RunUntil(() => LocalizationHandler.LoadedLanguageCode == "EN" && LocalizationHandler.TextLookup.Count > 0, MENU_FRAMES, "EN loaded");
            _game.Run(2);
        }

        Assert.Equal(english, Snapshot());
        Assert.Empty(_game.Errors);
    }

    /// <summary>The loaded table's texts that some key shows in another language too, by text.</summary>
    private static Dictionary<string, string> Snapshot()
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in LocalizationHandler.TextLookup)
        {
            texts.TryAdd(text, key);
        }

        return texts;
    }

    private static List<string> ShownTexts()
    {
        var shown = new List<string>();
        var labels = new List<Label>();
        foreach (SceneObject root in Scene.Active!.RootObjects)
        {
            root.GetComponentsInChildren(labels);
            // A rebinding button shows the key's own name ("Space"), which no table holds.
            shown.AddRange(labels.Where(l => l.IsAlive && l.Text.Length > 1 && IsDrawn(l) && l.SceneObject.GetComponentInParent<InputRemapButton>() == null).Select(l => l.Text));
        }

        return shown;
    }

    /// <summary>Hidden pages keep their canvas object active and switch the canvas off.</summary>
    private static bool IsDrawn(Label label)
    {
        for (Transform? t = label.SceneObject.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: false } || t.SceneObject.GetComponent<CanvasGroup>() is { Alpha: <= 0f })
            {
                return false;
            }
        }

        return true;
    }

    private MainMenuSettingsPage OpenSettings()
    {
        if (!Menu.IsOpen)
        {
            _game.Devices.TapKeyOnce(Key.Escape);
            _game.Host.RunUntil(() => Menu.IsOpen, MENU_FRAMES, "the menu opened");
        }

        _game.Click("Settings");
        _game.Host.RunUntil(() => ((Menu)IMainMenuView.Current!).CurrentPage is MainMenuSettingsPage, MENU_FRAMES, "the settings page shows");
        return (MainMenuSettingsPage)((Menu)IMainMenuView.Current!).CurrentPage!;
    }
}
