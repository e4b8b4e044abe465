/*
 * Finds the input action file by walking up from the test's output folder and loads it, so tests
 * use the game's real bindings.
 */
using Ovra.Engine.Input;

namespace Ovra.Game.Tests.Presentation;

/// <summary>The authored action asset, read from the repository's content folder.</summary>
internal static class GameInputAsset
{
    public const string RELATIVE_PATH = "content/input/OvraInputActions.json";

    public static string FilePath
    {
        get
        {
            // Ends at the drive's root, whose parent is null; the nearest folder holding the file
            // wins.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, RELATIVE_PATH);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }

            throw new FileNotFoundException("The authored input actions were not found above the test folder.", RELATIVE_PATH);
        }
    }

    public static InputActionAsset Load() => InputActionAsset.Load(FilePath);
}
