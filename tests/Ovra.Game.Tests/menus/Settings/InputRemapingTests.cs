/*
 * Exercises the key rebinding list on a headless host, without booting the game. Actions builds a
 * small input asset covering the kinds of binding the list must tell apart, and Remaping wires a
 * component to it with minimal templates. Tests then initialize the component, press its rows and
 * step the host frame by frame, because listening, taking a key and unlocking the menu happen on
 * different frames. Overrides are stored in the player preferences under the binding's id, and
 * these preferences are static state that must be reset around each test.
 */
using System.Text.Json.Nodes;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.Settings;

/// <summary>
/// The constructor and Dispose bracket each test, since xUnit makes a new instance for every test
/// case.
/// </summary>
public sealed class InputRemapingTests : IDisposable
{
    /// <summary>
    /// The ids of the bindings double as preference keys, so a test can check or plant a stored
    /// override directly. LEFT_ID is the negative part of "Walk Sideways" and RIGHT_ID the positive
    /// one.
    /// </summary>
    private const string JUMP_ID = "00000000-0000-0000-0000-000000000001";
    private const string LEFT_ID = "00000000-0000-0000-0000-000000000012";
    private const string RIGHT_ID = "00000000-0000-0000-0000-000000000013";

    /// <summary>
    /// Created before the constructor body runs, so the host already exists when the static state
    /// is reset.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public InputRemapingTests()
    {
        // Preferences and the menu's lock are static and outlive a test; a stored override or a
        // locked menu left by another class would change the results here.
        PlayerPreferences.Reset();
        Ovra.UI.MainMenus.MainMenu.ResetStatics();
    }

    public void Dispose()
    {
        // The host goes first, then the static state is cleared, including the navigation freeze
        // that a test stopped in the middle of a rebinding could leave on.
        _host.Dispose();
        PlayerPreferences.Reset();
        Ovra.UI.MainMenus.MainMenu.ResetStatics();
        UIManager.FreezeGamepadNavigation = false;
    }

    [Fact]
    public void Rows_are_one_per_rebindable_keyboard_binding_and_one_per_composite_part()
    {
        InputRemaping remaping = Remaping(Actions());

        // The second call must not add rows: the expected list below holds three, not six.
        remaping.Initialize();
        remaping.Initialize();

        // The bind index counts all bindings of the action, composites and parts included. For
        // "Walk Sideways" 0 is the gamepad binding, 1 the composite itself, 2 and 3 its parts, so
        // the rows carry 2 and 3. The text key is the action name in lower case with underscores,
        // plus the part's name for a part.
        Assert.Equal(
            [
                ("Big Jump", 0, "input_actions_big_jump"),
                ("Walk Sideways", 2, "input_actions_walk_sideways_negative"),
                ("Walk Sideways", 3, "input_actions_walk_sideways_positive"),
            ],
            remaping.RemapButtons.Select(b => (b.InputAction!.Name, b.BindIndex, b.RemapName!.LocalizedString.Key)));
    }

    [Fact]
    public void A_click_then_a_key_rebinds_and_saves_while_the_click_itself_is_not_taken()
    {
        InputActionAsset actions = Actions();
        InputRemaping remaping = Remaping(actions);
        remaping.Initialize();
        InputRemapButton jump = remaping.RemapButtons[0];

        // The press that starts it lands in the frame the rebinding begins to listen.
        _host.Devices.MouseDown(MouseButton.Left);
        jump.OnButtonPressed();
        // Three frames with the button held, then three after its release: neither the press nor
        // the release may be taken as the new binding.
        _host.Step(3);
        Assert.True(remaping.IsRebinding);
        Assert.True(Ovra.UI.MainMenus.MainMenu.IsLocked);
        _host.Devices.MouseUp(MouseButton.Left);
        _host.Step(3);
        Assert.True(remaping.IsRebinding);

        _host.Devices.TapKeyOnce(Key.J);
        _host.Step(2);

        Assert.False(remaping.IsRebinding);
        // The new key must arrive in four places: the asset's effective path, the stored
        // preference, the row's label and the released locks.
        Assert.Equal("<Keyboard>/j", actions.FindAction("Big Jump")!.Bindings[0].EffectivePath);
        Assert.Equal("<Keyboard>/j", PlayerPreferences.GetString(JUMP_ID, string.Empty));
        Assert.Equal("J", jump._inputText!.Text);
        Assert.False(Ovra.UI.MainMenus.MainMenu.IsLocked);
        Assert.False(UIManager.FreezeGamepadNavigation);
    }

    [Fact]
    public void Escape_cancels_and_writes_nothing_and_the_menu_unlocks_only_after_that_frame()
    {
        InputActionAsset actions = Actions();
        InputRemaping remaping = Remaping(actions);
        remaping.Initialize();
        remaping.RemapButtons[0].OnButtonPressed();
        // Two frames let the rebinding start listening before Escape arrives.
        _host.Step(2);

        _host.Devices.TapKeyOnce(Key.Escape);
        _host.Step();

        Assert.False(remaping.IsRebinding);
        Assert.True(Ovra.UI.MainMenus.MainMenu.IsLocked, "the Escape press must not reach the menu in the frame it cancelled");
        // One more frame and the lock is gone, by which time the Escape press belongs to a past
        // frame and cannot close the menu as well.
        _host.Step();
        Assert.False(Ovra.UI.MainMenus.MainMenu.IsLocked);
        Assert.Equal("<Keyboard>/space", actions.FindAction("Big Jump")!.Bindings[0].EffectivePath);
        // A cancel must leave no key behind at all, not even one holding the default path.
        Assert.False(PlayerPreferences.HasKey(JUMP_ID));
    }

    [Fact]
    public void Saved_overrides_come_back_on_a_fresh_asset_and_a_reset_removes_them_from_both()
    {
        InputActionAsset actions = Actions();
        // Index 3 is the positive part, bound to D by default, so the override moves it to L.
        actions.FindAction("Walk Sideways")!.ApplyBindingOverride(3, "<Keyboard>/l");
        InputRemaping.SaveBindings(actions);

        // A second asset built from the same JSON has the same binding ids but no overrides, as
        // after a restart; only the preferences carry the change across.
        InputActionAsset restarted = Actions();
        InputRemaping.LoadBindings(restarted);
        Assert.Equal("<Keyboard>/l", restarted.FindAction("Walk Sideways")!.Bindings[3].EffectivePath);

        InputRemaping remaping = Remaping(restarted);
        remaping.Initialize();
        remaping.ResetBindings();

        // The reset has to clear the stored value as well as the asset, otherwise the next
        // LoadBindings would bring L back.
        Assert.False(PlayerPreferences.HasKey(RIGHT_ID));
        Assert.Equal("<Keyboard>/d", restarted.FindAction("Walk Sideways")!.Bindings[3].EffectivePath);
        // Row 2 is the positive part, after "Big Jump" and the negative part, and its label must
        // follow the reset without another Initialize.
        Assert.Equal("D", remaping.RemapButtons[2]._inputText!.Text);
    }

    /// <summary>
    /// Three ways for a stored value to be unusable: a path naming no known key, an empty path, and
    /// a valid path stored under the id of the composite itself, which is bound only through its
    /// parts.
    /// </summary>
    [Theory]
    [InlineData(LEFT_ID, "<Keyboard>/noSuchKey")]
    [InlineData(LEFT_ID, "")]
    [InlineData("00000000-0000-0000-0000-000000000011", "<Keyboard>/q")]
    public void A_stored_override_the_input_layer_cannot_take_is_ignored_with_a_warning(string id, string path)
    {
        PlayerPreferences.SetString(id, path);
        InputActionAsset actions = Actions();

        InputRemaping.LoadBindings(actions);

        // None of the action's bindings may have taken an override, and the warning has to name
        // the action so that the log tells which setting was dropped.
        Assert.All(actions.FindAction("Walk Sideways")!.Bindings, b => Assert.Null(b.OverridePath));
        Assert.Contains(_host.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("Walk Sideways", StringComparison.Ordinal));
    }

    /// <summary>
    /// "Big Jump": a plain keyboard binding. "Walk Sideways": a gamepad binding, then a keyboard composite of two
    /// parts. "Look": marked fixed. "Look Around": a fixed composite. "Pad Only": no keyboard binding.
    /// </summary>
    private static InputActionAsset Actions() => InputActionAsset.FromJson(new JsonObject
    {
        ["name"] = "Actions",
        ["maps"] = new JsonArray(new JsonObject
        {
            ["id"] = "00000000-0000-0000-0000-0000000000a0",
            ["name"] = "Game",
            ["actions"] = new JsonArray(
                Action("a1", "Big Jump", "Button", new JsonObject { ["id"] = JUMP_ID, ["path"] = "<Keyboard>/space", ["groups"] = "PC" }),
                Action("a2", "Walk Sideways", "Value",
                    new JsonObject { ["id"] = "00000000-0000-0000-0000-000000000010", ["path"] = "<Gamepad>/leftTrigger", ["groups"] = "Gamepad" },
                    new JsonObject
                    {
                        ["id"] = "00000000-0000-0000-0000-000000000011",
                        ["composite"] = "1DAxis",
                        ["groups"] = "PC",
                        ["parts"] = new JsonArray(
                            new JsonObject { ["id"] = LEFT_ID, ["name"] = "negative", ["path"] = "<Keyboard>/a" },
                            new JsonObject { ["id"] = RIGHT_ID, ["name"] = "positive", ["path"] = "<Keyboard>/d" }),
                    }),
                Action("a3", "Look", "Button", new JsonObject { ["id"] = "00000000-0000-0000-0000-000000000020", ["path"] = "<Keyboard>/k", ["groups"] = "PC", ["processors"] = "Unbindable" }),
                Action("a4", "Look Around", "Value", new JsonObject
                {
                    ["id"] = "00000000-0000-0000-0000-000000000030",
                    ["composite"] = "1DAxis",
                    ["groups"] = "PC",
                    ["processors"] = "Unbindable",
                    ["parts"] = new JsonArray(
                        new JsonObject { ["id"] = "00000000-0000-0000-0000-000000000031", ["name"] = "negative", ["path"] = "<Keyboard>/z" },
                        new JsonObject { ["id"] = "00000000-0000-0000-0000-000000000032", ["name"] = "positive", ["path"] = "<Keyboard>/x" }),
                }),
                Action("a5", "Pad Only", "Button", new JsonObject { ["id"] = "00000000-0000-0000-0000-000000000040", ["path"] = "<Gamepad>/buttonSouth", ["groups"] = "Gamepad" })),
        }),
    }.ToJsonString());

    /// <summary>
    /// The two-character id completes the last group of the GUID: ten zeros plus "a1" make its
    /// twelve digits. The bindings become a JSON array in the order given, which fixes the bind
    /// indices the tests rely on.
    /// </summary>
    private static JsonObject Action(string id, string name, string type, params JsonObject[] bindings) => new()
    {
        ["id"] = "00000000-0000-0000-0000-0000000000" + id,
        ["name"] = name,
        ["type"] = type,
        ["controlType"] = type == "Button" ? "Button" : "Axis",
        ["bindings"] = new JsonArray(bindings),
    };

    /// <summary>
    /// Builds the component without initializing it, so that a test can load overrides or call
    /// Initialize itself. Names and buttons share one parent here, as no test looks at the layout.
    /// </summary>
    private static InputRemaping Remaping(InputActionAsset actions)
    {
        actions.Enable();
        var columns = new SceneObject("Columns");
        var remaping = columns.AddComponent<InputRemaping>();
        remaping._input = actions;
        remaping._inputRemapNamePrefab = NameTemplate();
        remaping._inputButtonPrefab = ButtonTemplate();
        remaping._inputRemapNameLayout = columns.Transform;
        remaping._inputButtonLayout = columns.Transform;
        return remaping;
    }

    /// <summary>
    /// The template root is created detached, so it serves only as a pattern to copy and is not
    /// itself a row. The fields are set by hand because no scene data fills them.
    /// </summary>
    private static Template NameTemplate()
    {
        var root = SceneObject.CreateDetached("Name");
        var name = root.AddComponent<InputRemapName>();
        name._rectTransform = root.AddComponent<RectTransform>();
        name._nameText = root.AddComponent<Label>();
        return new Template(root);
    }

    /// <summary>
    /// The tint button and the label sit on the same object as the row component, which is enough
    /// for presses and for reading the key's text.
    /// </summary>
    private static Template ButtonTemplate()
    {
        var root = SceneObject.CreateDetached("Button");
        root.AddComponent<RectTransform>();
        var remap = root.AddComponent<InputRemapButton>();
        remap._button = root.AddComponent<StationButtonColorTint>();
        remap._inputText = root.AddComponent<Label>();
        return new Template(root);
    }
}
