/*
 * Shows a loading screen sixty times with a seeded random generator and checks that no tip follows
 * itself and that each tip turns up. Static loading-screen state and player preferences are reset
 * around each case, so one case cannot influence the next.
 */
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;

namespace Ovra.Game.Tests.Menus.LoadingScreens;

public sealed class LoadingTipTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LoadingTipTests()
    {
        UI.LoadingScreens.LoadingScreen.ResetStatics();
        PlayerPreferences.Reset();
    }

    public void Dispose()
    {
        _host.Dispose();
        UI.LoadingScreens.LoadingScreen.ResetStatics();
        PlayerPreferences.Reset();
    }

    [Theory]
    [InlineData(2, 1, 7)]
    [InlineData(3, 2, 11)]
    public void Tips_drawn_at_random_never_repeat_the_previous_one_and_all_come_up(int generic, int pc, int seed)
    {
        // Seeding before the draws makes the sequence repeatable, so a case cannot fail by chance.
        GlobalRandom.InitState(seed);
        var canvas = new SceneObject("Loading").AddComponent<Canvas>();
        var screen = canvas.SceneObject.AddComponent<UI.LoadingScreens.LoadingScreen>();
        screen._canvas = canvas;
        screen._genericTips = Enumerable.Range(0, generic).Select(i => new LocalizedString("generic_" + i)).ToArray();
        screen._pcTips = Enumerable.Range(0, pc).Select(i => new LocalizedString("pc_" + i)).ToArray();
        _host.Step();

        var seen = new HashSet<int>();
        // No tip has the index -1, so the first draw passes the comparison.
        var previous = -1;
        for (var i = 0; i < 60; i++)
        {
            screen.Show(true, true);
            Assert.NotEqual(previous, screen.CurrentTip);
            previous = screen.CurrentTip;
            seen.Add(previous);
        }

        // Generic and PC tips share one index range: 2 generic and 1 PC tip must give 3 different
        // values.
        Assert.Equal(generic + pc, seen.Count);
    }
}
