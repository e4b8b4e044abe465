/*
 * Builds the main menu's score views and hands their parts to the components that run them.
 * AddToRootPage adds the game-over window and the ranks panel to an existing root page, with
 * timings taken from settings in the asset database; BuildPage makes the leaderboard page with its
 * tabs, switch, rows area and messages. The work is wiring alone: which scores, ranks or messages
 * show later is left to the components that receive the references. Views that appear later are
 * built switched off, and the leaderboard row is built detached from the scene and wrapped in a
 * Template.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Content.Loading;
using Ovra.Content.Settings;
using Ovra.Content.Sound;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Leaderboard;
using Ovra.Localization;
using Ovra.UI.Animations;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Content.Scenes;

/// <summary>
/// The main menu's score views: the game-over window and the ranks panel on the root page, and the leaderboard
/// page with its tabs, its switch and its row template.
/// </summary>
public static class LeaderboardMenuBuilder
{
    /// <summary>
    /// A row and the gap under it take 30 + 3 = 33 units. The page's rows area and the detached row
    /// template both use these values, which keeps them in step.
    /// </summary>
    private const float ROW_HEIGHT = 30f;
    private const float ROW_WIDTH = 720f;
    private const float ROW_SPACING = 3f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color ScoreColor = new(1f, 0.84f, 0.45f, 1f);
    private static readonly Color RowLight = new(0.2f, 0.28f, 0.34f, 0.9f);
    private static readonly Color RowDark = new(0.13f, 0.19f, 0.24f, 0.9f);
    private static readonly Color RowMine = new(0.5f, 0.36f, 0.12f, 0.95f);

    // The open tab carries a mark under its caption.
    private const float TAB_MARK_HEIGHT = 5f;

    /// <summary>
    /// Puts the game-over window in place of the menu's <paramref name="logo"/> and the ranks panel under the buttons,
    /// and hands both to the page and the menu. Focus goes to <paramref name="newGame"/> when the window opens; that
    /// button pulses while it shows.
    /// </summary>
    public static void AddToRootPage(MainMenuRootPage page, MainMenu menu, SceneObject logo, StationButton newGame, AssetDatabase database, GameAudio audio)
    {
        page._mainMenu = menu;
        page._gameOverWindow = BuildGameOverWindow(page.Transform, logo, database.GetSingle<GameOverWindowSettings>(), audio);
        page._gameOverStartHovered = newGame;
        var pulse = newGame.SceneObject.AddComponent<AnimationLoopGroup>();
        pulse.AnimationEntries =
        [
            new AnimationLoopEntry
            {
                // The curve leaves from 1 and returns to 1, so the loop has no jump where it
                // restarts; the peak of 1.05 lies halfway through. Nothing starts it here: that
                // falls to whoever uses the page's reference.
                TransformToAnimate = newGame.Transform,
                Curve = new Curve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.05f), new Keyframe(1f, 1f)),
                Duration = 1.2f,
            },
        ];
        page._newGamePulseAnimation = pulse;
        var ranks = BuildRanksPanel(page.Transform, database.GetSingle<CurrentRanksSettings>());
        page._rankUI = ranks;
        menu._rankUI = ranks;
    }

    /// <summary>
    /// Builds the page without opening a tab or loading scores: the tabs and the switch call back
    /// into the page when clicked. The tab list in the settings may be empty.
    /// </summary>
    public static MainMenuLeaderboardPage BuildPage(MainMenu menu, AssetDatabase database, int sortOrder)
    {
        var page = MenuPageBuilder.Page<MainMenuLeaderboardPage>(menu, "Leaderboard Page", sortOrder, MenuPageType.Leaderboard);
        var parent = page.Transform;
        // Title, tabs, header, toggle and rows stack about the centre, so the page fits a 576-pixel window above Back.
        var title = InterfaceBuilder.Child("Title", parent, Centre, new Vector2(600f, 60f), new Vector2(0f, 250f));
        InterfaceBuilder.Text(title, "leaderboard_title", 48f, InterfaceBuilder.LightTextColor);

        var tabs = database.GetSingle<LeaderboardPageSettings>().Tabs;
        page._tabCategories = new MainMenuLeaderboardPage.TabInformation[tabs.Count];
        float tabWidth = 240f;
        for (int i = 0; i < tabs.Count; i++)
        {
            // Copied into a variable of this pass so the click handler keeps this tab's own
            // number; a captured i would equal tabs.Count for all of them once the loop ends. The
            // number comes from the settings and need not match the position i.
            int index = tabs[i].Index;
            // Centres the row whatever the count: with a step of 240 + 16 = 256, two tabs lie at
            // -128 and 128, three at -256, 0 and 256.
            var offset = new Vector2((i - ((tabs.Count - 1) / 2f)) * (tabWidth + 16f), 0f);
            var tab = InterfaceBuilder.Button("Tab " + i, parent, Centre, new Vector2(tabWidth, 44f), offset + new Vector2(0f, 192f), tabs[i].Caption.Key, () => page.SetTab(index), TabLooks);
            page._tabCategories[i] = new MainMenuLeaderboardPage.TabInformation
            {
                Tab = tab,
                HeaderLocalizedString = tabs[i].Header,
                TopHeaderLocalizedString = tabs[i].TopHeader,
                LeaderboardType = tabs[i].Type,
                Index = index,
            };
        }

        // Done after the loop, since a tab's right neighbour does not exist yet while the tab
        // itself is being made.
        LinkRow(page._tabCategories);
        var header = InterfaceBuilder.Child("Sub Header", parent, Centre, new Vector2(700f, 36f), new Vector2(0f, 148f));
        page._subHeaderText = InterfaceBuilder.PlainText(header, 24f, InterfaceBuilder.LightTextColor);

        var toggle = InterfaceBuilder.Button("Top Or Mine", parent, Centre, new Vector2(260f, 36f), new Vector2(0f, 106f), "leaderboard_show_top",
            page.ToggleGlobalOrAroundPlayerHighscore);
        page._globalModeButton = toggle.SceneObject;
        page._globalModeButtonTextNormal = UnlocalizedCaption(toggle);

        float rowsHeight = (ROW_HEIGHT + ROW_SPACING) * MainMenuLeaderboardPage.MAX_ROWS;
        // Subtracting half the height pins the top edge at 80 for any number of rows, just below
        // the switch, whose lower edge is at 106 - 18 = 88. Ten rows, for example, would be 330
        // high and centred at -85.
        var rows = InterfaceBuilder.Child("Rows", parent, Centre, new Vector2(ROW_WIDTH, rowsHeight), new Vector2(0f, 80f - (rowsHeight / 2f)));
        var layout = rows.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = ROW_SPACING;
        layout.ChildAlignment = Alignment.Top;
        page._entryLayout = rows.Transform;
        page._entryPrefab = BuildRowTemplate();

        var retrieving = InterfaceBuilder.Child("Retrieving", parent, new Vector2(0.5f, 0.45f), new Vector2(700f, 40f), Vector2.Zero);
        InterfaceBuilder.Text(retrieving, "leaderboard_retrieving", 26f, InterfaceBuilder.LightTextColor);
        retrieving.SetActive(false);
        page._retrievingMesage = retrieving;
        // Takes the same spot as the retrieving message, so the two would overlap if both were on;
        // both start hidden. This text has no key and is left for the page to fill in.
        var failed = InterfaceBuilder.Child("Failed", parent, new Vector2(0.5f, 0.45f), new Vector2(700f, 80f), Vector2.Zero);
        page._failedMessageText = InterfaceBuilder.PlainText(failed, 26f, InterfaceBuilder.LightTextColor);
        failed.SetActive(false);
        page._failedMesage = failed;

        var back = InterfaceBuilder.Button("Back", parent, new Vector2(0.5f, 0.05f), new Vector2(240f, 44f), Vector2.Zero, "menu_back", menu.BackOnePage);
        // Focus starts on the first tab, or on Back when the settings list no tabs, so the field
        // has a button either way.
        page._startHoveredButton = page._tabCategories.Length > 0 ? page._tabCategories[0].Tab : back;
        return page;
    }

    /// <summary>
    /// The window component goes on the parent's own object and holds the content as a child, so
    /// switching the content off does not switch the component off. The logo is handed over
    /// untouched.
    /// </summary>
    private static GameOverWindow BuildGameOverWindow(Transform parent, SceneObject logo, GameOverWindowSettings settings, GameAudio audio)
    {
        // In the title's place, above the button column.
        var content = InterfaceBuilder.Child("Game Over", parent, Centre, new Vector2(640f, 140f), new Vector2(0f, 215f));
        content.SetActive(false);
        var window = parent.SceneObject.AddComponent<GameOverWindow>();
        window._content = content;
        window._logo = logo;
        window._scoreAnimationTime = settings.ScoreAnimationTime;
        window._delayBeforeScoreAnimation = settings.DelayBeforeScoreAnimation;
        window._rankDisplayTime = settings.RankDisplayTime;
        window._leaderboardFadeTime = settings.LeaderboardFadeTime;

        var headline = InterfaceBuilder.Child("Game Over Headline", content.Transform, new Vector2(0.5f, 0.86f), new Vector2(640f, 40f), Vector2.Zero);
        window._scoreHeaderText = InterfaceBuilder.PlainText(headline, 32f, InterfaceBuilder.LightTextColor);
        var score = InterfaceBuilder.Child("Game Over Score", content.Transform, new Vector2(0.5f, 0.5f), new Vector2(640f, 64f), Vector2.Zero);
        window._scoreText = InterfaceBuilder.PlainText(score, 52f, ScoreColor);

        // Retrieving, failed and ranks lie on this one spot, each with a canvas group of its own,
        // so they can fade in place of one another; all three start switched off.
        var rankArea = new Vector2(0.5f, 0.12f);
        var rankSize = new Vector2(640f, 32f);
        var retrieving = InterfaceBuilder.Child("Rank Retrieving", content.Transform, rankArea, rankSize, Vector2.Zero);
        InterfaceBuilder.Text(retrieving, "game_over_rank_retrieving", 24f, InterfaceBuilder.LightTextColor);
        window._retrievingLeaderboardContainer = View(retrieving);
        var failed = InterfaceBuilder.Child("Rank Failed", content.Transform, rankArea, rankSize, Vector2.Zero);
        window._failedMessageText = InterfaceBuilder.PlainText(failed, 24f, InterfaceBuilder.LightTextColor);
        window._noLeaderboardContainer = View(failed);
        var ranks = InterfaceBuilder.Child("Ranks", content.Transform, rankArea, rankSize, Vector2.Zero);
        window._leaderboardContainer = View(ranks);

        var layout = InterfaceBuilder.Child("Rank Layout", ranks.Transform, Centre, rankSize, Vector2.Zero);
        var line = InterfaceBuilder.Child("Rank Line", layout.Transform, Centre, rankSize, Vector2.Zero);
        // Rank and score face each other across the middle: in 640 units their centres are at
        // 211.2 and 428.8, so the right-aligned rank ends at 311.2 and the left-aligned score
        // begins at 328.8.
        var rank = InterfaceBuilder.Child("Rank", line.Transform, new Vector2(0.33f, 0.5f), new Vector2(200f, 32f), Vector2.Zero);
        var rankScore = InterfaceBuilder.Child("Rank Score", line.Transform, new Vector2(0.67f, 0.5f), new Vector2(200f, 32f), Vector2.Zero);
        window._rankLayouts =
        [
            new GameOverWindow.JourneyOverRankUILayout
            {
                Container = layout,
                RankEntries =
                [
                    new GameOverWindow.JourneyOverRankUIEntry
                    {
                        Container = line,
                        RankText = InterfaceBuilder.PlainText(rank, 26f, ScoreColor, Alignment.Right),
                        ScoreText = InterfaceBuilder.PlainText(rankScore, 26f, InterfaceBuilder.LightTextColor, Alignment.Left),
                    },
                ],
            },
        ];

        window._scoreLoop = audio.ScoreLoop;
        window._stopAudio = Reference(audio, "ScoreCountEnd", SoundNames.PACK_SELECTED);
        window._stopAudioNewHighScore = Reference(audio, "ScoreCountEndNewHighScore", SoundNames.NEW_HIGH_SCORE);
        return window;
    }

    private static CurrentRanksUI BuildRanksPanel(Transform parent, CurrentRanksSettings settings)
    {
        // Beside the button column's lower half, clear of it down to a 1024-pixel window.
        var panel = InterfaceBuilder.Child("Ranks Panel", parent, new Vector2(1f, 0.5f), new Vector2(300f, 90f), new Vector2(-170f, -150f));
        var ranks = parent.SceneObject.AddComponent<CurrentRanksUI>();
        ranks._mainContainer = panel;
        ranks._highscoreAnimationStartDelay = settings.HighscoreAnimationStartDelay;
        ranks._highscoreAnimationCountDuration = settings.HighscoreAnimationCountDuration;
        var caption = InterfaceBuilder.Child("Best Score Caption", panel.Transform, new Vector2(0.5f, 0.75f), new Vector2(300f, 32f), Vector2.Zero);
        InterfaceBuilder.Text(caption, "main_menu_best_score", 24f, InterfaceBuilder.LightTextColor);
        var value = InterfaceBuilder.Child("Best Score", panel.Transform, new Vector2(0.5f, 0.3f), new Vector2(300f, 50f), Vector2.Zero);
        ranks._highscoreText = InterfaceBuilder.PlainText(value, 40f, ScoreColor);
        // The rank rows show in turn under the best score, once a game has been submitted.
        var rows = InterfaceBuilder.Child("Rank Rows", panel.Transform, new Vector2(0.5f, -0.25f), new Vector2(300f, 40f), Vector2.Zero);
        // One group over both rows, so they fade together. The container is anchored at -0.25 of
        // the panel's height, which puts it below the panel's lower edge.
        ranks._ranksCanvasGroup = rows.AddComponent<CanvasGroup>();
        // Pairs a caption key with the board whose rank the row shows. The order here is the order
        // in the component's list, and a further board needs a further pair.
        foreach ((string boardName, LeaderboardType board) in new[] { ("leaderboard_tab_all_time", LeaderboardType.GlobalAroundPlayer), ("leaderboard_tab_weekly", LeaderboardType.WeeklyGlobalAroundPlayer) })
        {
            var row = InterfaceBuilder.Child("Rank " + board, rows.Transform, Centre, new Vector2(300f, 40f), Vector2.Zero);
            var name = InterfaceBuilder.Child("Board", row.Transform, new Vector2(0.3f, 0.5f), new Vector2(170f, 36f), Vector2.Zero);
            InterfaceBuilder.Text(name, boardName, 24f, InterfaceBuilder.LightTextColor);
            var rank = InterfaceBuilder.Child("Rank", row.Transform, new Vector2(0.8f, 0.5f), new Vector2(110f, 36f), Vector2.Zero);
            ranks._ranksUI.Add(new CurrentRanksUI.RankEntryUI { Container = row, Text = InterfaceBuilder.PlainText(rank, 28f, ScoreColor), Board = board });
            // Both rows lie on the same centre point, so they would overlap if shown together.
            // Their container is switched off as well, and a rank shows once row and container are
            // both on.
            row.SetActive(false);
        }

        rows.SetActive(false);
        ranks._ranksContainer = rows;
        return ranks;
    }

    /// <summary>A row kept outside the scene: three backgrounds, the rank, the name, the score and the island column.</summary>
    private static Template BuildRowTemplate()
    {
        var root = SceneObject.CreateDetached("Leaderboard Row");
        root.AddComponent<RectTransform>().SetAnchor(Centre, new Vector2(ROW_WIDTH, ROW_HEIGHT), Vector2.Zero);
        var entry = root.AddComponent<LeaderboardUIEntry>();
        // The three backgrounds are made before the texts, so the texts follow them as siblings.
        // All three are left on here; choosing between them is up to the entry.
        entry._lightBackground = DetachedBackground("Light", root, RowLight);
        entry._darkBackground = DetachedBackground("Dark", root, RowDark);
        entry._myScoreBackground = DetachedBackground("Mine", root, RowMine);
        // Anchors are fractions of the 720-unit row: the rank is centred at 57.6 and spans 12.6 to
        // 102.6, and the name starts at 142.4. Change a width together with its anchor, or the
        // columns shift into each other.
        entry._rankText = DetachedLabel("Rank", root.Transform, new Vector2(0.08f, 0.5f), 90f, Alignment.Right);
        entry._nameText = DetachedLabel("Name", root.Transform, new Vector2(0.42f, 0.5f), 320f, Alignment.Left);
        entry._scoreText = DetachedLabel("Score", root.Transform, new Vector2(0.72f, 0.5f), 120f, Alignment.Right);
        var island = DetachedChild("Island", root.Transform, new Vector2(0.89f, 0.5f), new Vector2(150f, ROW_HEIGHT));
        entry._islandContainer = island;
        var islandCaption = DetachedLabel("Island Caption", island.Transform, new Vector2(0.35f, 0.5f), 100f, Alignment.Right);
        // The upper limit goes down with the size, so the shrink-to-fit set up in DetachedLabel
        // cannot enlarge the caption beyond 18.
        islandCaption.FontSize = 18f;
        islandCaption.FontSizeMax = 18f;
        islandCaption.SceneObject.AddComponent<LocalizeTMP>().Value = new LocalizedString("leaderboard_island");
        entry._islandText = DetachedLabel("Island Number", island.Transform, new Vector2(0.85f, 0.5f), 40f, Alignment.Left);
        return new Template(root);
    }

    private static SceneObject DetachedBackground(string name, SceneObject row, Color color)
    {
        var obj = SceneObject.CreateDetached(name);
        obj.Transform.SetParent(row.Transform, false);
        obj.AddComponent<RectTransform>().StretchToParent();
        InterfaceBuilder.Panel(obj, color).RaycastTarget = false;
        return obj;
    }

    private static Label DetachedLabel(string name, Transform parent, Vector2 anchor, float width, Alignment alignment)
    {
        var obj = DetachedChild(name, parent, anchor, new Vector2(width, ROW_HEIGHT));

        // A long player name shrinks onto its one line.
        return InterfaceBuilder.OneLine(InterfaceBuilder.PlainText(obj, 22f, InterfaceBuilder.LightTextColor, alignment), 12f);
    }

    /// <summary>
    /// The counterpart of InterfaceBuilder.Child for parts of the row template: the object is
    /// created outside the scene, so its parent and rectangle are set here by hand.
    /// </summary>
    private static SceneObject DetachedChild(string name, Transform parent, Vector2 anchor, Vector2 size)
    {
        var obj = SceneObject.CreateDetached(name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().SetAnchor(anchor, size, Vector2.Zero);
        return obj;
    }

    /// <summary>
    /// Hides the container and pairs it with a new canvas group. Children may still be added
    /// afterwards, as is done for the ranks, because the view holds the container itself.
    /// </summary>
    private static GameOverWindow.LeaderboardView View(SceneObject container)
    {
        container.SetActive(false);
        return new GameOverWindow.LeaderboardView { Container = container, CanvasGroup = container.AddComponent<CanvasGroup>() };
    }

    /// <summary>
    /// A tab shows each state as an object over its face: lit while hovered, the open one lit and marked, greyed when
    /// locked; the plain face is its normal look.
    /// </summary>
    private static StationButtonGameObjectToggle TabLooks(SceneObject obj)
    {
        InterfaceBuilder.Panel(obj, InterfaceBuilder.ButtonColor);
        var button = obj.AddComponent<StationButtonGameObjectToggle>();
        button.Hover = TabLook("Hover Look", obj, InterfaceBuilder.ButtonHoverColor, false);
        button.Selected = TabLook("Selected Look", obj, InterfaceBuilder.ButtonSelectedColor, true);
        // Hovering the open tab changes its colour but keeps the mark, so it can still be told
        // from the other tabs.
        button.HoverSelected = TabLook("Hover Selected Look", obj, InterfaceBuilder.ButtonHoverColor, true);
        button.Disabled = TabLook("Disabled Look", obj, InterfaceBuilder.ButtonDisabledColor, false);
        return button;
    }

    private static SceneObject TabLook(string name, SceneObject tab, Color color, bool marked)
    {
        var look = InterfaceBuilder.Stretched(name, tab.Transform);
        InterfaceBuilder.Panel(look, color).RaycastTarget = false;
        if (marked)
        {
            var mark = InterfaceBuilder.Child("Mark", look.Transform, new Vector2(0.5f, 0f), new Vector2(0f, TAB_MARK_HEIGHT), new Vector2(0f, TAB_MARK_HEIGHT / 2f));
            var rect = mark.GetComponent<RectTransform>()!;
            // Child anchors to a single point, so the anchors are spread over the full width
            // afterwards. The width of 0 then means no difference from the tab's width, and the
            // offset of 5 / 2 = 2.5 rests the mark on the lower edge.
            rect.AnchorMin = new Vector2(0f, 0f);
            rect.AnchorMax = new Vector2(1f, 0f);
            InterfaceBuilder.Panel(mark, InterfaceBuilder.PanelColor).RaycastTarget = false;
        }

        look.SetActive(false);
        return look;
    }

    private static void LinkRow(MainMenuLeaderboardPage.TabInformation[] tabs)
    {
        // Starts at 1 so each pass joins a tab with the one before it, both ways: three tabs give
        // the pairs 0-1 and 1-2. The first gets no left neighbour and the last no right one, and
        // with fewer than two tabs nothing happens.
        for (int i = 1; i < tabs.Length; i++)
        {
            tabs[i - 1].Tab!.RightNeighbour = tabs[i].Tab;
            tabs[i].Tab!.LeftNeighbour = tabs[i - 1].Tab;
        }
    }

    /// <summary>The button's caption, which the page texts itself: it must not follow the caption's own key.</summary>
    private static Label UnlocalizedCaption(StationButton button)
    {
        // Relies on the button having a label with a LocalizeTMP on it. Just that component is
        // destroyed; the label stays and is returned.
        var caption = button.SceneObject.GetComponentInChildren<Label>()!;
        Component.Destroy(caption.SceneObject.GetComponent<LocalizeTMP>()!);
        return caption;
    }

    /// <summary>
    /// The clip is looked up in the bank at build time; the result holds that one clip and is
    /// assigned to the interface mixer group.
    /// </summary>
    private static AudioReference Reference(GameAudio audio, string name, string clip) =>
        new() { Name = name, MixerGroup = audio.Interface, AudioClips = [audio.Bank.Get(clip)] };
}
