namespace Ovra.EndToEnd.Tests;

public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_failure()
    {
        var data = Path.Combine(Path.GetTempPath(), "ovra-e2e-nodisplay-" + System.Environment.ProcessId);
        try
        {
            var (exitCode, output, errors) = GameProcess.Run(
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["OVRA_DATA_DIR"] = data },
                "--frames", "1");

            Assert.True(exitCode != 0, $"Exit code 0 without a display.\n{output}");
            Assert.Contains("No display is available", errors, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }
}
