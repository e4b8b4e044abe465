using System.Globalization;
using System.Text;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.BuildInformation;

/// <summary>
/// The developer watermark: build time, short hash, build parameters and branch, read from the version file that
/// the build writes under the streaming-assets folder.
/// </summary>
public sealed class WatermarkUI : Component
{
    public const int ShortCommitCharacterCount = 8;

    public const string DIGIT_COLOR = "abffe5";

    public const string DEFAULT_GIT_HASH = "#00000000";

    private const string TIMESTAMP_KEY = "TIMESTAMP";
    private const string SHA_KEY = "SHA";
    private const string PARAMS_NAME_KEY = "PARAMS_NAME";
    private const string REF_KEY = "REF";
    private const string TARGET_KEY = "TARGET";

    private Label? _guiText;
    private Canvas? _rootCanvas;
    private string? _displayText;

    private static string? _gitHash;

    /// <summary>
    /// The short hash as built, with colour tags; read from the version file at first use when no watermark has
    /// read it yet, and <see cref="DEFAULT_GIT_HASH"/> when the build wrote no hash.
    /// </summary>
    public static string GitHash => _gitHash ??= ReadGitHash();

    /// <summary>The last watermark text built.</summary>
    public static string CurrentText { get; private set; } = string.Empty;

    public static WatermarkUI? Instance { get; private set; }

    public static string PathToDirectory => "/Watermark";

    public static string PathToVersionFile => PathToDirectory + "/Version.txt";

    public Label? GuiText { get => _guiText; set => _guiText = value; }

    public Canvas? RootCanvas => _rootCanvas;

    /// <summary>The version file's text, or none when there is no readable file.</summary>
    public static string? ReadVersionFile()
    {
        var path = Application.StreamingAssetsPath + PathToVersionFile;
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException e)
        {
            Log.Warning($"The version file {path} cannot be read: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"The version file {path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The value of a key: the rest of the first line that begins with it, after the key and one separator; none
    /// when no line begins with the key.
    /// </summary>
    public static string? FindValue(string text, string key)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.StartsWith(key, StringComparison.Ordinal))
            {
                return line.Length > key.Length ? line[(key.Length + 1)..] : string.Empty;
            }
        }

        return null;
    }

    /// <summary>The first characters of the hash, each digit wrapped in the digit colour.</summary>
    public static string ShortHash(string sha)
    {
        var builder = new StringBuilder();
        var count = Math.Min(ShortCommitCharacterCount, sha.Length);
        for (var i = 0; i < count; i++)
        {
            var c = sha[i];
            if (char.IsAsciiDigit(c))
            {
                builder.Append("<color=#").Append(DIGIT_COLOR).Append('>').Append(c).Append("</color>");
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    /// <summary>The watermark text of a version file, and its short hash when the file names one.</summary>
    public static string BuildText(string text, out string? shortHash)
    {
        var builder = new StringBuilder();
        var timestamp = FindValue(text, TIMESTAMP_KEY);
        if (timestamp != null
            && DateTime.TryParse(timestamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time))
        {
            builder.Append(time.ToString("u", CultureInfo.InvariantCulture)).Append(' ');
        }

        var sha = FindValue(text, SHA_KEY);
        shortHash = sha != null ? ShortHash(sha) : null;
        if (shortHash != null)
        {
            builder.Append(shortHash).Append(' ');
        }

        builder.Append(FindValue(text, PARAMS_NAME_KEY));
        var reference = FindValue(text, REF_KEY);
        if (reference != null)
        {
            builder.Append('\n').Append(reference);
            var target = FindValue(text, TARGET_KEY);
            if (target != null)
            {
                builder.Append(" ==> ").Append(target);
            }
        }

        return builder.ToString();
    }

    public void BranchInfo()
    {
        var text = ReadVersionFile();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        _displayText = BuildText(text, out var shortHash);
        if (shortHash != null)
        {
            _gitHash = shortHash;
        }

        FinalText();
    }

    /// <summary>Forgets the hash read, as at the start of the process (tests).</summary>
    internal static void ResetStatics() => _gitHash = null;

    public void FinalText()
    {
        CurrentText = _displayText ?? string.Empty;
        if (_guiText != null)
        {
            _guiText.Text = string.Empty;
        }
    }

    private static string ReadGitHash()
    {
        var text = ReadVersionFile();
        var sha = text == null ? null : FindValue(text, SHA_KEY);
        return string.IsNullOrEmpty(sha) ? DEFAULT_GIT_HASH : ShortHash(sha);
    }

    protected override void OnCreated()
    {
        _rootCanvas = SceneObject.GetComponent<Canvas>();
        Instance ??= this;
        BranchInfo();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
