/*
 * Checks that the button-prompt settings agree with the input actions, the drawn glyphs, the
 * tooltip interface and the English text table. The settings come from one lazily loaded database,
 * while input actions are read afresh from their own file. Glyphs have to be applied before
 * sprites are looked at, and the binding lookup has to be created before its static result is
 * read. Failure messages begin with the settings file wherever the entry to correct is in it.
 */
using Ovra.Content.Art.Icons;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.Tooltips;

namespace Ovra.Content.Tests.Validation;

/// <summary>
/// Button-prompt rules: every gamepad button has one hotkey with a real action and a glyph in each style, every
/// placeholder word names a keyboard binding and drawn glyphs, and every prompt the interface builds has its hotkey.
/// </summary>
public class ButtonPromptContentRules
{
    private const string FILE = "settings/ButtonPromptManagerSettings.json";

    /// <summary>
    /// Loaded when a test first asks for it and then shared by the rest.
    /// </summary>
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    /// <summary>
    /// Each access reads the file again and returns a new asset, so a test that needs it repeatedly
    /// should keep it in a local, as the hotkey test does.
    /// </summary>
    private static InputActionAsset Actions => InputActionAsset.Load(Path.Combine(ContentFixture.RepositoryContent(), AssetDatabase.INPUT_FOLDER, GameContent.INPUT_ACTIONS_FILE));

    [Fact]
    public void Every_gamepad_button_has_one_hotkey_with_an_authored_action_and_a_glyph_in_each_style()
    {
        var settings = Content.Value.GetSingle<ButtonPromptManagerSettings>();
        var actions = Actions;
        // Must run before the sprite checks below, which look for the glyphs on the hotkey entries
        // of this same database.
        ButtonPromptGlyphs.Apply(Content.Value, new SpriteAtlas());

        foreach (HotkeyButton button in Enum.GetValues<HotkeyButton>())
        {
            var entries = settings.HotkeysInfo.Where(h => h.Button == button).ToList();
            // Rejects both a missing and a repeated entry, and makes reading entries[0] valid.
            Assert.True(entries.Count == 1, $"{FILE}: hotkeysInfo has {entries.Count} entries for {button}");
            var info = entries[0];
            Assert.True(actions.FindAction(info.InputAction) != null, $"{FILE}: hotkeysInfo {button}.inputAction names no action: '{info.InputAction}'");
            Assert.True(info.XboxSprite != null && info.PlaystationSprite != null && info.SwitchSprite != null, $"{FILE}: hotkeysInfo {button} lacks a glyph");
        }
    }

    [Fact]
    public void Every_placeholder_word_names_a_keyboard_binding_and_a_drawn_glyph_per_style()
    {
        var settings = Content.Value.GetSingle<ButtonPromptManagerSettings>();
        var atlas = new SpriteAtlas();
        ButtonPromptGlyphs.Apply(Content.Value, atlas);
        // Called for its effect on a static table, which is read on the next line and outlives
        // this manager. The manager gets settings with nothing but the input actions.
        new ButtonPromptManager(new ButtonPromptManagerSettings { InputActions = Actions }).CreateInputActionBindingDisplayStringLookup();
        var bindings = ButtonPromptManager.InputActionBindingDisplayTexts;

        Assert.True(atlas.TryGet(ButtonPromptGlyphs.ASTERISK, out _), "the tooltips' asterisk glyph is not drawn");
        // The tooltip's text must contain the glyph's name in double quotes, so renaming one
        // without the other fails here.
        Assert.Contains("\"" + ButtonPromptGlyphs.ASTERISK + "\"", BuildingTooltip.ASTERISK, StringComparison.Ordinal);
        Assert.NotEmpty(settings.TextInputActions);
        // Keys are compared ordinally, so two that differ only in case count as different words.
        Assert.Equal(settings.TextInputActions.Length, settings.TextInputActions.Select(t => t.Key).Distinct(StringComparer.Ordinal).Count());
        foreach (var word in settings.TextInputActions)
        {
            Assert.True(bindings.ContainsKey(word.PCInputAction), $"{FILE}: textInputActions '{word.Key}'.pcInputAction names no keyboard binding: '{word.PCInputAction}'");
            foreach (var sprite in new[] { word.XboxTMPSpriteName, word.PlaystationTMPSpriteName, word.SwitchTMPSpriteName })
            {
                Assert.True(atlas.TryGet(sprite, out _), $"{FILE}: textInputActions '{word.Key}' names the glyph '{sprite}', which is not drawn");
            }
        }
    }

    [Fact]
    public void Every_prompt_and_text_of_the_toolbar_tooltips_is_authored()
    {
        // Declared before the scene objects below so that they are created, searched and checked
        // while the host is alive.
        using var host = new HeadlessHost();
        var settings = Content.Value.GetSingle<ButtonPromptManagerSettings>();
        var canvas = new SceneObject("Interface").AddComponent<Canvas>();
        var tooltips = TooltipBuilder.Build(canvas.Transform, Content.Value);

        var prompts = new List<ButtonPrompt>();
        // Inactive objects are included so that prompts on hidden tooltips are checked as well.
        canvas.SceneObject.GetComponentsInChildren(prompts, includeInactive: true);
        Assert.NotEmpty(prompts);
        Assert.All(prompts, p => Assert.True(settings.HotkeysInfo.Any(h => h.Button == p.Hotkey), $"{FILE}: the prompt '{p.SceneObject.Name}' uses {p.Hotkey}, which has no hotkeysInfo entry"));

        var labels = new List<LocalizeTMP>();
        canvas.SceneObject.GetComponentsInChildren(labels, includeInactive: true);
        // The base score key is read from the tooltip itself, not from a label component, so it is
        // added by hand.
        var keys = labels.Select(l => l.Value.Key).Append(tooltips.BuildingTooltip.BaseScoreLocKey.Key).ToList();
        // A row's key is the text before its first comma: "a_key,Hello, you" gives "a_key". Keys
        // must therefore contain no comma.
        var english = File.ReadLines(Path.Combine(ContentFixture.RepositoryContent(), "StreamingAssets", "Localization", "Ovra Localization - EN.csv"))
            .Select(line => line.Split(',')[0]).ToHashSet(StringComparer.Ordinal);
        Assert.All(keys, key => Assert.True(english.Contains(key), $"the English table has no text for the tooltip key '{key}'"));
    }
}
