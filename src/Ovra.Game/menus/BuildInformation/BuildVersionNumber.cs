using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.BuildInformation;

/// <summary>Shows the short commit label ("#" and eight characters of the hash) from the build's version file.</summary>
public sealed class BuildVersionNumber : Component
{
    public const string FALLBACK_LABEL = "#d70b4e14";

    private const string SHA_KEY = "SHA";
    private const int MIN_SHA_LINE_LENGTH = 12;
    private const int HASH_START = 4;
    private const int HASH_LENGTH = 8;

    private Label? _text;
    private bool _loaded;

    public Label? Text { get => _text; set => _text = value; }

    /// <summary>The label for a version file's text, or for no file.</summary>
    public static string LabelFor(string? versionFileText)
    {
        if (versionFileText == null)
        {
            return FALLBACK_LABEL;
        }

        foreach (var line in versionFileText.Split('\n'))
        {
            if (line.StartsWith(SHA_KEY, StringComparison.Ordinal) && line.Length >= MIN_SHA_LINE_LENGTH)
            {
                return "#" + line.Substring(HASH_START, HASH_LENGTH);
            }
        }

        return FALLBACK_LABEL;
    }

    /// <summary>Fills the label once per component, when its page is entered.</summary>
    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        var label = LabelFor(WatermarkUI.ReadVersionFile());
        if (_text != null)
        {
            _text.Text = label;
        }
    }
}
