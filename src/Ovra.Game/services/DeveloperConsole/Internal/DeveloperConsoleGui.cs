#if INCLUDE_DEVELOPER_CONSOLE
using System.Globalization;
using System.Numerics;
using System.Text;
using Ovra.Engine;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Timing;
using Ovra.Engine.UI.Immediate;

namespace DeveloperConsole.Internal;

/// <summary>
/// The console window over the game: up to 16 log lines above an input line whose arguments are coloured by their
/// parsers, with a hint, completion suggestions, input history and scroll-back. F1 or the backquote shows and hides it;
/// while shown it holds the keyboard.
/// </summary>
public sealed class DeveloperConsoleGui
{
    public const int COLUMNS = 80;
    public const int LOG_LINES = 16;
    public const float FONT_SIZE = 16f;

    private const float FIRST_REPEAT_SECONDS = 0.3f;
    private const float REPEAT_SECONDS = 0.1f;
    private const int FAST_SCROLL_LINES = 5;
    private const char BACKSPACE = '\b';
    private const char LINE_FEED = '\n';
    private const char TAB = '\t';

    private static readonly Color ColorForeground = new(0.8f, 0.8f, 0.8f, 1f);
    private static readonly Color ColorBackground = new(0f, 0f, 0f, 0.8f);
    private static readonly Color ColorInputBackground = new(0f, 0f, 0f, 0.4f);
    private static readonly Color ColorSelected = new(0.48f, 0.6f, 0.48f, 1f);
    private static readonly Color ColorError = new(0.8f, 0.32f, 0.32f, 1f);
    private static readonly Color ColorHint = new(0.4f, 0.4f, 0.4f, 1f);

    private readonly DeveloperConsoleInstance _instance;
    private readonly Queue<(InputType Type, InputModifiers Modifiers, char Character)> _inputBuffer = new();
    private readonly List<(int Start, int End, Color Color)> _inputColors = new();
    private readonly List<string> _inputSuggestions = new();
    private ConsoleCommand? _selectedCommand;
    private string _inputString = string.Empty;
    private string _inputHint = string.Empty;
    private int _inputSuggestionStart;
    private int _selectedSuggestion;
    private int _visibleSuggestions;
    private bool _inputStringChanged;
    private bool _inputStringDirty;
    private bool _inputStringChangedSinceRevealed;
    private int _historyCursor = -1;
    private int _scrollBackCursor;
    private int _scrollBackAnchor;
    private float _nextInputRepeatTime;
    private float _nextBackspaceRepeatTime;
    private bool _holdsFocus;

    public DeveloperConsoleGui(DeveloperConsoleInstance instance) => _instance = instance;

    public enum InputType
    {
        Text = 0,
        MoveUp = 1,
        MoveDown = 2,
    }

    [Flags]
    public enum InputModifiers
    {
        None = 0,
        Control = 1,
        Shift = 2,
        Alt = 4,
    }

    public bool Visible { get; set; }

    public string InputString => _inputString;

    public string InputHint => _inputHint;

    public IReadOnlyList<string> InputSuggestions => _inputSuggestions;

    public int SelectedSuggestion => _selectedSuggestion;

    public int HistoryCursor => _historyCursor;

    public int ScrollBackCursor => _scrollBackCursor;

    /// <summary>The colour of the input character at an index, as the input line draws it.</summary>
    public Color InputColorAt(int index)
    {
        foreach (var (start, end, color) in _inputColors)
        {
            if (start <= index && index < end)
            {
                return color;
            }
        }

        return ColorForeground;
    }

    public void MakeInputStringDirty() => _inputStringDirty = true;

    /// <summary>Queues one input as the keyboard hook does (DEL becomes Backspace, CR a line feed).</summary>
    public void QueueInput(InputType type, InputModifiers modifiers, char character)
    {
        character = character switch
        {
            (char)127 => BACKSPACE,
            '\r' => LINE_FEED,
            _ => character,
        };
        _inputBuffer.Enqueue((type, modifiers, character));
    }

    public void OnGUI()
    {
        HandleInputEvents();
        if (!Visible)
        {
            return;
        }

        var overlay = ImmediateOverlay.Current;
        var cell = ImmediateOverlay.CellSize(FONT_SIZE);
        var n = _instance.LogHistory.Count;
        var width = (cell.X * COLUMNS) + 8f;
        var height = (cell.Y * (Math.Min(n, LOG_LINES) + 1)) + 8f;
        var scale = PanelScale(Screen.Width, Screen.Height, width, height);
        var centre = Screen.Width / 2f;
        overlay.PushScale(scale, new Vector2(centre, 0f));

        var panel = new Rect(centre - (width / 2f), 0f, width, height);
        overlay.FillRect(panel, ColorBackground);
        var input = new Rect(panel.X + 4f, height - 4f - cell.Y, width - 8f, cell.Y);
        overlay.FillRect(Padding(input, 4f, 4f, 4f, 4f), ColorInputBackground);
        if (_inputStringChanged || _inputStringDirty)
        {
            _inputStringDirty = false;
            ParseUserInput();
        }

        DrawConsoleInput(input, cell);
        DrawLog(input, cell.Y, n);
        overlay.PopScale();
    }

    /// <summary>The panel's scale: a quarter step per 270 pixels of screen height, at least 1 unless the panel would not fit.</summary>
    public static float PanelScale(float screenWidth, float screenHeight, float panelWidth, float panelHeight)
    {
        var steps = Math.Round(screenHeight / 1080f * 4f, MidpointRounding.ToEven);
        var scale = Math.Max(1f, (float)steps * 0.25f);
        return Math.Min(scale, Math.Min(screenWidth / panelWidth, screenHeight / panelHeight));
    }

    public static Rect Padding(Rect rect, float top, float right, float bottom, float left) =>
        new(rect.X - left, rect.Y - top, rect.Width + left + right, rect.Height + top + bottom);

    public static char RemoveDiacritics(char c)
    {
        var decomposed = c.ToString().Normalize(NormalizationForm.FormD);
        foreach (var d in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(d) != UnicodeCategory.NonSpacingMark)
            {
                return d;
            }
        }

        return c;
    }

    private void DrawLog(Rect input, float lineHeight, int n)
    {
        var overlay = ImmediateOverlay.Current;
        if (_scrollBackCursor > 0)
        {
            _scrollBackCursor += n - _scrollBackAnchor;
            _scrollBackAnchor = n;
        }

        // The panel is sized for the lines it shows, so the oldest one may reach its top edge.
        var bottom = input.Y - 4f;
        for (var line = n - _scrollBackCursor - 1; line >= 0 && bottom - lineHeight >= -0.5f; line--)
        {
            overlay.Text(new Vector2(input.X, bottom - lineHeight), _instance.LogHistory[line], FONT_SIZE, ColorForeground);
            bottom -= lineHeight;
        }

        if (_scrollBackCursor > 0 && n > 0)
        {
            var area = input.Y - 8f;
            var top = (area * (n - _scrollBackCursor - LOG_LINES) / n) + 4f;
            overlay.FillRect(new Rect(input.XMax + 1f, top, 2f, area * LOG_LINES / n), ColorHint);
        }
    }

    private void DrawConsoleInput(Rect rect, Vector2 cell)
    {
        var overlay = ImmediateOverlay.Current;
        overlay.Character(rect.Min, '>', FONT_SIZE, ColorForeground);
        var column = 1;
        if (_historyCursor >= 0)
        {
            overlay.Text(new Vector2(rect.X + cell.X, rect.Y), _instance.InputHistory[_instance.InputHistory.Count - 1 - _historyCursor], FONT_SIZE, ColorSelected);
            return;
        }

        for (var i = 0; i < _inputString.Length; i++)
        {
            overlay.Character(new Vector2(rect.X + (column * cell.X), rect.Y), _inputString[i], FONT_SIZE, InputColorAt(i));
            column++;
        }

        overlay.Character(new Vector2(rect.X + (column * cell.X), rect.Y), '>', FONT_SIZE, ColorHint);
        column += 2;
        overlay.Text(new Vector2(rect.X + (column * cell.X), rect.Y), _inputHint, FONT_SIZE, ColorHint);
        column += _inputHint.Length;
        var columns = (int)(rect.Width / cell.X);
        _visibleSuggestions = _inputSuggestions.Count;
        for (var i = 0; i < _inputSuggestions.Count; i++)
        {
            column++;
            var suggestion = _inputSuggestions[i];
            overlay.Text(new Vector2(rect.X + (column * cell.X), rect.Y), suggestion, FONT_SIZE, i == _selectedSuggestion ? ColorSelected : ColorHint);
            column += suggestion.Length;
            if (column >= columns)
            {
                _visibleSuggestions = i + 1;
                break;
            }
        }
    }

    private void ParseUserInput()
    {
        _inputHint = string.Empty;
        _inputColors.Clear();
        _inputSuggestions.Clear();
        _selectedSuggestion = 0;
        var cursor = 0;
        var name = StringParsingUtility.ParseUntilWhitespace(_inputString, ref cursor);
        _selectedCommand = _instance.StringToCommand.GetValueOrDefault(name);
        if (_selectedCommand == null)
        {
            _inputSuggestionStart = 0;
            _instance.FuzzySearchCache.Search(_inputString, _inputSuggestions);
            return;
        }

        var parsers = _selectedCommand.ParameterParsers;
        var names = _selectedCommand.ParameterNames;
        var previousEnd = -1;
        for (var i = 0; i < parsers.Length; i++)
        {
            StringParsingUtility.IgnoreWhiteSpace(_inputString, ref cursor);
            if (cursor >= _inputString.Length)
            {
                var from = i > 0 && previousEnd == _inputString.Length ? i - 1 : i;
                var hint = new StringBuilder();
                for (var k = from; k < parsers.Length; k++)
                {
                    hint.Append('[').Append(parsers[k].GetTypeName()).Append(' ').Append(names[k]).Append("] ");
                }

                _inputHint = hint.ToString();
                return;
            }

            _inputSuggestions.Clear();
            _inputSuggestionStart = cursor;
            var start = cursor;
            if (!parsers[i].ValidateString(_inputString, ref cursor, _inputSuggestions))
            {
                _inputColors.Add((start, _inputString.Length, ColorError));
                if (_inputSuggestions.Count == 0)
                {
                    _inputHint = "[" + parsers[i].GetTypeName() + " " + names[i] + ": Invalid input]";
                }

                return;
            }

            _inputColors.Add((start, cursor, parsers[i].GetTypeColor()));
            previousEnd = cursor;
        }

        if (parsers.Length > 0 && cursor == _inputString.Length)
        {
            _inputHint = "[" + parsers[^1].GetTypeName() + " " + names[^1] + "] ";
            return;
        }

        StringParsingUtility.IgnoreWhiteSpace(_inputString, ref cursor);
        if (cursor < _inputString.Length)
        {
            _inputColors.Add((cursor, _inputString.Length, ColorError));
            _inputHint = "[Too many arguments.]";
        }
    }

    private void HandleInputEvents()
    {
        var wasVisible = Visible;
        _inputStringChanged = false;
        HandleInputEvents_ToggleKey();
        if (!wasVisible)
        {
            _inputStringChangedSinceRevealed = false;
            _inputBuffer.Clear();
        }

        var overlay = ImmediateOverlay.Current;
        if (!Visible)
        {
            if (_holdsFocus)
            {
                overlay.ReleaseKeyboardFocus();
                _holdsFocus = false;
            }

            return;
        }

        overlay.RequestKeyboardFocus();
        _holdsFocus = true;

        // The key that showed the window types nothing into it.
        if (wasVisible)
        {
            HandleInputEvents_TextInput();
        }

        while (_inputBuffer.TryDequeue(out var input))
        {
            HandleInput(input.Type, input.Modifiers, input.Character);
        }
    }

    private void HandleInput(InputType type, InputModifiers modifiers, char c)
    {
        var n = _instance.LogHistory.Count;
        var scroll = (modifiers & InputModifiers.Control) != 0 ? FAST_SCROLL_LINES : 1;
        var scrolling = (modifiers & (InputModifiers.Control | InputModifiers.Shift)) != 0;
        switch (type)
        {
            case InputType.MoveUp when scrolling:
                if (n > LOG_LINES)
                {
                    _scrollBackCursor = Math.Min(_scrollBackCursor + scroll, n - LOG_LINES);
                    _scrollBackAnchor = n;
                }

                return;
            case InputType.MoveUp:
                _historyCursor = Math.Min(_historyCursor + 1, _instance.InputHistory.Count - 1);
                return;
            case InputType.MoveDown when scrolling:
                _scrollBackCursor = Math.Max(_scrollBackCursor - scroll, 0);
                return;
            case InputType.MoveDown:
                _historyCursor = Math.Max(_historyCursor - 1, -1);
                return;
        }

        if (_historyCursor >= 0)
        {
            _inputString = _instance.InputHistory[_instance.InputHistory.Count - 1 - _historyCursor];
            _historyCursor = -1;
            _inputStringChanged = true;
        }

        var suggestionsShown = _visibleSuggestions > 0 && _inputSuggestions.Count > 0;
        switch (c)
        {
            case '\0':
                return;
            case BACKSPACE:
                if (_inputString.Length > 0)
                {
                    if (modifiers == InputModifiers.Control)
                    {
                        var start = StringParsingUtility.GetStartOfLastWord(_inputString);
                        _inputString = start > 0 ? _inputString[..(start + 1)] : string.Empty;
                    }
                    else
                    {
                        _inputString = _inputString[..^1];
                    }
                }

                _inputStringChanged = true;
                return;
            case TAB:
                if (suggestionsShown)
                {
                    _selectedSuggestion = (_selectedSuggestion + 1) % _visibleSuggestions;
                }

                return;
            case LINE_FEED:
                if (_inputString.Length == 0)
                {
                    return;
                }

                if (_selectedCommand == null && suggestionsShown)
                {
                    TakeSuggestion();
                }

                RunInput();
                return;
            case ' ':
                if (suggestionsShown)
                {
                    TakeSuggestion();
                }

                _inputString += " ";
                _inputStringChanged = true;
                return;
            case 'c' or 'C' when modifiers == InputModifiers.Control:
                Clipboard.Text = _inputString;
                return;
            case 'v' or 'V' when modifiers == InputModifiers.Control:
                _inputString += Clipboard.Text;
                _inputStringChanged = true;
                return;
        }

        if (char.IsControl(c))
        {
            return;
        }

        if (!_inputStringChangedSinceRevealed)
        {
            if (c is '`' or '~')
            {
                if (_inputBuffer.Count > 0)
                {
                    return;
                }

                c = ' ';
            }
            else
            {
                c = RemoveDiacritics(c);
            }
        }

        _inputString += c;
        _inputStringChanged = true;
        _inputStringChangedSinceRevealed = true;
    }

    private void TakeSuggestion()
    {
        _inputString = _inputString[.._inputSuggestionStart] + _inputSuggestions[Math.Min(_selectedSuggestion, _inputSuggestions.Count - 1)];
        _inputStringChanged = true;
    }

    private void RunInput()
    {
        try
        {
            _instance.RunCommand(_inputString);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _instance.Log(e.Message);
        }

        _inputString = string.Empty;
        _inputStringChanged = true;
    }

    private void HandleInputEvents_ToggleKey()
    {
        var keyboard = Keyboard.Current;
        if (keyboard.WasPressedThisFrame(Key.F1) || keyboard.WasPressedThisFrame(Key.Backquote))
        {
            Visible = !Visible;
        }
    }

    private void HandleInputEvents_TextInput()
    {
        var keyboard = Keyboard.Current;
        var modifiers = Modifiers(keyboard);
        var t = Time.RealtimeSinceStartup;
        if (Fires(keyboard, Key.UpArrow, t, ref _nextInputRepeatTime))
        {
            QueueInput(InputType.MoveUp, modifiers, '\0');
        }
        else if (Fires(keyboard, Key.DownArrow, t, ref _nextInputRepeatTime))
        {
            QueueInput(InputType.MoveDown, modifiers, '\0');
        }

        // With Control held only the copy and paste keys type; the rest is shortcuts the console does not have.
        if ((modifiers & InputModifiers.Control) == 0)
        {
            foreach (var c in keyboard.TypedText)
            {
                QueueInput(InputType.Text, modifiers, c);
            }
        }
        else if (keyboard.WasPressedThisFrame(Key.C))
        {
            QueueInput(InputType.Text, modifiers, 'c');
        }
        else if (keyboard.WasPressedThisFrame(Key.V))
        {
            QueueInput(InputType.Text, modifiers, 'v');
        }

        if (Fires(keyboard, Key.Backspace, t, ref _nextBackspaceRepeatTime))
        {
            QueueInput(InputType.Text, modifiers, BACKSPACE);
        }

        if (keyboard.WasPressedThisFrame(Key.Tab))
        {
            QueueInput(InputType.Text, modifiers, TAB);
        }

        if (keyboard.WasPressedThisFrame(Key.Enter) || keyboard.WasPressedThisFrame(Key.NumpadEnter))
        {
            QueueInput(InputType.Text, modifiers, LINE_FEED);
        }
    }

    private static bool Fires(Keyboard keyboard, Key key, float t, ref float nextRepeat)
    {
        if (keyboard.WasPressedThisFrame(key))
        {
            nextRepeat = t + FIRST_REPEAT_SECONDS;
            return true;
        }

        if (keyboard.IsDown(key) && t >= nextRepeat)
        {
            nextRepeat = t + REPEAT_SECONDS;
            return true;
        }

        return false;
    }

    private static InputModifiers Modifiers(Keyboard keyboard)
    {
        var modifiers = InputModifiers.None;
        if (keyboard.IsDown(Key.LeftCtrl) || keyboard.IsDown(Key.RightCtrl))
        {
            modifiers |= InputModifiers.Control;
        }

        if (keyboard.IsDown(Key.LeftShift) || keyboard.IsDown(Key.RightShift))
        {
            modifiers |= InputModifiers.Shift;
        }

        if (keyboard.IsDown(Key.LeftAlt) || keyboard.IsDown(Key.RightAlt))
        {
            modifiers |= InputModifiers.Alt;
        }

        return modifiers;
    }
}
#endif
