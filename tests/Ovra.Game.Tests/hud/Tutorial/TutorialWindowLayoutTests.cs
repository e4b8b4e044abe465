/*
 * Boots the whole game, opens a building pack so the toolbar has buttons, and then checks where
 * the tutorial window lands. For each screen size and each tooltip situation, Show sets the
 * interface up, the placed highscore entries are opened in turn, and Hide puts the tooltips away
 * again. The window's screen bounds are compared with the screen edges and with the rectangles
 * that Guarded yields. Misplacements are collected as text instead of failing at once, so one run
 * reports several of them.
 */
using Ovra.BuildingRewards;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.BuildingBar;
using Ovra.UI.Scoring;
using Ovra.UI.Tutorial;

namespace Ovra.Game.Tests.Hud.Tutorial;

/// <summary>Every tutorial step's window in the booted game, at the window sizes a desktop player uses, beside the interface it talks about.</summary>
public sealed class TutorialWindowLayoutTests
{
    /// <summary>
    /// Frames given to windows and tooltips to come to rest before anything is measured.
    /// </summary>
    private const int SETTLE_FRAMES = 40;

    /// <summary>
    /// All four are 16:9, so they vary the scale of the interface and not its aspect ratio.
    /// </summary>
    private static readonly (int Width, int Height)[] Sizes = [(1024, 576), (1280, 720), (1920, 1080), (2560, 1440)];

    /// <summary>
    /// Looked up on each use, so no reference is held across a change of managers.
    /// </summary>
    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    [GameFact]
    public void A_step_window_stays_inside_the_screen_and_off_the_toolbar_its_badges_the_tooltips_the_score_bar_and_the_ring()
    {
        using TestGame.TestGame game = TestGame.TestGame.Boot();
        game.Click("Building Pack Button");
        game.Click(BuildingPackWindowBuilder.SLOT_NAME + 0);
        game.Run(SETTLE_FRAMES);
        Assert.NotEmpty(Toolbar.BuildingButtons);

        TutorialWindow window = RootManager.GetManager<TutorialManager>().Window!;
        // Entries without a header open no window, and entries without a position stay where the
        // last one was put, so neither has a placement of its own to check.
        TutorialEntry[] entries = GameContent.Database.GetSingle<TutorialManagerSettings>().HighscoreEntries
            .Where(static e => !string.IsNullOrEmpty(e.HeaderText.Key) && e.WindowPosition != null)
            .ToArray();
        var faults = new List<string>();
        foreach ((int width, int height) in Sizes)
        {
            game.Devices.ScreenWidth = width;
            game.Devices.ScreenHeight = height;
            game.Run(2);
            // Four sizes times four situations give 16 passes over the entries. "nothing" matches
            // no case in Show, which then only lets frames pass.
            foreach (string situation in new[] { "nothing", "building tooltip", "pack tooltip", "boon pack tooltip" })
            {
                Show(game, situation);
                foreach (TutorialEntry entry in entries)
                {
                    game.OnMainLoop(() => window.Open(entry));
                    // Placement is repeated with a frame after each call, because the layout it
                    // depends on may still be settling after the size, the tooltip or the entry's
                    // text changed.
                    for (int i = 0; i < 3; i++)
                    {
                        game.OnMainLoop(window.SetPosition);
                        game.Run(1);
                    }

                    Rect panel = window._parentRectTransform!.ScreenBounds;
                    string at = $"{width}×{height}, {situation}, {entry.Name}: the window {panel}";
                    // Touching an edge is allowed: at 1280×720 a panel with XMax 1280 passes and
                    // one with 1280.5 is a fault.
                    if (panel.XMin < 0f || panel.YMin < 0f || panel.XMax > width || panel.YMax > height)
                    {
                        faults.Add(at + " leaves the screen");
                    }

                    foreach ((string name, Rect area) in Guarded())
                    {
                        if (panel.Overlaps(area))
                        {
                            faults.Add(at + " covers " + name + " " + area);
                        }
                    }
                }

                Hide(game);
            }
        }

        // The window is cleaned up before the assertions, so this happens even when faults were
        // found.
        game.OnMainLoop(window.Cleanup);
        // Only the first 20 faults are printed, though a single one is enough to fail.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Brings up one tooltip at most. Interface calls go through the main loop, and the frames run
    /// afterwards let the tooltip take its final size.
    /// </summary>
    private static void Show(TestGame.TestGame game, string situation)
    {
        switch (situation)
        {
            case "building tooltip":
                game.OnMainLoop(() => Toolbar._buildingTooltip!.Show(Toolbar.BuildingButtons[0].BuildSetting));
                break;
            case "pack tooltip":
                game.OnMainLoop(Toolbar.ForceAddBuildingPackButtonTooltip);
                break;
            case "boon pack tooltip":
                game.OnMainLoop(Toolbar.ForceAddBurnPackButtonTooltip);
                break;
        }

        game.Run(SETTLE_FRAMES);
    }

    /// <summary>
    /// Undoes both forced pack tooltips and the building tooltip whichever was shown, so the next
    /// situation starts from a bare toolbar.
    /// </summary>
    private static void Hide(TestGame.TestGame game)
    {
        game.OnMainLoop(() =>
        {
            Toolbar.UnForceTooltip();
            Toolbar._buildingTooltip!.Hide();
        });
        game.Run(SETTLE_FRAMES);
    }

    /// <summary>The shown bar, each shown part of it (buttons, count badges), the shown tooltip faces, the score bar and the ring.</summary>
    private static IEnumerable<(string Name, Rect Area)> Guarded()
    {
        // Yields lazily, so each area is measured as the caller reaches it. The toolbar is taken
        // part by part because a badge or button can stick out of the bar's own rectangle.
        var parts = new List<RectTransform>();
        Toolbar._barTransform!.SceneObject.GetComponentsInChildren(parts);
        foreach (RectTransform part in parts)
        {
            if (Visible(part, out Rect area))
            {
                yield return ("the toolbar's " + part.SceneObject.Name, area);
            }
        }

        var faces = new SceneObject?[]
        {
            Toolbar._buildingTooltip!.SimpleTooltipParent, Toolbar._buildingTooltip.AdvancedTooltipParent, Toolbar._basicTooltip!.Parent,
            Toolbar._burnCardTooltip!.SimpleTooltipParent, Toolbar._burnCardTooltip.AdvancedTooltipParent,
        };
        foreach (SceneObject? face in faces)
        {
            // A tooltip has a simple and an advanced face; faces that are missing, hidden or
            // without a RectTransform are skipped.
            if (face?.GetComponent<RectTransform>() is { } rect && Visible(rect, out Rect area))
            {
                yield return ("the tooltip " + face.Name, area);
            }
        }

        RectTransform score = TestGame.TestGame.Find<GlobalAndPackScoringUI>().Parent!.GetComponent<RectTransform>()!;
        if (Visible(score, out Rect scoreArea))
        {
            yield return ("the score bar", scoreArea);
        }

        Transform ringHolder = TestGame.TestGame.Find<IslandScoringUI>().Transform;
        // The ring is found by its name among the direct children, so renaming that object would
        // silently drop it from the check.
        for (int i = 0; i < ringHolder.ChildCount; i++)
        {
            if (ringHolder.GetChild(i).SceneObject is { Name: "Ring" } ring && Visible(ring.GetComponent<RectTransform>()!, out Rect ringArea))
            {
                yield return ("the ring", ringArea);
            }
        }
    }

    /// <summary>
    /// Requires at least one unit in both directions, so collapsed elements cannot count as
    /// covered. The area is set even when the result is false.
    /// </summary>
    private static bool Visible(RectTransform rect, out Rect area)
    {
        area = rect.ScreenBounds;
        return rect.IsShown && area.Width >= 1f && area.Height >= 1f;
    }
}
