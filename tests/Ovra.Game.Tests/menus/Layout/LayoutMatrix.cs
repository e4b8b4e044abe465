using Ovra.Localization;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>
/// The window sizes, interface scales and languages the layout is checked at. CI checks every size and scale in
/// English, Japanese, Russian and German and every language at 1280x720 at the default scale; set OVRA_LAYOUT_FULL=1
/// to check every combination.
/// </summary>
public static class LayoutMatrix
{
    public const string FULL_VARIABLE = "OVRA_LAYOUT_FULL";

    public static readonly (int Width, int Height)[] Sizes = [(1024, 576), (1280, 720), (1920, 1080), (2560, 1440), (1024, 768)];

    // The interface scale slider's lowest, default and highest values.
    public static readonly float[] Scales = [0.5f, 1f, 2f];

    private static readonly string[] Wide = ["EN", "JA", "RU", "DE"];

    public static bool Full => System.Environment.GetEnvironmentVariable(FULL_VARIABLE) == "1";

    /// <summary>Every combination to check, a language's cases together (switching language costs most).</summary>
    public static IEnumerable<(string Language, int Width, int Height, float Scale)> Cases()
    {
        foreach (string language in LocalizationHandler.LanguageCodes)
        {
            bool every = Full || Wide.Contains(language);
            foreach (float scale in Scales)
            {
                foreach ((int width, int height) in Sizes)
                {
                    if (every || (scale == 1f && (width, height) == (1280, 720)))
                    {
                        yield return (language, width, height, scale);
                    }
                }
            }
        }
    }
}
