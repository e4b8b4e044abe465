using Xunit.Sdk;

namespace Ovra.Game.Tests.TestGame;

/// <summary>A fact on a booted game: when it fails, the game it used is not reused.</summary>
[XunitTestCaseDiscoverer("Ovra.Game.Tests.TestGame.GameFactDiscoverer", "Ovra.Game.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class GameFactAttribute : FactAttribute
{
}
