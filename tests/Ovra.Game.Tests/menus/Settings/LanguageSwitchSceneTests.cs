/*
 * Switches the language of a booted game and checks that the texts on screen follow, first on the
 * settings page and then in play with tooltips and tutorial panels open. The check compares
 * ShownTexts, the labels actually drawn, with the loaded localization table, while Snapshot keeps
 * an earlier table to recognise leftovers. InGamePanels supplies the panels to open one at a time,
 * and KeyNames the key names that are allowed to stay Latin. The game is shared through the
 * fixture, so both tests end with English loaded and compare its table with the one they started
 * from.
 */
using System.Text.RegularExpressions;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.TestGame;
using Ovra.Localization;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;
using Ovra.UI.MainMenus;
using Ovra.UI.Tooltips;
using Ovra.UI.Tutorial;
using Menu = Ovra.UI.MainMenus.MainMenu;

namespace Ovra.Game.Tests.Menus.Settings;

/// <summary>Picking a language on the settings page of a booted game re-texts everything shown, and English comes back the same way.</summary>
public sealed class LanguageSwitchSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    /// <summary>
    /// Upper limit, in frames, for opening menu pages and loading a language table.
    /// </summary>
    private const int MENU_FRAMES = 120;

    // A tooltip's or panel's show motion is over well within this.
    private const int PANEL_FRAMES = 30;

    private readonly Game.Tests.TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void Every_shown_text_changes_to_the_picked_language_and_back_without_a_restart()
    {
        // Taken before anything is switched, as the table that has to be back at the end.
        var english = Snapshot();
        var page = OpenSettings();

        // Each round starts from the language of the one before, so Russian is checked against
        // Japanese leftovers and English against Russian ones.
        foreach (var code in new[] { "JA", "RU", "EN" })
        {
            var before = Snapshot();
            var index = Array.FindIndex(PlayerSettings.LanguagePresets, p => p.FileName == code);
            // The carousel's value is the position in LanguagePresets, so the language is picked
            // through the same control a player uses.
            _game.OnMainLoop(() => page._languageCarousel!.SetValue(index, true));
            _game.Host.RunUntil(() => LocalizationHandler.LoadedLanguageCode == code, MENU_FRAMES, code + " loaded");
            // The table is loaded at this point; two more frames let the labels take their new
            // texts before they are read.
            _game.Run(2);

            var texts = LocalizationHandler.TextLookup.Values.ToHashSet(StringComparer.Ordinal);
            // A text is stale if the previous table held it and the new one does not; a word that
            // is the same in both languages passes. Texts from no table, such as a number, are
            // left alone, but the message for a missing text always counts.
            var stale = ShownTexts().Where(t => (before.ContainsKey(t) && !texts.Contains(t)) || t.Contains("No text exists", StringComparison.Ordinal)).ToArray();
            Assert.True(stale.Length == 0, "still shown after switching to " + code + ": " + string.Join(" | ", stale));
            Assert.Equal(PlayerSettings.LanguagePresets[index].DisplayName, page._languageCarousel!.Text!.Text);
            // The any-key button is checked by itself because ShownTexts leaves out the labels of
            // rebinding buttons.
            Assert.Equal(LocalizationHandler.TextLookup["input_actions_pc_any"], AnyKeyButton()._inputText!.Text);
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
            // Back leaves the settings page and Escape the menu, so the panels below are opened
            // over running play.
            _game.Click("Back");
            _game.Devices.TapKeyOnce(Key.Escape);
            _game.RunUntilPlaying();
            _game.Run(30);

            // The score bar, the toolbar and the island ring are shown now; the tooltips and the tutorial panels are
            // opened one after another. A Japanese table writes hardly a Latin word, so one on show either stayed
            // English or never came from a table. Markup and the bound keys' own names ("TAB") are no words of a table.
            var texts = LocalizationHandler.TextLookup.Values.ToList();
            // Taken after the switch, so the names are those shown in the current language.
            string[] keys = KeyNames();
            var foreign = new List<string>();
            foreach (var (what, show, hide) in InGamePanels())
            {
                _game.OnMainLoop(show);
                _game.Run(PANEL_FRAMES);
                foreach (string shown in ShownTexts())
                {
                    // Tags become blanks first, then the bound key names. The look-arounds remove
                    // a key only where it stands alone: with E and TAB bound, "<b>TAB</b>" leaves
                    // nothing, while the E in "END" stays.
                    string words = keys.Aggregate(Regex.Replace(shown, "<[^>]*>", " "), (t, key) => Regex.Replace(t, "(?<![A-Za-z])" + Regex.Escape(key) + "(?![A-Za-z])", " "));
                    // Only runs of three or more Latin letters count as words, and one that occurs
                    // in any Japanese text is accepted, such as a name the table itself writes in
                    // Latin. What is left is collected, not asserted at once, so a failure lists
                    // all findings together with their panel.
                    foreign.AddRange(Regex.Matches(words, "[A-Za-z]{3,}").Select(m => m.Value)
                        .Where(word => !texts.Any(x => x.Contains(word, StringComparison.Ordinal)))
                        .Select(word => what + ": " + word + " in " + shown));
                }

                // The same leftover test as on the settings page, made while the panel is open,
                // because its labels are not drawn otherwise.
                Assert.DoesNotContain(ShownTexts(), t => english.ContainsKey(t) && !texts.Contains(t));
                // Each panel is closed and given time to vanish, so that a finding is reported
                // under the panel it belongs to.
                _game.OnMainLoop(hide);
                _game.Run(PANEL_FRAMES);
            }

            Assert.True(foreign.Count == 0, "shown in Japanese play but in no table: " + string.Join(" | ", foreign.Distinct()));
        }
        finally
        {
            // The language is changed directly, as the settings page is closed by now. It must run
            // even after a failure, or the other test would start in Japanese.
            _game.OnMainLoop(() => LocalizationHandler.ChangeLanguage("EN"));
            // Waits for a filled table as well as the code, since Snapshot reads the table
            // straight afterwards.
            _game.Host.RunUntil(() => LocalizationHandler.LoadedLanguageCode == "EN" && LocalizationHandler.TextLookup.Count > 0, MENU_FRAMES, "EN loaded");
            _game.Run(2);
        }

        Assert.Equal(english, Snapshot());
        Assert.Empty(_game.Errors);
    }

    /// <summary>The play interface alone, then each tooltip and tutorial panel a player meets over it, with how to close it again.</summary>
    private static IEnumerable<(string What, Action Show, Action Hide)> InGamePanels()
    {
        // As an iterator this runs step by step: a panel's objects are looked up only when the
        // loop asks for it, after the previous panel was closed.
        BuildingBarHighscore toolbar = RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;
        // Nothing to open or close here; this entry has the bare play interface checked before any
        // panel covers it.
        yield return ("the bar", () => { }, () => { });

        // The building with the largest score matrix stands for the others, as its tooltip has the
        // most entries to fill.
        BuildingSetting longest = GameContent.Database.GetAll<BuildingSetting>().MaxBy(t => t.ScoreMatrix.Length)!;
        yield return ("building tooltip", () => toolbar._buildingTooltip!.Show(longest), toolbar._buildingTooltip!.Hide);

        // The toggle button is asked for its key through a method, the other three hold theirs in
        // a property. The key is read when the array is built, not when the tooltip opens.
        foreach ((StationButton owner, LocalizedString key) in new[]
        {
            (toolbar.BuildingPackButton.Button, toolbar.BuildingPackButton.TooltipLocKey), (toolbar.BurnCardPackButton.Button, toolbar.BurnCardPackButton.TooltipLocKey),
            (toolbar.UndoButton.Button, toolbar.UndoButton.TooltipLocKey), (toolbar.ToggleButton.Button, toolbar.ToggleButton.GetTooltipLocKey()),
        })
        {
            yield return ("button tooltip " + key.Key, () => toolbar.OnGenericButtonHovered(owner, key), toolbar.OnGenericButtonUnHovered);
        }

        foreach (BurnCard card in GameContent.Database.GetAll<BurnCard>())
        {
            BurnCardTooltip tooltip = toolbar._burnCardTooltip!;
            // The advanced part is opened along with the card's tooltip, so the texts of both are
            // on screen for one check.
            yield return ("boon card tooltip " + card.Name, () =>
            {
                tooltip.Show(card, false);
                tooltip.ShowAdvancedTooltip();
            }, tooltip.Hide);
        }

        TutorialManagerSettings tutorial = GameContent.Database.GetSingle<TutorialManagerSettings>();
        TutorialWindow window = RootManager.GetManager<TutorialManager>().Window!;
        // Entries without a header key are skipped, as they have no header text to show. Sandbox
        // entries are included although a high-score game is running, because the window is opened
        // directly.
        foreach (TutorialEntry entry in tutorial.HighscoreEntries.Concat(tutorial.SandboxEntries).Where(e => !string.IsNullOrEmpty(e.HeaderText.Key)))
        {
            yield return ("tutorial " + entry.Name, () => window.Open(entry), window.Cleanup);
        }
    }

    /// <summary>The names of the keys and buttons the keyboard actions are bound to, as key placeholders show them, longest first.</summary>
    private static string[] KeyNames()
    {
        var names = new List<string>();
        foreach (InputAction action in GameContent.InputActions.ActionMaps[0].Actions)
        {
            for (int i = 0; i < action.Bindings.Count; i++)
            {
                // Upper case matches the way placeholders write the keys, and the removal in the
                // test is case-sensitive.
                names.Add(action.GetBindingDisplayString(i).ToUpperInvariant());
            }
        }

        // Longest first, so that a name made of several words is removed whole before a shorter
        // name inside it could break it up.
        return names.Where(n => n.Length > 0).Distinct().OrderByDescending(n => n.Length).ToArray();
    }

    /// <summary>The rebinding button of the any-key binding: the one key name a table translates.</summary>
    private static InputRemapButton AnyKeyButton()
    {
        var buttons = new List<InputRemapButton>();
        foreach (SceneObject root in Scene.Active!.RootObjects)
        {
            root.GetComponentsInChildren(buttons);
            foreach (InputRemapButton button in buttons)
            {
                // The effective path is compared, so a button counts by what it is bound to now,
                // not by its default.
                if (button.InputAction is { } action && action.Bindings[button.BindIndex].EffectivePath == "<Keyboard>/anyKey")
                {
                    return button;
                }
            }
        }

        // Throwing names the cause; a null result would only show up as a failed access in the
        // caller.
        throw new InvalidOperationException("no rebinding button for the any key");
    }

    /// <summary>The loaded table's texts that some key shows in another language too, by text.</summary>
    private static Dictionary<string, string> Snapshot()
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in LocalizationHandler.TextLookup)
        {
            // Several keys may share one text; the first key met is kept, where Add would throw on
            // the second.
            texts.TryAdd(text, key);
        }

        return texts;
    }

    /// <summary>
    /// Collects the labels a player can read now: alive, drawn, longer than one character and not
    /// part of a rebinding button. The result may hold the same text more than once.
    /// </summary>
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
        // Starts at the label's own object and climbs to the root, since one switched-off canvas
        // or fully transparent group anywhere above is enough to hide it.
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
        // Escape is pressed only if the menu is closed, because the same key also leaves it.
        if (!Menu.IsOpen)
        {
            _game.Devices.TapKeyOnce(Key.Escape);
            _game.Host.RunUntil(() => Menu.IsOpen, MENU_FRAMES, "the menu opened");
        }

        _game.Click("Settings");
        // The click only starts the page change, so the page is fetched once the menu reports it
        // as the current one.
        _game.Host.RunUntil(() => ((Menu)IMainMenuView.Current!).CurrentPage is MainMenuSettingsPage, MENU_FRAMES, "the settings page shows");
        return (MainMenuSettingsPage)((Menu)IMainMenuView.Current!).CurrentPage!;
    }
}
