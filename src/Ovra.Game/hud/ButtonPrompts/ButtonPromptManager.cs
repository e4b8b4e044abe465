using System.Globalization;
using System.Text.RegularExpressions;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.UI.ButtonPrompts;

/// <summary>
/// Gamepad hotkeys with their glyphs, presses and reservations, and the key names put into localized texts in place
/// of placeholders such as "{undo}". The lookups are filled by the first game and kept for the process.
/// </summary>
public sealed class ButtonPromptManager : IManager
{
    public const string PC_BINDING_GROUP = "PC";

    private static readonly Regex InputKeyPattern = new(@"{(\w+)}", RegexOptions.CultureInvariant);
    private static readonly MatchEvaluator InputKeyReplacement = ReplaceInputKey;
    private static readonly Dictionary<HotkeyButton, HotkeyInfo> _hotkeyLookup = new();
    private static readonly Dictionary<HotkeyButton, ButtonPrompt> _reservedHotkeys = new();
    private static readonly Dictionary<string, TextMeshProInputAction> _textInputActionsLookup = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _inputActionBindingDisplayTextLookup = new(StringComparer.Ordinal);

    private readonly ButtonPromptManagerSettings _settings;

    public ButtonPromptManager(ButtonPromptManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>Raised when the glyph style may have changed.</summary>
    public static event Action? OnHotkeyStyleChanged;

    /// <summary>The player's glyph style: 0 Xbox, 1 PlayStation, any other value Switch.</summary>
    public static int HotkeyStyle => PlayerPreferences.GetInt(PlayerSettings.HOTKEY_STYLE, 0);

    public ButtonPromptManagerSettings Settings => _settings;

    /// <summary>The keyboard binding texts by key ("undo_shortcut_binding"), as the input system names them.</summary>
    public static IReadOnlyDictionary<string, string> InputActionBindingDisplayTexts => _inputActionBindingDisplayTextLookup;

    public IEnumerator<string?>? Initialize()
    {
        foreach (string step in RootManager.WaitFor<InputManager>())
        {
            yield return step;
        }

        if (_hotkeyLookup.Count > 0)
        {
            yield break;
        }

        FillLookups();
        CreateInputActionBindingDisplayStringLookup();
        if (InputManager.SwitchConfirmAssignment)
        {
            SwapConfirmGlyphs();
        }

        RaiseHotkeyStyleChanged();
    }

    public IEnumerator<string?>? Destroy()
    {
        _reservedHotkeys.Clear();
        return null;
    }

    public void Update()
    {
    }

    public static void RaiseHotkeyStyleChanged() => OnHotkeyStyleChanged?.Invoke();

    /// <summary>
    /// Rebuilds the keyboard texts from the first action map's "PC" bindings: one key per action, or one per part
    /// when that binding is a composite's part ("rotate_building_negative"). A composite's own entry only groups its
    /// parts, so the search passes over it to its first part. Player overrides show, since the texts come from the
    /// effective paths.
    /// </summary>
    public void CreateInputActionBindingDisplayStringLookup()
    {
        _inputActionBindingDisplayTextLookup.Clear();
        InputActionAsset actions = _settings.InputActions
            ?? throw new InvalidOperationException("ButtonPromptManagerSettings has no input actions.");
        if (actions.ActionMaps.Count == 0)
        {
            return;
        }

        foreach (InputAction action in actions.ActionMaps[0].Actions)
        {
            IReadOnlyList<InputBinding> bindings = action.Bindings;
            int index = FirstBindingInGroup(bindings);
            if (index < 0)
            {
                continue;
            }

            if (!bindings[index].IsPartOfComposite)
            {
                AddDisplayText(KeyOf(action.Name), action.GetBindingDisplayString(index));
                continue;
            }

            for (int i = index; i < bindings.Count && bindings[i].IsPartOfComposite; i++)
            {
                AddDisplayText(KeyOf(action.Name + "_" + bindings[i].Name), action.GetBindingDisplayString(i));
            }
        }
    }

    /// <summary>The glyph of a button in the current style; none before the first game filled the table or for a button without an entry.</summary>
    public static Sprite? GetHotkeySprite(HotkeyButton button) =>
        _hotkeyLookup.TryGetValue(button, out HotkeyInfo? info) ? info.GetSprite() : null;

    public static void ReserveHotkey(HotkeyButton button, ButtonPrompt requester) => _reservedHotkeys[button] = requester;

    public static void UnreserveHotkey(HotkeyButton button) => _reservedHotkeys.Remove(button);

    /// <summary>
    /// Whether the button's action went down this frame for this requester: never while gamepad navigation is frozen
    /// or for a button without an entry, and for a reserved button only for its holder.
    /// </summary>
    public static bool HotkeyPressed(HotkeyButton button, ButtonPrompt requester)
    {
        if (UIManager.FreezeGamepadNavigation || !_hotkeyLookup.TryGetValue(button, out HotkeyInfo? info))
        {
            return false;
        }

        bool pressed = RootManager.GetManager<InputManager>().GetButtonDown(info.InputAction);
        if (_reservedHotkeys.TryGetValue(button, out ButtonPrompt? holder))
        {
            return pressed && ReferenceEquals(holder, requester);
        }

        return pressed;
    }

    /// <summary>
    /// Replaces each placeholder ("{word}") by the bound key in upper case, or by the gamepad glyph while a gamepad is
    /// the input source. Key names can be the player's own override paths, so they are escaped for rich text.
    /// </summary>
    public static string FormatInputKeys(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return InputKeyPattern.Replace(text, InputKeyReplacement);
    }

    /// <summary>Forgets the process-wide tables, as a fresh process would start (tests only).</summary>
    internal static void ResetProcessState()
    {
        _hotkeyLookup.Clear();
        _reservedHotkeys.Clear();
        _textInputActionsLookup.Clear();
        _inputActionBindingDisplayTextLookup.Clear();
        OnHotkeyStyleChanged = null;
    }

    private static string ReplaceInputKey(Match match)
    {
        string word = match.Groups[1].Value;
        return InputManager.UsingController() ? GlyphTag(word) : KeyboardText(word);
    }

    private static string GlyphTag(string word)
    {
        if (!_textInputActionsLookup.TryGetValue(word, out TextMeshProInputAction? entry))
        {
            Log.Error("No input action display information was found with key \"" + word + "\"");
            return string.Empty;
        }

        string sprite = HotkeyStyle switch
        {
            0 => entry.XboxTMPSpriteName,
            1 => entry.PlaystationTMPSpriteName,
            _ => entry.SwitchTMPSpriteName,
        };

        // A style without its glyph shows the key's text rather than an empty gap.
        if (sprite.Length == 0 || !SpriteAtlas.Default.TryGet(sprite, out _))
        {
            return KeyboardText(word);
        }

        return "<sprite name=\"" + sprite + "\">";
    }

    private static string KeyboardText(string word)
    {
        if (!_textInputActionsLookup.TryGetValue(word, out TextMeshProInputAction? entry))
        {
            Log.Error("No input action display information was found with key \"" + word + "\"");
            return string.Empty;
        }

        if (!_inputActionBindingDisplayTextLookup.TryGetValue(entry.PCInputAction, out string? display))
        {
            Log.Error("No input action display name was found with key \"" + entry.PCInputAction + "\"");
            return string.Empty;
        }

        // Upper-case first: the escape's entities are lower case.
        return RichText.Escape(display.ToUpperInvariant());
    }

    private static int FirstBindingInGroup(IReadOnlyList<InputBinding> bindings)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            if (!bindings[i].IsComposite && bindings[i].InGroup(PC_BINDING_GROUP))
            {
                return i;
            }
        }

        return -1;
    }

    private static string KeyOf(string name) => name.ToLower(CultureInfo.InvariantCulture).Replace(' ', '_');

    private static void AddDisplayText(string key, string text)
    {
        if (!_inputActionBindingDisplayTextLookup.TryAdd(key, text))
        {
            throw new InvalidOperationException("The input actions give the keyboard binding key \"" + key + "\" twice.");
        }
    }

    // Both tables are checked whole before either is kept, so a failed start leaves nothing half filled.
    private void FillLookups()
    {
        var hotkeys = new Dictionary<HotkeyButton, HotkeyInfo>();
        foreach (HotkeyInfo info in _settings.HotkeysInfo)
        {
            if (!hotkeys.TryAdd(info.Button, info))
            {
                throw new InvalidOperationException("ButtonPromptManagerSettings lists the hotkey " + info.Button + " twice.");
            }
        }

        var texts = new Dictionary<string, TextMeshProInputAction>(StringComparer.Ordinal);
        foreach (TextMeshProInputAction entry in _settings.TextInputActions)
        {
            if (!texts.TryAdd(entry.Key, entry))
            {
                throw new InvalidOperationException("ButtonPromptManagerSettings lists the text input action \"" + entry.Key + "\" twice.");
            }
        }

        foreach (KeyValuePair<HotkeyButton, HotkeyInfo> pair in hotkeys)
        {
            _hotkeyLookup.Add(pair.Key, pair.Value);
        }

        foreach (KeyValuePair<string, TextMeshProInputAction> pair in texts)
        {
            _textInputActionsLookup.Add(pair.Key, pair.Value);
        }
    }

    private static void SwapConfirmGlyphs()
    {
        if (!_hotkeyLookup.TryGetValue(HotkeyButton.HotkeySouth, out HotkeyInfo? south) || !_hotkeyLookup.TryGetValue(HotkeyButton.HotkeyEast, out HotkeyInfo? east))
        {
            return;
        }

        _hotkeyLookup[HotkeyButton.HotkeySouth] = WithGlyphsOf(south, east);
        _hotkeyLookup[HotkeyButton.HotkeyEast] = WithGlyphsOf(east, south);
    }

    // A record keeping the button and action of one hotkey with the three glyphs of another.
    private static HotkeyInfo WithGlyphsOf(HotkeyInfo hotkey, HotkeyInfo glyphs) => new()
    {
        Button = hotkey.Button,
        InputAction = hotkey.InputAction,
        XboxSprite = glyphs.XboxSprite,
        PlaystationSprite = glyphs.PlaystationSprite,
        SwitchSprite = glyphs.SwitchSprite,
    };
}
