/*
 * Checks how button prompts turn key bindings into text and glyphs, and which prompt a hotkey
 * press answers. The constructor clears the process-wide state, builds the manager from a small
 * hand-made table and steps a headless host until the root manager has started it beside an input
 * manager. The tests then mostly call static methods of ButtonPromptManager, which answer from
 * that started instance. Dispose takes the managers down while the host can still step, and only
 * then resets the shared state, so that one test's preference, freeze flag or devices do not reach
 * the next.
 */
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.Game.Tests.Presentation;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Hud.ButtonPrompts;

/// <summary>The prompt manager over the authored input actions, with a small table of hotkeys and placeholder words.</summary>
public sealed class ButtonPromptManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly InputActionAsset _actions = GameInputAsset.Load();
    private readonly ButtonPromptManager _prompts;
    private readonly Sprite _xbox = SpriteAtlas.Default.White;
    /// <summary>
    /// The default atlas outlives the test instance, and xUnit makes a new instance for each test,
    /// so the circle is looked up first and added only when missing.
    /// </summary>
    private readonly Sprite _playstation = SpriteAtlas.Default.Get("PromptTestPlaystation") ?? SpriteAtlas.Default.AddCircle("PromptTestPlaystation", 8);
    private readonly Sprite _switch = SpriteAtlas.Default.Get("PromptTestSwitch") ?? SpriteAtlas.Default.AddCircle("PromptTestSwitch", 9);

    public ButtonPromptManagerTests()
    {
        InputManager.ResetProcessState();
        ButtonPromptManager.ResetProcessState();
        // With no stored style the prompts use the Xbox sprite, which the own-icon test below
        // relies on.
        PlayerPreferences.DeleteKey(PlayerSettings.HOTKEY_STYLE);
        // Only HotkeySouth has an entry, which leaves HotkeyNorth as the missing case. The word
        // "broken" has an entry too, but its binding name matches no action, so it fails at the
        // second lookup rather than the first.
        var settings = new ButtonPromptManagerSettings
        {
            InputActions = _actions,
            HotkeysInfo = [new HotkeyInfo { Button = HotkeyButton.HotkeySouth, InputAction = GameInputActions.CONFIRM, XboxSprite = _xbox, PlaystationSprite = _playstation, SwitchSprite = _switch }],
            TextInputActions =
            [
                Word("undo", "undo_shortcut_binding"),
                Word("rotate_left", "rotate_building_negative"),
                Word("rotate_right", "rotate_building_positive"),
                Word("switch", "toolbar_switch_shortcut"),
                Word("broken", "no_such_binding"),
            ],
        };
        _prompts = new ButtonPromptManager(settings);
        var root = new SceneObject("GameSceneManager").AddComponent<TestRoot>();
        // The factory supplies both managers, so it has to be set before initialization starts.
        root.Factory = () => new IManager[] { new InputManager(_actions, 0.2f, 1e10f), _prompts };
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 30, "managers initialized");
    }

    public void Dispose()
    {
        // The flag is static and one test sets it. Clearing it here also covers a test that
        // stopped at a failed assertion.
        UIManager.FreezeGamepadNavigation = false;
        RootManager.StartDestroying();
        _host.RunUntil(() => RootManager.IsDestroyed, 30, "managers destroyed");
        PlayerPreferences.DeleteKey(PlayerSettings.HOTKEY_STYLE);
        ButtonPromptManager.ResetProcessState();
        InputManager.ResetProcessState();
        _host.Dispose();
    }

    /// <summary>
    /// A word passes two lookups: the table gives its binding name, and that name gives the display
    /// text, which is then put in upper case. So "switch" leads to toolbar_switch_shortcut, then
    /// "Tab", then "TAB". Braces around text with a space are no placeholder and stay as written.
    /// </summary>
    [Theory]
    [InlineData("Press {undo} to take it back", "Press Z to take it back")]
    [InlineData("{rotate_left} and {rotate_right} turn it", "Q and E turn it")]
    [InlineData("{undo}, then {undo} again", "Z, then Z again")]
    [InlineData("{switch}", "TAB")]
    [InlineData("{two words} stay", "{two words} stay")]
    [InlineData("nothing to replace", "nothing to replace")]
    public void Placeholders_become_the_bound_keys_in_upper_case(string text, string formatted) =>
        Assert.Equal(formatted, ButtonPromptManager.FormatInputKeys(text));

    [Fact]
    public void A_word_without_an_entry_or_a_binding_text_is_logged_and_left_out()
    {
        var errors = new List<string>();
        void OnLogged(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        }

        Log.OnLogged += OnLogged;
        try
        {
            // Both words turn into empty text while the spaces on either side stay, hence the
            // double spaces.
            Assert.Equal("a  b  c", ButtonPromptManager.FormatInputKeys("a {nope} b {broken} c"));
        }
        finally
        {
            // The log event is static, so a handler left on it would keep collecting messages from
            // later tests.
            Log.OnLogged -= OnLogged;
        }

        // The messages come in the order of the placeholders: "nope" fails in the table, "broken"
        // only when its binding name is looked up.
        Assert.Equal(
            ["No input action display information was found with key \"nope\"", "No input action display name was found with key \"no_such_binding\""],
            errors);
    }

    [Fact]
    public void The_keyboard_texts_have_one_key_per_action_or_per_composite_part()
    {
        var texts = ButtonPromptManager.InputActionBindingDisplayTexts;

        // A composite gets one key per part, made of the action's name, an underscore and the
        // part's name, and none for the bare action. A plain binding keeps the action's name. The
        // texts here still have their own case, as "Tab" shows.
        Assert.Equal("Z", texts["undo_shortcut_binding"]);
        Assert.Contains("undo_shortcut_modifier", texts.Keys);
        Assert.DoesNotContain("undo_shortcut", texts.Keys);
        Assert.Equal("A", texts["move_horizontal_negative"]);
        Assert.Equal("Tab", texts["toolbar_switch_shortcut"]);
        Assert.Equal("1", texts["keyboard_shortcut_1"]);
    }

    [Fact]
    public void A_rebound_key_shows_its_new_name_escaped_for_rich_text()
    {
        InputAction undo = _actions.FindAction(GameInputActions.UNDO_SHORTCUT)!;
        // An override is applied by index into the action's bindings, so the part is searched by
        // its name instead of assuming a position.
        int part = Enumerable.Range(0, undo.Bindings.Count).First(i => undo.Bindings[i].IsPartOfComposite && undo.Bindings[i].Name == "binding");

        undo.ApplyBindingOverride(part, "<Keyboard>/y");
        // The display texts come from a lookup built beforehand, so it has to be rebuilt before an
        // override can show.
        _prompts.CreateInputActionBindingDisplayStringLookup();
        Assert.Equal("Y", ButtonPromptManager.FormatInputKeys("{undo}"));

        // An override from the preferences file is outside text: a path the input system cannot name shows as written.
        undo.ApplyBindingOverride(part, "<color=red>&amp;");
        _prompts.CreateInputActionBindingDisplayStringLookup();
        string formatted = ButtonPromptManager.FormatInputKeys("{undo}");
        // The ampersand and the opening bracket are escaped, the closing one is not. The entities
        // stay in lower case while the text around them is upper case, so escaping has to follow
        // the case change; "&LT;" would be the result otherwise.
        Assert.Equal("&lt;COLOR=RED>&amp;AMP;", formatted);
        var label = new SceneObject("Label").AddComponent<Label>();
        label.Text = formatted;
        // The label decodes the entities back to plain characters, and no colour tag takes effect.
        Assert.Equal("<COLOR=RED>&AMP;", label.ParsedText);
        undo.RemoveAllBindingOverrides();
    }

    [Theory]
    [InlineData(0, "xbox")]
    [InlineData(1, "playstation")]
    [InlineData(2, "switch")]
    [InlineData(7, "switch")]
    public void The_glyph_follows_the_chosen_style(int style, string expected)
    {
        // The style is stored after the manager has started, so a change must count without a
        // restart. A value outside the known styles, here 7, gives the Switch sprite.
        PlayerPreferences.SetInt(PlayerSettings.HOTKEY_STYLE, style);
        var sprite = expected switch { "xbox" => _xbox, "playstation" => _playstation, _ => _switch };
        Assert.Same(sprite, ButtonPromptManager.GetHotkeySprite(HotkeyButton.HotkeySouth));
    }

    [Fact]
    public void A_hotkey_without_an_entry_keeps_its_own_icon_and_never_reports_a_press()
    {
        var own = SpriteAtlas.Default.Get("PromptTestOwn") ?? SpriteAtlas.Default.AddCircle("PromptTestOwn", 10);
        var north = Prompt(HotkeyButton.HotkeyNorth, own);
        var south = Prompt(HotkeyButton.HotkeySouth, own);

        Assert.Null(ButtonPromptManager.GetHotkeySprite(HotkeyButton.HotkeyNorth));
        Assert.Same(own, north.Icon!.Sprite);
        Assert.Same(_xbox, south.Icon!.Sprite);

        _host.Devices.GamepadPresent = true;
        _host.Devices.GamepadDown(GamepadButton.North);
        _host.Devices.KeyDown(Key.Enter);
        _host.Step();
        // Proves that the north button really was seen as pressed, so the refusal on the next line
        // can only come from the missing entry.
        Assert.True(_host.Devices.GamepadPresent && RootManager.GetManager<InputManager>().GetButtonDown(GameInputActions.GAMEPAD_HOTKEY_NORTH));
        Assert.False(ButtonPromptManager.HotkeyPressed(HotkeyButton.HotkeyNorth, north));
        Assert.True(ButtonPromptManager.HotkeyPressed(HotkeyButton.HotkeySouth, south));
    }

    [Fact]
    public void A_reserved_hotkey_answers_only_its_holder_and_frozen_navigation_answers_no_one()
    {
        var first = Prompt(HotkeyButton.HotkeySouth, null);
        var second = Prompt(HotkeyButton.HotkeySouth, null);
        first.Reserve();
        _host.Devices.KeyDown(Key.Enter);
        _host.Step();

        Assert.True(ButtonPromptManager.HotkeyPressed(HotkeyButton.HotkeySouth, first));
        Assert.False(ButtonPromptManager.HotkeyPressed(HotkeyButton.HotkeySouth, second));

        // The key went down once and no frame passes here, so the same press now answers the
        // second prompt: asking about a press does not use it up.
        first.Unreserve();
        Assert.True(ButtonPromptManager.HotkeyPressed(HotkeyButton.HotkeySouth, second));

        UIManager.FreezeGamepadNavigation = true;
        Assert.False(ButtonPromptManager.HotkeyPressed(HotkeyButton.HotkeySouth, first));
        Assert.False(ButtonPromptManager.HotkeyPressed(HotkeyButton.HotkeySouth, second));
    }

    private static TextMeshProInputAction Word(string key, string pcAction) => new() { Key = key, PCInputAction = pcAction };

    private static ButtonPrompt Prompt(HotkeyButton hotkey, Sprite? icon)
    {
        var obj = new SceneObject("Prompt " + hotkey);
        // The object stays inactive until the hotkey and the icon are set, so the prompt becomes
        // active with both in place.
        obj.SetActive(false);
        var prompt = obj.AddComponent<ButtonPrompt>();
        prompt.Hotkey = hotkey;
        prompt.Icon = obj.AddComponent<Image>();
        prompt.Icon.Sprite = icon;
        obj.SetActive(true);
        return prompt;
    }
}
