namespace Ovra.Core.SaveLoad;

/// <summary>Captures the game camera's current view as a JPEG, for the thumbnail of a save.</summary>
public interface IScreenshotService
{
    Task<byte[]> TakeScreenshotAsyncJPG(int width, int height);
}
