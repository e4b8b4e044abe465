using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;

namespace Ovra.Benchmarks;

/// <summary>
/// Steps a headless host until the managers have started or shut down. A root that ends in Error or a start that
/// runs out of frames fails the set-up with the root's state and the logged errors, so a broken benchmark stops
/// at once instead of spinning.
/// </summary>
internal static class ManagerFrames
{
    public static int UntilInitialized(HeadlessHost host, int maxFrames) => Until(host, static () => RootManager.IsInitialized, maxFrames, "start");

    public static int UntilDestroyed(HeadlessHost host, int maxFrames) => Until(host, static () => RootManager.IsDestroyed, maxFrames, "shut down");

    private static int Until(HeadlessHost host, Func<bool> done, int maxFrames, string what)
    {
        for (var frames = 0; frames <= maxFrames; frames++)
        {
            if (done())
            {
                return frames;
            }

            if (RootManager.CurrentState == ManagerState.Error)
            {
                throw new InvalidOperationException($"The managers did not {what}: the root is in Error. {string.Join(" | ", host.Errors)}");
            }

            host.Step();
        }

        throw new TimeoutException($"The managers did not {what} within {maxFrames} frames (state {RootManager.CurrentState}). {string.Join(" | ", host.Errors)}");
    }
}
