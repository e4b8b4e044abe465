/*
 * Builds the score bar from the real content in a headless window of a given size and compares the
 * screen rectangles of its parts. The global state is reset before the host is made and again at
 * the end, as the bar is built without any managers.
 */
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Content.Sound;
using Ovra.Core;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.Scoring;

namespace Ovra.Game.Tests.Hud;

/// <summary>The score bar as the game scene builds it, laid out in narrow and wide windows.</summary>
public sealed class ScoreBarLayoutTests
{
    [Theory]
    [InlineData(900, 506)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_score_digits_stand_beside_the_coin_and_the_bar_stays_inside_the_window(int width, int height)
    {
        GameState.Reset();
        // The process id keeps test processes running side by side out of each other's data
        // folder.
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, DataPath = Path.Combine(Path.GetTempPath(), "ovra-bar-layout-" + System.Environment.ProcessId) });
        AssetDatabase database = AssetDatabase.Load(ScoreBarSceneTests.RepositoryContent());
        var canvas = new SceneObject("Interface").AddComponent<Canvas>();
        GlobalAndPackScoringUI bar = HudBuilder.Build(canvas.Transform, database, GameAudio.Build(SoundBank.Shared));
        // No score manager runs here to show the bar, so its parent is activated by hand.
        bar.Parent!.SetActive(true);
        bar.GlobalScoreText!.Text = "99999";
        // The layout needs frames to take in the new text before its rectangles are read.
        host.Step(2);

        Rect panel = bar.Parent.GetComponent<RectTransform>()!.ScreenBounds;
        Rect coin = bar.ScoreWheelEffectTarget!.GetComponent<RectTransform>()!.ScreenBounds;
        Rect digits = bar.GlobalScoreText.SceneObject.GetComponent<RectTransform>()!.ScreenBounds;
        Rect pack = bar.CurrentPackScoreText!.SceneObject.GetComponent<RectTransform>()!.ScreenBounds;

        Assert.True(panel.XMin >= 0f && panel.XMax <= width && panel.YMin >= 0f && panel.YMax <= height, $"the bar {panel} leaves the {width}×{height} window");
        Assert.True(digits.XMin >= coin.XMax, $"the digits {digits} start over the coin {coin}");
        // Measures the text's preferred width, because the rectangle around it need not be as wide
        // as the five digits.
        Assert.True(digits.XMin + bar.GlobalScoreText.PreferredWidth <= pack.XMin, $"five digits run from {digits.XMin} past the pack scores at {pack.XMin}");
        GameState.Reset();
    }
}
