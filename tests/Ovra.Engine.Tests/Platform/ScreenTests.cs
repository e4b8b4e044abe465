/*
 * Checks that Screen.SetResolution falls back to the current size when either dimension is zero or
 * negative.
 */
using Ovra.Engine.Platform;

namespace Ovra.Engine.Tests.Platform;

public sealed class ScreenTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 600)]
    [InlineData(800, 0)]
    public void A_request_for_a_size_of_nothing_keeps_the_window_s_size_and_changes_only_the_mode(int width, int height)
    {
        Screen.SetSize(1100, 620);

        Screen.SetResolution(width, height, FullScreenMode.FullScreenWindow);

        Assert.Equal((1100, 620, FullScreenMode.FullScreenWindow), Screen.PendingResolution);
        // Screen is static, so its state is reset for later tests.
        Screen.PendingResolution = null;
        Screen.SetSize(1280, 720);
    }
}
