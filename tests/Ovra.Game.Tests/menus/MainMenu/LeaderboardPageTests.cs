/*
 * Checks the main menu's leaderboard page against a fake back end: how rows look, which board the
 * switch fetches, which failure text appears and when a sign-in causes another fetch. Page wires a
 * one-tab page by hand, with RowTemplate supplying the row it copies. A test sets the back end's
 * answer, calls OnPageEnter and steps the rig so the fetch can finish before it reads the page.
 * ScoreViewsRig owns the process-wide state and is disposed after the test case.
 */
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Services;
using Ovra.Leaderboard;
using Ovra.Localization;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.MainMenu;

public sealed class LeaderboardPageTests : IDisposable
{
    private readonly ScoreViewsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Rows_alternate_dark_and_light_from_the_first_the_player_s_row_shows_only_its_own_background_and_names_show_as_written(int mine)
    {
        // The first value is a rank counted from zero, shown as "#1" for 0. With mine at -1 no
        // entry belongs to the player; with 1 the middle one does.
        LeaderboardEntry[] entries =
        [
            new(0, "Ann <b>bold</b>", 900, mine == 0, 3),
            new(1, "Bo", 800, mine == 1, 0),
            new(2, "Cy", 700, mine == 2, 2),
        ];
        _rig.Backend.Answer = _ => new LeaderboardInfo(true, false, entries);
        MainMenuLeaderboardPage page = Page(LeaderboardType.Global);

        page.OnPageEnter(false);
        _rig.Step(2);

        Assert.Equal(3, page.Rows.Count);
        for (int i = 0; i < 3; i++)
        {
            LeaderboardUIEntry row = page.Rows[i];
            bool isMine = i == mine;
            // Exactly one background may be active in a row. Striping follows the row index and
            // the player's row still uses up its turn: with mine at 1 the rows are dark, own,
            // dark, so row 2 does not become light.
            Assert.Equal((isMine, !isMine && i % 2 == 0, !isMine && i % 2 == 1),
                (row._myScoreBackground!.ActiveSelf, row._darkBackground!.ActiveSelf, row._lightBackground!.ActiveSelf));
            Assert.Equal("#" + (i + 1), row._rankText!.Text);
            Assert.Equal(isMine ? "Black" : "Normal", row._nameText!.TextStyle);
            // Island is 3, 0 and 2 in the entries, so the middle row must hide its island
            // container.
            Assert.Equal(entries[i].Island > 0, row._islandContainer!.ActiveSelf);
        }

        // The tags in the name must survive as plain characters. Had the label read them as
        // markup, the parsed text would be "Ann bold".
        Assert.Equal("Ann <b>bold</b>", page.Rows[0]._nameText!.ParsedText);
        Assert.Equal([(9, LeaderboardType.Global, false)], _rig.Backend.Fetches);
    }

    [Theory]
    [InlineData(LeaderboardType.WeeklyGlobalAroundPlayer, LeaderboardType.WeeklyGlobal)]
    [InlineData(LeaderboardType.GlobalAroundPlayer, LeaderboardType.Global)]
    public void The_switch_of_an_around_the_player_tab_fetches_the_top_of_its_board_and_back(LeaderboardType tab, LeaderboardType top)
    {
        MainMenuLeaderboardPage page = Page(tab);
        page.OnPageEnter(false);
        Assert.True(page._globalModeButton!.ActiveSelf);

        // The button text and header are read without stepping a frame, so the toggle has to
        // change them at once and not when the fetch returns.
        page.ToggleGlobalOrAroundPlayerHighscore();
        Assert.Equal(new LocalizedString("leaderboard_show_mine").Value, page._globalModeButtonTextNormal!.Text);
        Assert.Equal(new LocalizedString("leaderboard_header_top_all_time").Value, page._subHeaderText!.Text);
        page.ToggleGlobalOrAroundPlayerHighscore();
        _rig.Step(2);
        Assert.Equal(new LocalizedString("leaderboard_header_all_time").Value, page._subHeaderText.Text);

        // Entering, switching to the top and switching back cause one fetch each, in that order;
        // the return to the player's own view is fetched again too.
        Assert.Equal([tab, top, tab], _rig.Backend.Fetches.Select(f => f.Type));
        Assert.Equal(new LocalizedString("leaderboard_show_top").Value, page._globalModeButtonTextNormal!.Text);
    }

    /// <summary>
    /// The last column counts how often the page asks whether the back end is online. An exception
    /// needs that question to choose its message, while a signed-out answer already names its
    /// reason, so nothing is asked.
    /// </summary>
    [Theory]
    [InlineData(LeaderboardType.Friends, false, "leaderboard_failed", 1)]
    [InlineData(LeaderboardType.Global, true, "leaderboard_not_signed_in", 0)]
    public void A_failed_fetch_shows_its_reason_and_the_switch_is_hidden_away_from_the_around_the_player_tabs(
        LeaderboardType tab, bool notSignedIn, string reason, int onlineQuestions)
    {
        _rig.Backend.Answer = type => notSignedIn
            ? new LeaderboardInfo(false, true, null)
            : throw new NotSupportedException("Leaderboard type " + type + " is not implemented.");
        MainMenuLeaderboardPage page = Page(tab);

        page.OnPageEnter(false);
        _rig.Step(2);

        Assert.False(page._globalModeButton!.ActiveSelf);
        Assert.True(page._failedMesage!.ActiveSelf);
        Assert.False(page._retrievingMesage!.ActiveSelf);
        Assert.Equal(new LocalizedString(reason).Value, page._failedMessageText!.Text);
        Assert.Equal(onlineQuestions, _rig.Backend.OnlineQuestions);
    }

    [Fact]
    public void A_sign_in_while_the_page_is_open_fetches_again_and_one_after_it_closed_does_nothing()
    {
        MainMenuLeaderboardPage page = Page(LeaderboardType.Global);
        page.OnPageEnter(false);
        _rig.Step();

        // Entering the page made the first fetch, and this sign-in makes the second. After
        // OnPageExit another sign-in must leave the count at 2, so a closed page no longer reacts
        // to it.
        _rig.Backend.SignIn();
        _rig.Step();
        Assert.Equal(2, _rig.Backend.Fetches.Count);

        page.OnPageExit();
        _rig.Backend.SignIn();
        _rig.Step();
        Assert.Equal(2, _rig.Backend.Fetches.Count);
    }

    /// <summary>
    /// Builds a page whose single tab has the given board type, so entering the page opens that
    /// tab. The tests pick the board by this argument and need no tab clicks.
    /// </summary>
    private static MainMenuLeaderboardPage Page(LeaderboardType tab)
    {
        var obj = new SceneObject("Leaderboard Page");
        // The object stays inactive until its fields are assigned, so the page first becomes
        // active with its canvas, tabs and row template in place.
        obj.SetActive(false);
        var page = obj.AddComponent<MainMenuLeaderboardPage>();
        page._canvas = obj.AddComponent<Canvas>();
        page._tabCategories =
        [
            new MainMenuLeaderboardPage.TabInformation
            {
                HeaderLocalizedString = new LocalizedString("leaderboard_header_all_time"),
                TopHeaderLocalizedString = new LocalizedString("leaderboard_header_top_all_time"),
                LeaderboardType = tab,
            },
        ];
        page._subHeaderText = ScoreViewsRig.Child("Header", obj).AddComponent<Label>();
        page._retrievingMesage = ScoreViewsRig.Child("Retrieving", obj);
        page._failedMesage = ScoreViewsRig.Child("Failed", obj);
        // The label sits on the failed-message object itself, so the object's active state is also
        // the visibility of the reason text.
        page._failedMessageText = page._failedMesage.AddComponent<Label>();
        page._globalModeButton = ScoreViewsRig.Child("Switch", obj);
        page._globalModeButtonTextNormal = page._globalModeButton.AddComponent<Label>();
        page._entryLayout = ScoreViewsRig.Child("Rows", obj).Transform;
        page._entryPrefab = RowTemplate();
        obj.SetActive(true);
        return page;
    }

    /// <summary>
    /// Builds the row that the page copies for each entry. The root and its parts are created
    /// detached, unlike the page's own children, which come from ScoreViewsRig.Child as ordinary
    /// scene objects.
    /// </summary>
    private static Template RowTemplate()
    {
        var root = SceneObject.CreateDetached("Row");
        root.AddComponent<RectTransform>();
        var row = root.AddComponent<LeaderboardUIEntry>();
        row._lightBackground = Part("Light", root);
        row._darkBackground = Part("Dark", root);
        row._myScoreBackground = Part("Mine", root);
        row._rankText = Part("Rank", root).AddComponent<Label>();
        row._nameText = Part("Name", root).AddComponent<Label>();
        row._scoreText = Part("Score", root).AddComponent<Label>();
        row._islandContainer = Part("Island", root);
        row._islandText = row._islandContainer.AddComponent<Label>();
        return new Template(root);
    }

    /// <summary>
    /// Adds one detached child with a RectTransform under the row. The caller adds a Label where
    /// the part shows text and keeps the bare object where it is merely switched on and off.
    /// </summary>
    private static SceneObject Part(string name, SceneObject parent)
    {
        var obj = SceneObject.CreateDetached(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<RectTransform>();
        return obj;
    }
}
