using Ovra.Core.ManagerSystem;

namespace Ovra.Game.Tests.Core.ManagerSystem;

/// <summary>A root whose managers a test chooses.</summary>
public sealed class TestRoot : RootManager
{
    public Func<IEnumerable<IManager>?> Factory { get; set; } = () => null;

    protected override IEnumerable<IManager>? RegisterManagers() => Factory();
}
