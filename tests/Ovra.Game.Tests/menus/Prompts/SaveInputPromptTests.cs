/*
 * Checks the save-name prompt and the yes/no prompt on a small UI rig, without booting the whole
 * game. CreatePrompt loads the English texts, builds the buttons, label and field, and hands them
 * to the prompt; the tests then type into the field or call the prompt's methods and look at the
 * controls. Text checks take effect at once, while closing is observed only after the rig has
 * stepped some frames. Lookup decides which save names already exist.
 */
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Menus.General;
using Ovra.Localization;
using Ovra.UI.General;
using Ovra.UI.Prompts;

namespace Ovra.Game.Tests.Menus.Prompts;

public sealed class SaveInputPromptTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no prompt stays open from one case to
    /// the next.
    /// </summary>
    private readonly UiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// An illegal name reports the whole name, an illegal character only the character: a#b/c
    /// yields the slash, since # is allowed. Reserved names match in any case, but COM10 passes
    /// where Lpt9 does not. A control character is named by its code point, U+0007, and a tab at
    /// the end of a name counts against the whole name.
    /// </summary>
    [Theory]
    [InlineData("", SaveNameProblem.NoName, "")]
    [InlineData("CON", SaveNameProblem.IllegalName, "CON")]
    [InlineData("con", SaveNameProblem.IllegalName, "con")]
    [InlineData("Lpt9", SaveNameProblem.IllegalName, "Lpt9")]
    [InlineData("HighScore_Auto_4", SaveNameProblem.IllegalName, "HighScore_Auto_4")]
    [InlineData(" island", SaveNameProblem.IllegalName, " island")]
    [InlineData("island\t", SaveNameProblem.IllegalName, "island\t")]
    [InlineData("my.island", SaveNameProblem.IllegalCharacter, ".")]
    [InlineData("a#b/c", SaveNameProblem.IllegalCharacter, "/")]
    [InlineData("100%", SaveNameProblem.IllegalCharacter, "%")]
    [InlineData("bell\u0007", SaveNameProblem.IllegalCharacter, "U+0007")]
    [InlineData("COM10", SaveNameProblem.None, "COM10")]
    [InlineData("My island - 2_b", SaveNameProblem.None, "My island - 2_b")]
    public void Names_are_checked_empty_then_reserved_then_characters(string name, SaveNameProblem expected, string culprit)
    {
        Assert.Equal(expected, SaveInputPrompt.CheckName(name, out var named));
        // A valid name has no culprit, so the third value of the None rows is not compared.
        if (expected != SaveNameProblem.None)
        {
            Assert.Equal(culprit, named);
        }
    }

    [Fact]
    public void The_prompt_locks_save_explains_why_warns_on_overwrite_and_starts_empty_after_a_save()
    {
        var (prompt, save, cancel, message, field) = CreatePrompt(new Lookup("Harbour"));
        var above = _rig.Create<StationButtonColorTint>("Above");
        // This button's downward neighbour must follow the lock: Cancel while Save is locked, Save
        // once it can be pressed.
        prompt.CancelSaveConnectionButtons = [above];
        string? submitted = null;

        prompt.SetAndShow(string.Empty, name => submitted = name, null);
        Assert.True(prompt.IsOpen);
        Assert.Same(prompt, _rig.Manager.OpenUIPrompt);
        Assert.False(save.Interactable);
        Assert.Equal("Give the save a name.", message.Text);
        Assert.Same(cancel, above.BottomNeighbour);

        // No frame is stepped between typing and checking, so setting the text must run the name
        // check immediately.
        field.Text = "con";
        Assert.False(save.Interactable);
        Assert.Equal("The name con can't be used.", message.Text);
        field.Text = "a#b/c";
        Assert.Equal("The character / can't be used in a name.", message.Text);

        // An existing name only warns: Save stays usable and the message is shown. Bay, which is
        // neither taken nor illegal, hides the message.
        field.Text = "Harbour";
        Assert.True(save.Interactable);
        Assert.True(message.SceneObject.ActiveSelf);
        Assert.Equal("A save called Harbour already exists and will be replaced.", message.Text);
        field.Text = "Bay";
        Assert.True(save.Interactable);
        Assert.False(message.SceneObject.ActiveSelf);
        Assert.Same(save, above.BottomNeighbour);

        // Submitting passes on the name, frees the manager's open slot and clears the field in the
        // same call; IsOpen is checked only after three more steps.
        prompt.OnSubmitPressed();
        Assert.Equal("Bay", submitted);
        Assert.Null(_rig.Manager.OpenUIPrompt);
        Assert.Equal(string.Empty, field.Text);
        _rig.Step(3);
        Assert.False(prompt.IsOpen);

        // A null name is treated like an empty one, and the message hidden for Bay has to come
        // back.
        prompt.SetAndShow(null, _ => { }, null);
        Assert.False(save.Interactable);
        Assert.True(message.SceneObject.ActiveSelf);
        Assert.Equal("Give the save a name.", message.Text);
        // Shown again without closing first, the prompt takes over the new text and checks it.
        prompt.SetAndShow("Cove", _ => { }, null);
        Assert.Equal("Cove", field.Text);
        Assert.True(save.Interactable);
    }

    [Fact]
    public void The_on_screen_keyboard_stops_at_the_limit_and_deleting_an_empty_field_does_nothing()
    {
        var (prompt, _, _, _, field) = CreatePrompt(null);
        // With a limit of 4, the keys give a, B, - and _, and the space is dropped as a fifth
        // character. The keyboard starts in lower case, so "A" arrives as "a" until the case is
        // toggled.
        field.CharacterLimit = 4;
        prompt.SetAndShow(string.Empty, _ => { }, null);
        prompt.RemoveCharacter();
        Assert.Equal(string.Empty, field.Text);

        prompt.AddCharacter("A");
        prompt.ToggleUpperCase();
        prompt.AddCharacter("b");
        prompt.AddLine();
        prompt.AddUnderline();
        prompt.AddSpace();
        Assert.Equal("aB-_", field.Text);
        prompt.RemoveCharacter();
        Assert.Equal("aB-", field.Text);
    }

    [Fact]
    public void A_yes_no_answer_that_asks_again_keeps_the_prompt_open()
    {
        var options = _rig.Create<OptionsPrompt>("Options", p => p.Content = p.SceneObject.AddComponent<Canvas>());
        var answers = new List<string>();
        // The first Yes shows the same prompt again from inside its own callback, so closing after
        // an answer must not undo the new question.
        options.SetAndShow("Quit?", () => options.SetAndShow("Sure?", () => answers.Add("sure"), null), () => answers.Add("no"));
        options.OnYes();
        Assert.True(options.IsOpen);
        Assert.Same(options, _rig.Manager.OpenUIPrompt);
        // Steps past the point where a close left over from the first answer would take effect.
        _rig.Step(5);
        Assert.True(options.IsOpen);
        options.OnYes();
        Assert.Equal(new[] { "sure" }, answers);
        _rig.Step(3);
        Assert.False(options.IsOpen);
        Assert.False(_rig.Manager.AnyPromptOpen);
    }

    private (SaveInputPrompt Prompt, StationButton Save, StationButton Cancel, Label Message, InputField Field) CreatePrompt(ISandboxSaveLookup? lookup)
    {
        // The path must be set before the language changes, because the table is loaded from
        // there. Loading takes frames, so the wait ends when a key the prompt uses is present.
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        LocalizationHandler.ChangeLanguage(LocalizationHandler.FALLBACK_CODE);
        _rig.Host.RunUntil(() => LocalizationHandler.ContainsKey("save_prompt_no_name"), 200, "English table loaded");
        var save = _rig.Create<StationButtonColorTint>("Save");
        var cancel = _rig.Create<StationButtonColorTint>("Cancel");
        var message = _rig.Create<Label>("Message");
        var field = _rig.Create<InputField>("Field");
        var prompt = _rig.Create<SaveInputPrompt>("SaveInputPrompt", p =>
        {
            p.Content = p.SceneObject.AddComponent<Canvas>();
            p.Content.Enabled = false;
            p.SaveButton = save;
            p.CancelButton = cancel;
            p.FileNameInfoMessageText = message;
            p.InputField = field;
            p.MainMenuSaveLoadPage = lookup;
            p.Keyboard = new SceneObject("Keyboard");
        });
        return (prompt, save, cancel, message, field);
    }

    /// <summary>
    /// Matches exactly and by case: with "Harbour" given, "harbour" does not count as an existing
    /// save.
    /// </summary>
    private sealed class Lookup(params string[] names) : ISandboxSaveLookup
    {
        public bool HasSandboxSave(string saveName) => names.Contains(saveName);
    }
}
