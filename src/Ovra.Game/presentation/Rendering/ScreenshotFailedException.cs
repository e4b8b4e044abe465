namespace Ovra.Core.Rendering;

/// <summary>A capture that could not deliver an image: no main camera rendered in time, or the read-back failed.</summary>
public sealed class ScreenshotFailedException : Exception
{
    public ScreenshotFailedException(string message)
        : base(message)
    {
    }
}
