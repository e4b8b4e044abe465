/*
 * Loads the repository's content once and checks the leaderboard page's tabs, the timings of the
 * game-over window and ranks panel, and the texts held by two score views. Texts are checked by
 * key only, through a set taken from the English localization file. Both the database and that set
 * are lazy statics shared by the tests, so the tests must only read them.
 */
using System.Reflection;
using Ovra.Content.Loading;
using Ovra.Content.Settings;
using Ovra.Leaderboard;
using Ovra.Localization;
using Ovra.UI.MainMenus;

namespace Ovra.Content.Tests.Validation;

/// <summary>The game-over window, ranks panel and leaderboard page settings: tabs in order, usable timings, every text in the English table.</summary>
public class MenuContentRules
{
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    /// <summary>
    /// Only the part before the first comma is kept, so commas and quotes in a text do no harm;
    /// this takes each entry to be one line with an unquoted key.
    /// </summary>
    private static readonly Lazy<HashSet<string>> EnglishKeys = new(() =>
        File.ReadAllText(Path.Combine(ContentFixture.RepositoryContent(), "StreamingAssets", "Localization", "Ovra Localization - EN.csv"))
            .Split('\n').Where(l => l.Length > 0).Select(l => l.Split(',')[0]).ToHashSet());

    [Fact]
    public void Leaderboard_tabs_hold_their_own_position_and_their_texts()
    {
        List<LeaderboardTabSetting> tabs = Content.Value.GetSingle<LeaderboardPageSettings>().Tabs;

        Assert.NotEmpty(tabs);
        for (int i = 0; i < tabs.Count; i++)
        {
            // Position and Index must agree: the tab at i = 1 has to carry index 1, so moving a
            // tab in the list means renumbering.
            Assert.True(tabs[i].Index == i, $"LeaderboardPageSettings tabs[{i}].index is {tabs[i].Index}: a tab's index is its position in the list");
            Assert.True(EnglishKeys.Value.Contains(tabs[i].Caption.Key), $"LeaderboardPageSettings tabs[{i}].caption '{tabs[i].Caption.Key}' is not in the English table");
            Assert.True(EnglishKeys.Value.Contains(tabs[i].Header.Key), $"LeaderboardPageSettings tabs[{i}].header '{tabs[i].Header.Key}' is not in the English table");
            if (tabs[i].Type is LeaderboardType.GlobalAroundPlayer or LeaderboardType.WeeklyGlobalAroundPlayer)
            {
                Assert.True(EnglishKeys.Value.Contains(tabs[i].TopHeader.Key), $"LeaderboardPageSettings tabs[{i}].topHeader '{tabs[i].TopHeader.Key}' is not in the English table: the switch to the top of the board needs its own header");
            }
        }
    }

    [Fact]
    public void Counting_fading_and_rotating_take_some_time_and_no_delay_is_negative()
    {
        var window = Content.Value.GetSingle<GameOverWindowSettings>();
        var ranks = Content.Value.GetSingle<CurrentRanksSettings>();

        // Durations must be strictly above 0, while the two delays may be exactly 0; NaN fails
        // each of these comparisons too.
        Assert.True(window.ScoreAnimationTime > 0f, "GameOverWindowSettings scoreAnimationTime must be above 0");
        Assert.True(window.RankDisplayTime > 0f, "GameOverWindowSettings rankDisplayTime must be above 0");
        Assert.True(window.LeaderboardFadeTime > 0f, "GameOverWindowSettings leaderboardFadeTime must be above 0");
        Assert.True(window.DelayBeforeScoreAnimation >= 0f, "GameOverWindowSettings delayBeforeScoreAnimation must not be negative");
        Assert.True(ranks.HighscoreAnimationCountDuration > 0f, "CurrentRanksSettings highscoreAnimationCountDuration must be above 0");
        Assert.True(ranks.HighscoreAnimationStartDelay >= 0f, "CurrentRanksSettings highscoreAnimationStartDelay must not be negative");
    }

    [Theory]
    [InlineData(typeof(GameOverWindow))]
    [InlineData(typeof(MainMenuLeaderboardPage))]
    public void Every_text_of_the_score_views_is_in_the_english_table(Type view)
    {
        object instance = Activator.CreateInstance(view)!;
        // Keys are read from a freshly built view, so what is checked is the value its constructor
        // and field initialisers give. Reflection finds the fields, private ones too, so a
        // LocalizedString instance field added to either view is covered without an edit here.
        foreach (FieldInfo field in view.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance).Where(f => f.FieldType == typeof(LocalizedString)))
        {
            string key = ((LocalizedString)field.GetValue(instance)!).Key;
            Assert.True(EnglishKeys.Value.Contains(key), $"{view.Name}.{field.Name} '{key}' is not in the English table");
        }
    }
}
