namespace Ovra.EndToEnd.Tests;

/// <summary>Tests that open the real window share one display and never run side by side.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string NAME = "Window";
}
