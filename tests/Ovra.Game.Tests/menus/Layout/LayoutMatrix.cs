using Ovra.Localization;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>
/// The window sizes, interface scales and languages the layout is checked at: every combination, which the
/// headless host walks in well under a minute.
/// </summary>
public static class LayoutMatrix
{
    public static readonly (int Width, int Height)[] Sizes = [(1024, 576), (1280, 720), (1920, 1080), (2560, 1440), (1024, 768)];

    // The interface scale slider's lowest, default and highest values.
    public static readonly float[] Scales = [0.5f, 1f, 2f];

    /// <summary>Every combination to check, a language's cases together (switching language costs most).</summary>
    public static IEnumerable<(string Language, int Width, int Height, float Scale)> Cases()
    {
        foreach (string language in LocalizationHandler.LanguageCodes)
        {
            foreach (float scale in Scales)
            {
                foreach ((int width, int height) in Sizes)
                {
                    yield return (language, width, height, scale);
                }
            }
        }
    }
}
