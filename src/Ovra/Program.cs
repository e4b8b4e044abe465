using Ovra.Content.Hosting;

namespace Ovra.App;

/// <summary>The player's game: composes it in a window and runs it. It takes no options.</summary>
public static class Program
{
    private const string USAGE = "Usage: Ovra\n  The game takes no options; it keeps its data in the player's data folder.";

    // The exit code of a start with arguments the game does not take.
    private const int USAGE_EXIT_CODE = 2;

    public static int Main(string[] args)
    {
        if (args.Length > 0)
        {
            // Refused before any window opens, so a scripted test step can never reach a player's game.
            Console.Error.WriteLine($"Unknown argument '{args[0]}'.");
            Console.Error.WriteLine(USAGE);
            return USAGE_EXIT_CODE;
        }

        return GameLaunch.Guarded(static () => GameLaunch.Run());
    }
}
