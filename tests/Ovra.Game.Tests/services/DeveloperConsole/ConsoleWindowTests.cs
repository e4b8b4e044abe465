/*
 * Plays a user at the console window without a running game. Type, Press and Move queue an input
 * and then call OnGUI, which processes it, and the tests read the window's state afterwards. The
 * constructor shows the window and runs a first pass, so each test starts with an open window that
 * holds the keyboard. ImmediateOverlay.Current is shared beyond one test, so Dispose gives the
 * focus back and drawn items are counted as a difference.
 */
using DeveloperConsole.Internal;
using Ovra.Engine.UI.Immediate;
using static DeveloperConsole.Internal.DeveloperConsoleGui;

namespace Ovra.Game.Tests.Services.DeveloperConsole;

public sealed class ConsoleWindowTests : IDisposable
{
    private readonly DeveloperConsoleInstance _console = new();
    private readonly List<int> _counts = new();

    public ConsoleWindowTests()
    {
        _console.Initialize([], []);
        // The callbacks leave different numbers: Count its argument, BuildAll 0 and Bunal -1, so
        // _counts tells which command ran.
        _console.RegisterCommand("Count", ["count"], (Action<int>)(n => _counts.Add(n)), null);
        _console.RegisterCommand("BuildAll", null, (Action)(() => _counts.Add(0)), null);
        _console.RegisterCommand("Bunal", null, (Action)(() => _counts.Add(-1)), null);
        Gui.Visible = true;
        Gui.OnGUI();
    }

    private DeveloperConsoleGui Gui => _console.Gui;

    public void Dispose() => ImmediateOverlay.Current.ReleaseKeyboardFocus();

    [Fact]
    public void A_long_message_wraps_at_80_columns_breaking_at_a_nearby_space()
    {
        _console.Log(new string('x', 100));
        _console.Log(new string('y', 75) + " tail of it");
        _console.Log("first\nsecond");
        _console.Log("  ");

        // 100 letters without a space are cut hard at 80. In the second text the space after 75
        // letters is near enough to break there, and it stays on the first line. A wrapped line
        // starts with a space and the mark, a line after a typed newline with the mark alone, and
        // the blank message adds nothing.
        Assert.Equal(
            [new string('x', 80), " ↳" + new string('x', 20), new string('y', 75) + " ", " ↳tail of it", "first", "↳second"],
            _console.LogHistory);
    }

    [Fact]
    public void Typing_colours_the_arguments_and_hints_the_next_parameter()
    {
        Type("Count ");
        Assert.Equal("[int count] ", Gui.InputHint);

        Type("x");
        Assert.Equal("[int count: Invalid input]", Gui.InputHint);

        // Removes the x, so the input ends up as "Count -3 4". "Count " takes indexes 0 to 5,
        // which makes index 6 the first character of the argument.
        Press('\b');
        Type("-3 4");
        Assert.Equal("[Too many arguments.]", Gui.InputHint);
        Assert.Equal(new IntParameterParser().GetTypeColor(), Gui.InputColorAt(6));
    }

    [Fact]
    public void Tab_selects_the_next_suggestion_and_space_or_enter_takes_it()
    {
        Type("ba");
        Assert.Equal(["BuildAll", "Bunal"], Gui.InputSuggestions);

        Press('\t');
        Press('\t');
        Press('\t');
        // Three presses over two suggestions end on index 1, which is Bunal.
        Assert.Equal(1, Gui.SelectedSuggestion);
        Press(' ');
        Assert.Equal("Bunal ", Gui.InputString);

        // Three backspaces turn "Bunal " into "Bun", which only Bunal still matches. Enter then
        // takes that match and runs it in one step, giving the -1.
        Press('\b');
        Press('\b');
        Press('\b');
        Press('\n');
        Assert.Equal([-1], _counts);
        Assert.Equal(string.Empty, Gui.InputString);
    }

    [Fact]
    public void A_failing_command_writes_its_error_to_the_log()
    {
        // The newline is queued as a text character and acts as Enter.
        Type("Count\n");

        Assert.Equal(["Failed to invoke command 'Count': Too few arguments. Missing: [int count]"], _console.LogHistory);
    }

    [Fact]
    public void Control_backspace_removes_the_last_word_and_keeps_the_space_before_it()
    {
        Type("one two three");
        Press('\b', InputModifiers.Control);
        Assert.Equal("one two ", Gui.InputString);

        // The second press leaves "one " and the third empties the input.
        Press('\b', InputModifiers.Control);
        Press('\b', InputModifiers.Control);
        Assert.Equal(string.Empty, Gui.InputString);
    }

    [Fact]
    public void History_is_browsed_with_the_arrows_and_typing_continues_from_the_shown_entry()
    {
        Type("Count 1\n");
        Type("Count 2\n");

        // The cursor counts from the newest entry, so 0 is "Count 2" and 1 is "Count 1". The third
        // step up finds nothing older and stays at 1.
        Move(InputType.MoveUp);
        Move(InputType.MoveUp);
        Move(InputType.MoveUp);
        Assert.Equal(1, Gui.HistoryCursor);
        Move(InputType.MoveDown);
        Assert.Equal(0, Gui.HistoryCursor);

        // Typed behind the shown "Count 2", so the line that runs is "Count 20". Running it sets
        // the cursor back to -1, which means no entry is being browsed.
        Type("0\n");
        Assert.Equal([1, 2, 20], _counts);
        Assert.Equal(-1, Gui.HistoryCursor);
    }

    [Fact]
    public void Scroll_back_moves_by_one_or_five_lines_within_the_log_and_stays_on_its_lines_as_more_are_logged()
    {
        for (var i = 0; i < 20; i++)
        {
            _console.Log("line " + i);
        }

        Move(InputType.MoveUp, InputModifiers.Control);
        Assert.Equal(4, Gui.ScrollBackCursor);
        Move(InputType.MoveDown, InputModifiers.Shift);
        Assert.Equal(3, Gui.ScrollBackCursor);

        // A new line pushes the older ones back by one, so the cursor must grow from 3 to 4 for
        // the same lines to stay in view.
        _console.Log("one more");
        Gui.OnGUI();
        Assert.Equal(4, Gui.ScrollBackCursor);

        Move(InputType.MoveDown, InputModifiers.Control);
        Assert.Equal(0, Gui.ScrollBackCursor);
    }

    [Fact]
    public void A_short_log_shows_every_line_in_its_shrunk_panel()
    {
        _console.Log("a");
        _console.Log("b");
        _console.Log("c");
        // The overlay already holds items from the constructor's pass, so only the growth is
        // compared. Each message is a single letter to make one glyph per line.
        var before = ImmediateOverlay.Current.PendingCount;

        Gui.OnGUI();

        // The panel and input backgrounds, the prompt and the hint marks, and one glyph per log line.
        Assert.Equal(2 + 2 + 3, ImmediateOverlay.Current.PendingCount - before);
    }

    [Fact]
    public void The_window_holds_the_keyboard_only_while_shown()
    {
        Assert.True(ImmediateOverlay.Current.HasKeyboardFocus);

        Gui.Visible = false;
        // The focus is read only after another pass, just as the constructor needed a pass to
        // obtain it.
        Gui.OnGUI();

        Assert.False(ImmediateOverlay.Current.HasKeyboardFocus);
    }

    /// <summary>
    /// The base is 1080 pixels of height, so 2160 gives 2. 1440 / 1080 is about 1.33, and the
    /// expected 1.25 is the quarter step below it. At 400 by 300 the width decides: 400 / 800 is
    /// 0.5, whereas the height alone would give about 0.28.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 1f)]
    [InlineData(3840f, 2160f, 2f)]
    [InlineData(2560f, 1440f, 1.25f)]
    [InlineData(400f, 300f, 0.5f)]
    public void The_panel_scales_with_the_screen_height_and_shrinks_only_when_it_does_not_fit(float width, float height, float scale) =>
        Assert.Equal(scale, PanelScale(width, height, 800f, 200f), 3);

    [Theory]
    [InlineData('é', 'e')]
    [InlineData('ñ', 'n')]
    [InlineData('a', 'a')]
    public void The_first_character_loses_its_diacritics(char typed, char kept) => Assert.Equal(kept, RemoveDiacritics(typed));

    /// <summary>
    /// Runs one pass per character, so suggestions and hints are updated after every key as they
    /// would be for a typist.
    /// </summary>
    private void Type(string text)
    {
        foreach (var c in text)
        {
            Press(c);
        }
    }

    private void Press(char c, InputModifiers modifiers = InputModifiers.None)
    {
        Gui.QueueInput(InputType.Text, modifiers, c);
        Gui.OnGUI();
    }

    private void Move(InputType type, InputModifiers modifiers = InputModifiers.None)
    {
        // A move carries no character, so a null character fills that argument.
        Gui.QueueInput(type, modifiers, '\0');
        Gui.OnGUI();
    }
}
