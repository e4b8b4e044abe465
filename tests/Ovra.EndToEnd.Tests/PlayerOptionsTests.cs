namespace Ovra.EndToEnd.Tests;

/// <summary>
/// The player's game takes no options: the test host's scripted ones, given to it, are refused with the usage before
/// anything starts. The runs have no display, so a game that went on would fail to open its window instead.
/// </summary>
public sealed class PlayerOptionsTests
{
    private const int USAGE_EXIT_CODE = 2;

    [Theory]
    [InlineData("--add-score", "100@+1")]
    [InlineData("--score", "100@1")]
    [InlineData("--game-over", "100@1")]
    [InlineData("--boon-card", "BoonCard_Spirit@1")]
    [InlineData("--building", "House@1")]
    [InlineData("--island", "Grass:0.5@1")]
    [InlineData("--stand", "House@1")]
    [InlineData("--type", "abc@1")]
    [InlineData("--measure", "House,Tower@1")]
    [InlineData("--press", "Space@1")]
    [InlineData("--click", "PlayButton@1")]
    [InlineData("--drag", "Left:0.5,0.5:+0.1,0@1")]
    [InlineData("--tap", "Left:0.5,0.5@1")]
    [InlineData("--hold", "W:10@1")]
    [InlineData("--capture-at", "shot.png@1")]
    [InlineData("--report", "preview@1")]
    [InlineData("--await", "go@1")]
    [InlineData("--serve", "questions@1")]
    [InlineData("--frames", "10")]
    [InlineData("--capture", "shot.png")]
    [InlineData("--render-check", "checks")]
    [InlineData("--look-check", "checks")]
    [InlineData("--wall-check", "checks")]
    [InlineData("--text-check", "checks")]
    [InlineData("--atlas-check", "checks")]
    [InlineData("--wait-playing")]
    [InlineData("--exit-when-done")]
    [InlineData("--no-such-option")]
    [InlineData("play")]
    public void A_test_option_or_an_unknown_one_is_refused_before_the_game_starts(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("ovra-e2e-player-options-").FullName;
        try
        {
            var (exitCode, output, errors) = GameProcess.RunPlayerGame(
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["OVRA_DATA_DIR"] = data }, args);

            Assert.True(exitCode == USAGE_EXIT_CODE, $"Exit code {exitCode} for {string.Join(' ', args)}.\n{output}\n{errors}");
            Assert.Contains($"Unknown argument '{args[0]}'.", errors, StringComparison.Ordinal);
            Assert.Contains("Usage: Ovra", errors, StringComparison.Ordinal);
            // Nothing started: the game writes its log as soon as it runs.
            Assert.False(Directory.Exists(Path.Combine(data, "Logs")), "The game started and wrote its log.");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
