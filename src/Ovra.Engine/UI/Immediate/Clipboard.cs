namespace Ovra.Engine.UI.Immediate;

/// <summary>Clipboard text; in memory until a window backend installs the system clipboard.</summary>
public static class Clipboard
{
    private static string _memory = string.Empty;

    public static IClipboardBackend? Backend { get; set; }

    public static string Text
    {
        get => Backend?.GetText() ?? _memory;
        set
        {
            value ??= string.Empty;
            if (Backend != null)
            {
                Backend.SetText(value);
            }
            else
            {
                _memory = value;
            }
        }
    }
}
