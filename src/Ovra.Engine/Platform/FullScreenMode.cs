/*
 * Window modes that Screen.SetResolution stores and queues in PendingResolution; Screen starts
 * Windowed.
 */
namespace Ovra.Engine.Platform;

public enum FullScreenMode
{
    Windowed = 0,
    FullScreenWindow = 1,
    ExclusiveFullScreen = 2,
}
