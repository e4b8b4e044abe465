namespace Ovra.Engine.UI;

/// <summary>The named styles labels and the style tag refer to: "Normal", "Bold" and "Black" to begin with.</summary>
public static class TextStyleSheet
{
    private static readonly Dictionary<string, TextStyle> Styles = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Normal"] = new TextStyle("Normal", FontWeight.Regular),
        ["Bold"] = new TextStyle("Bold", FontWeight.Bold),
        ["Black"] = new TextStyle("Black", FontWeight.Black),
    };

    public static void Add(TextStyle style) => Styles[style.Name] = style;

    /// <summary>The style of that name, or "Normal" when there is none.</summary>
    public static TextStyle Get(string? name) => name != null && Styles.TryGetValue(name, out var s) ? s : Styles["Normal"];
}
