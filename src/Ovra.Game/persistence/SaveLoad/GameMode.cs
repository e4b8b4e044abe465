/*
 * Names the game modes by the numbers that saves store, so renumbering would misread existing
 * files.
 */
namespace Ovra.Core;

public enum GameMode
{
    Highscore = 0,
    Sandbox = 1,
}
