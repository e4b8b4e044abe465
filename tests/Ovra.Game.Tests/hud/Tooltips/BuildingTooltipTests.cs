/*
 * Drives a building tooltip, built by the game's own builder on a bare canvas, through a headless
 * host. The constructor clears shared input and preference state, builds the tooltip and starts
 * just an input and an island-properties manager. Tests then show small made-up types and read
 * back rows, colours, columns and active flags, stepping the host where motion or input is
 * involved. Input state, preferences and the root manager are process-wide, so the teardown has to
 * undo what the setup and the tests change.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.Game.Tests.Presentation;
using Ovra.Island;
using Ovra.Localization;
using Ovra.UI.MainMenus;
using Ovra.UI.Tooltips;

namespace Ovra.Game.Tests.Hud.Tooltips;

/// <summary>The building tooltip as the game scene builds it above the toolbar, shown for small fixture types.</summary>
public sealed class BuildingTooltipTests : IDisposable
{
    /// <summary>
    /// Loading the content is left until the first test asks for it, and the static field then
    /// shares that one database among the tests of this class.
    /// </summary>
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFolder.DefaultPath));

    private readonly HeadlessHost _host = new();
    private readonly BuildingTooltip _tooltip;
    private readonly BuildingSetting _leyline = Type("leyline");
    private readonly BuildingSetting _sacredRock = Type("sacred_rock");

    public BuildingTooltipTests()
    {
        InputManager.ResetProcessState();
        // A stored style would decide which face is filled. With the key gone the tooltip falls
        // back to text rows, which most checks here read; the value 1 selects icons.
        PlayerPreferences.DeleteKey(PlayerSettings.TOOLTIP_STYLE);
        var canvas = new SceneObject("Interface").AddComponent<Canvas>();
        _tooltip = TooltipBuilder.Build(canvas.Transform, Content.Value).BuildingTooltip;
        // The text face recognises the two island-bound types by these settings, so they are
        // pointed at the fixture's own instances, which the relations below use too.
        _tooltip.TextStyleTooltip.LeylineBuildingSetting = _leyline;
        _tooltip.TextStyleTooltip.SacredRockBuildingSetting = _sacredRock;

        var root = new SceneObject("GameSceneManager").AddComponent<TestRoot>();
        root.Factory = () => new IManager[]
        {
            new InputManager(GameInputAsset.Load(), 0.2f, 1e10f),
            new IslandPropertiesManager(Content.Value.GetSingle<IslandPropertiesManagerSettings>()),
        };
        // Initialization runs over host steps, so the constructor waits for it; tests can then
        // fetch a manager at once.
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 30, "managers initialized");
    }

    /// <summary>
    /// The managers are taken down first, because their destruction needs the host to keep
    /// stepping. The host is disposed last, after the style key and input state have been reset for
    /// the next test.
    /// </summary>
    public void Dispose()
    {
        RootManager.StartDestroying();
        _host.RunUntil(() => RootManager.IsDestroyed, 30, "managers destroyed");
        PlayerPreferences.DeleteKey(PlayerSettings.TOOLTIP_STYLE);
        InputManager.ResetProcessState();
        _host.Dispose();
    }

    private TextStyleBuildingTooltip Text => _tooltip.TextStyleTooltip;

    [Fact]
    public void Text_rows_put_special_entries_first_then_the_asterisk_then_the_largest_scores_with_zero_among_the_gains()
    {
        var field = Type("field");
        field.IsEnviromental = true;
        var mill = Type("mill");
        var smoke = Type("smoke");
        var type = Type("bakery");
        type.SpecialTooltipEntriesPositive = [new SpecialTooltipEntry { TextEntryLocalizedString = new LocalizedString("market_day"), DisplayScore = 2 }];
        type.SpecialTooltipEntriesNegative = [new SpecialTooltipEntry { TextEntryLocalizedString = new LocalizedString("rats"), DisplayScore = -1 }];
        // Mill appears twice on purpose, once plain with 0 and once with the asterisk and 1, so
        // the order has to come from the entry and not from the building.
        type.ScoreMatrix =
        [
            Relation(field, 3),
            Relation(smoke, -5),
            Relation(mill, 0),
            Relation(mill, 1, asterisk: true),
        ];

        _tooltip.Show(type);

        string a = BuildingTooltip.ASTERISK;
        // The special entries lead, gains before losses. The asterisked mill follows although its
        // score is only 1, and the rest go by absolute size: 5, 3, 0. The loss of 5 therefore
        // stands above the gain of 3.
        Assert.Equal(
            [
                a + Key("market_day") + " <b>+2</b>",
                a + Key("rats") + " <b>-1</b>",
                a + Key("mill") + " <b>+1</b>",
                Key("smoke") + " <b>-5</b>",
                Key("field") + " <b>+3</b>",
                Key("mill") + " <b>+0</b>",
            ],
            Text.Texts.Select(label => label.Text));
        // Gains are market_day, both mill rows and field, which makes 4; losses are rats and
        // smoke. The zero row counts as a gain. Only active labels are counted, as pools may also
        // hold unused ones.
        Assert.Equal(4, Text.PositiveColumns[0].EntryPool.Count(label => label.SceneObject.ActiveSelf));
        Assert.Equal(2, Text.NegativeColumns[0].EntryPool.Count(label => label.SceneObject.ActiveSelf));

        // The field is environmental, so it counts as available; the other types are dimmed.
        Assert.Equal(TooltipBuilder.PositiveColor, Text.Texts[4].Color);
        Assert.Equal(TooltipBuilder.PositiveColor.WithAlpha(Text.UnavailableAlpha), Text.Texts[5].Color);
        Assert.Equal(TooltipBuilder.NegativeColor.WithAlpha(Text.UnavailableAlpha), Text.Texts[3].Color);
        Assert.True(Text.Spacer!.ActiveSelf && Text.LineDivider!.ActiveSelf && Text.LayoutParent!.ActiveSelf);
        Assert.False(_tooltip.IconStyleTooltip.LayoutParent!.ActiveSelf);
    }

    /// <summary>
    /// The zero row marks the boundary: a base score of 0 is written with a plus and takes the gain
    /// colour, and only a score below 0 takes the loss colour.
    /// </summary>
    [Theory]
    [InlineData(0, false, "+0", true)]
    [InlineData(-3, false, "-3", false)]
    [InlineData(7, true, "+7", true)]
    public void The_base_score_line_shows_its_sign_in_the_gain_or_loss_colour(int baseScore, bool asterisk, string shown, bool gain)
    {
        var type = Type("well");
        type.BaseScore = baseScore;
        type.ShowAsteriskOnBaseScore = asterisk;

        _tooltip.Show(type);

        string colour = (gain ? TooltipBuilder.PositiveColor : TooltipBuilder.NegativeColor).ToHex(true);
        string expected = (asterisk ? BuildingTooltip.ASTERISK : string.Empty) + _tooltip.BaseScoreLocKey.Value + " <color=" + colour + "><b>" + shown + "</b></color>";
        Assert.Equal(expected, _tooltip.AdvancedTooltipBaseScoreText!.Text);
        Assert.Equal(Key("well"), _tooltip.AdvancedTooltipBuildingNameText!.Text);
    }

    [Fact]
    public void A_type_that_ignores_its_matrix_lists_only_its_special_entries_and_a_divider_needs_both_sides()
    {
        var type = Type("shrine");
        type.IgnoreBuildingMatrix = true;
        // Read in spite of the flag, this matrix would add a gain and a loss, giving three rows
        // and a divider. One row without a divider shows that it was left out of both.
        type.ScoreMatrix = [Relation(Type("house"), 4), Relation(Type("pit"), -2)];
        type.SpecialTooltipEntriesPositive = [new SpecialTooltipEntry { TextEntryLocalizedString = new LocalizedString("blessing"), DisplayScore = 5 }];

        _tooltip.Show(type);
        Assert.Single(Text.Texts);
        Assert.False(Text.Spacer!.ActiveSelf || Text.LineDivider!.ActiveSelf);

        // With no entries left the same type is shown again, so the old row must be cleared. The
        // layout parent stays active even when it has no rows.
        type.SpecialTooltipEntriesPositive = [];
        _tooltip.Show(type);
        Assert.Empty(Text.Texts);
        Assert.False(Text.Spacer.ActiveSelf || Text.LineDivider.ActiveSelf);
        Assert.True(Text.LayoutParent!.ActiveSelf);
    }

    [Theory]
    [InlineData(IslandProperties.None, new string[0])]
    [InlineData(IslandProperties.Aurora, new string[0])]
    [InlineData(IslandProperties.Leyline, new[] { "leyline" })]
    [InlineData(IslandProperties.SacredRock, new[] { "sacred_rock" })]
    public void Leyline_and_sacred_rock_relations_show_only_on_their_own_islands(IslandProperties property, string[] shownExtras)
    {
        // The property is set before the tooltip is shown, since the rows are chosen when it is
        // filled.
        RootManager.GetManager<IslandPropertiesManager>().SetActiveProperty(property);
        var type = Type("hut");
        // Both island-bound relations score 6 against the tree's 2, so one that is listed sorts
        // above the tree, as the expected sequence has it.
        type.ScoreMatrix = [Relation(Type("tree"), 2), Relation(_leyline, 6), Relation(_sacredRock, 6)];

        _tooltip.Show(type);

        var expected = shownExtras.Select(k => Key(k) + " <b>+6</b>").Append(Key("tree") + " <b>+2</b>");
        Assert.Equal(expected, Text.Texts.Select(label => label.Text));
    }

    [Fact]
    public void More_entries_than_the_pools_hold_grow_columns_and_cells_in_either_style()
    {
        var type = Type("city");
        // Scores run from 1 to 20 in array order, so the entry at index 19 has the largest score
        // and must come out first. It alone gets an icon, which lets the icon face be checked for
        // the same order. The later lookup at index 19 also needs showing to leave the matrix
        // array in its order.
        type.ScoreMatrix = Enumerable.Range(1, 20).Select(i => Relation(Type("t" + i), i)).ToArray();
        type.ScoreMatrix[19].Building!.Icon = SpriteAtlas.Default.White;
        Assert.Equal(TooltipBuilder.TEXT_COLUMNS, Text.PositiveColumns.Count);

        _tooltip.Show(type);

        Assert.Equal(20, Text.Texts.Count);
        // Twenty rows at seven or fewer to a column need 3 columns; 20 / 3 rounded up is 7 each,
        // which leaves 6 for the last.
        Assert.Equal([7, 7, 6], Text.PositiveColumns.Select(c => c.EntryPool.Count(label => label.SceneObject.ActiveSelf)));
        Assert.Equal(Key("t20") + " <b>+20</b>", Text.Texts[0].Text);

        // The preference is read when the tooltip is shown, so showing the same type again is
        // enough to change style. The text rows and their columns must then be emptied and hidden.
        PlayerPreferences.SetInt(PlayerSettings.TOOLTIP_STYLE, 1);
        _tooltip.Show(type);

        var icons = _tooltip.IconStyleTooltip;
        Assert.Empty(Text.Texts);
        Assert.All(Text.PositiveColumns, column => Assert.False(column.Layout!.ActiveSelf));
        Assert.Equal(20, icons.IconEntries.Count);
        // Above ten entries an icon column holds up to four cells, so 20 entries fill 5 columns
        // completely.
        Assert.Equal(Enumerable.Repeat(4, 5), icons.PositiveColumns.Select(c => c.EntryPool.Count(cell => cell.SceneObject.ActiveSelf)));
        Assert.Equal("+20</b>", icons.IconEntries[0].ScoreText!.Text);
        Assert.Same(type.ScoreMatrix[19].Building!.Icon, icons.IconEntries[0].Icon!.Sprite);
        Assert.False(icons.IconEntries[0].AsteriskIcon!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_tooltip_keeps_it_and_a_press_beside_it_hides_it()
    {
        var type = Type("dock");
        type.ScoreMatrix = [Relation(Type("boat"), 3)];
        _tooltip.Show(type);
        // The face opens with a motion, so its bounds are measured only after it has had time to
        // reach full size; the press points are taken from them.
        _host.Step(30);
        Rect face = _tooltip.AdvancedTooltipParent!.GetComponent<RectTransform>()!.ScreenBounds;
        Assert.True(face.Width > 100f && face.Height > 50f, $"the advanced face spans {face}");

        Press(face.Center);
        Assert.True(_tooltip.IsShowing);
        Assert.True(_tooltip.AdvancedTooltipParent.ActiveSelf);

        // This point lies 40 to the left of the face and so outside it.
        Press(new Vector2(face.XMin - 40f, face.YMin));
        Assert.False(_tooltip.IsShowing);
        // The showing flag drops at once, while the faces stay active until their hide motion
        // ends, hence the wait.
        _host.RunUntil(() => !_tooltip.AdvancedTooltipParent.ActiveSelf && !_tooltip.SimpleTooltipParent!.ActiveSelf, 60, "both faces hidden");
    }

    [Fact]
    public void A_second_type_resumes_the_advanced_face_from_its_current_size()
    {
        _tooltip.Show(Type("first"));
        _host.Step(30);
        Assert.Equal(1f, _tooltip.AdvancedTooltipParent!.Transform.LocalScale.X, 3);

        var second = Type("second");
        _tooltip.Show(second);
        // A single step separates the two cases: a face opened afresh would still be small, while
        // one resumed from full size stays above 0.8.
        _host.Step();

        Assert.True(_tooltip.AdvancedTooltipParent.Transform.LocalScale.X > 0.8f);
        Assert.Same(second, _tooltip.BuildingSetting);
        Assert.Equal(Key("second"), _tooltip.AdvancedTooltipBuildingNameText!.Text);
        _host.Step(30);
        Assert.True(_tooltip.AdvancedTooltipParent.ActiveSelf);
        Assert.Equal(1f, _tooltip.AdvancedTooltipParent.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_toggle_builds_a_missing_advanced_face_and_toggling_back_keeps_what_was_built()
    {
        var type = Type("tower");
        type.ScoreMatrix = [Relation(Type("wall"), 2)];
        // Showing only the simple face builds no text rows, so the first toggle has to build them
        // for the type already set.
        _tooltip.SetSimple(type);
        Assert.Empty(Text.Texts);

        _tooltip.ToggleTooltip();
        Assert.True(_tooltip.ShowingAdvanced);
        // The copy matters: comparing the live list with itself after the second toggle would pass
        // even if the list had been emptied.
        var built = Text.Texts.ToList();
        Assert.Single(built);

        _tooltip.ToggleTooltip();
        _host.Step(30);
        Assert.False(_tooltip.ShowingAdvanced);
        Assert.True(_tooltip.SimpleTooltipParent!.ActiveSelf);
        Assert.False(_tooltip.AdvancedTooltipParent!.ActiveSelf);
        Assert.Equal(built, Text.Texts);
    }

    /// <summary>
    /// Presses and releases the left button at a screen point, with a host step after each so that
    /// the two are handled in separate frames.
    /// </summary>
    private void Press(Vector2 point)
    {
        _host.Devices.MousePosition = point;
        _host.Devices.MouseDown(MouseButton.Left);
        _host.Step();
        _host.Devices.MouseUp(MouseButton.Left);
        _host.Step();
    }

    /// <summary>
    /// Each call makes a new type, even for a key used before. Tests that need two relations to one
    /// building must therefore keep the instance.
    /// </summary>
    private static BuildingSetting Type(string key) => new() { Name = new LocalizedString(key) };

    private static ScoreMatrixEntry Relation(BuildingSetting other, int score, bool asterisk = false) =>
        new() { Building = other, Score = score, ShowAsterisk = asterisk };

    /// <summary>
    /// Expected names are resolved through the same localization as the tooltip's, so the checks do
    /// not depend on the text a key yields.
    /// </summary>
    private static string Key(string key) => new LocalizedString(key).Value;
}
