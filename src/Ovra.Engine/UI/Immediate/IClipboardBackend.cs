namespace Ovra.Engine.UI.Immediate;

/// <summary>The system clipboard as the window backend reaches it.</summary>
public interface IClipboardBackend
{
    string GetText();

    void SetText(string text);
}
