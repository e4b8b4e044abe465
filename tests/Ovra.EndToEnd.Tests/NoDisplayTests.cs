/*
 * Starts either executable with both display variables set to null and expects a failing exit code
 * and a readable message on the error stream, not just a crash.
 */
namespace Ovra.EndToEnd.Tests;

public sealed class NoDisplayTests
{
    // The player's game as the player starts it, and the test host as the window tests start it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_display_the_game_says_so_and_exits_with_failure(bool player)
    {
        var data = Path.Combine(Path.GetTempPath(), "ovra-e2e-nodisplay-" + System.Environment.ProcessId);
        try
        {
            var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["OVRA_DATA_DIR"] = data };
            var (exitCode, output, errors) = player ? GameProcess.RunPlayerGame(environment) : GameProcess.Run(environment, "--frames", "1");

            Assert.True(exitCode != 0, $"Exit code 0 without a display.\n{output}");
            Assert.Contains("No display is available", errors, StringComparison.Ordinal);
        }
        finally
        {
            // The test only names this folder and never creates it, so it may not exist when the
            // game stops early, and deleting a missing folder would throw.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }
}
