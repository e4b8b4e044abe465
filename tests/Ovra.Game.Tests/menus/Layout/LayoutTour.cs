using Ovra.Core.SaveLoad;
using Ovra.Engine.Platform;
using Ovra.Localization;
using Ovra.UI.General;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>
/// Walks the booted game's interface through the layout matrix: for each state the test opens, every size, scale and
/// language in turn, and collects what the inspector finds. The game is left in English at 1280x720, scale 1.
/// </summary>
internal sealed class LayoutTour(TestGame.TestGame game)
{
    private const int LANGUAGE_FRAMES = 120;

    // Long enough for fitters that ease to a new size and texts that re-measure.
    private const int SETTLE_FRAMES = 20;
    private const int RESIZE_FRAMES = 3;
    private const int HOVER_FRAMES = 12;

    private readonly List<LayoutViolation> _violations = new();

    /// <summary>
    /// Looks at the interface in every case of the matrix; <paramref name="enter"/> runs after each language switch,
    /// <paramref name="arrange"/> after each change of size or scale (a pointer that hovers an element follows it).
    /// </summary>
    public void Check(string state, Action? enter = null, Action? arrange = null)
    {
        string? language = null;
        foreach ((string code, int width, int height, float scale) in LayoutMatrix.Cases())
        {
            if (code != language)
            {
                Switch(code);
                language = code;
                enter?.Invoke();
                game.Run(SETTLE_FRAMES);
            }

            Resize(width, height, scale);
            if (arrange != null)
            {
                arrange();
                game.Run(HOVER_FRAMES);
            }

            LayoutInspector.Inspect(new LayoutCase(state, width, height, scale, code), _violations);
        }

        Switch("EN");
        Resize(1280, 720, 1f);
        enter?.Invoke();
        game.Run(SETTLE_FRAMES);
    }

    /// <summary>Fails with every violation seen, one a line, the same element and rule listed once with its first case.</summary>
    public void AssertClean()
    {
        var distinct = _violations.GroupBy(v => (v.Rule, v.Path)).Select(Summary).ToList();
        Assert.True(distinct.Count == 0, distinct.Count + " layout violations:\n" + string.Join("\n", distinct));
    }

    // The first case in full, then where else it was seen.
    private static string Summary(IGrouping<(string Rule, string Path), LayoutViolation> group)
    {
        if (group.Count() == 1)
        {
            return group.First().ToString();
        }

        string sizes = string.Join(", ", group.Select(v => v.Case.Width + "x" + v.Case.Height).Distinct());
        string scales = string.Join(", ", group.Select(v => v.Case.Scale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)).Distinct());
        string languages = string.Join(", ", group.Select(v => v.Case.Language).Distinct());
        return $"{group.First()} (and {group.Count() - 1} more: sizes {sizes}; scales {scales}; languages {languages})";
    }

    private void Switch(string code)
    {
        if (LocalizationHandler.LoadedLanguageCode == code)
        {
            return;
        }

        game.OnMainLoop(() => LocalizationHandler.ChangeLanguage(code));
        game.Host.RunUntil(() => LocalizationHandler.LoadedLanguageCode == code, LANGUAGE_FRAMES, code + " loaded");
    }

    private void Resize(int width, int height, float scale)
    {
        float current = PlayerPreferences.GetFloat(UIManager.USER_UI_SCALE_KEY, UIManager.DEFAULT_UI_SCALE);
        bool changed = Screen.Width != width || Screen.Height != height || current != scale;
        game.Devices.ScreenWidth = width;
        game.Devices.ScreenHeight = height;
        if (current != scale)
        {
            game.OnMainLoop(() => UIManager.ChangeUIScale(scale));
        }

        game.Run(changed ? RESIZE_FRAMES : 1);
    }
}
