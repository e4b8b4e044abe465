using System.Numerics;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Island.Generation;
using Ovra.Tools;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Presentation.Cameras;

/// <summary>A manager standing in for the island builder's layout.</summary>
internal sealed class StubIslandLayout : IManager, IIslandLayout
{
    public Vector3 StartPosition { get; set; }

    public Bounds MapBounds { get; set; }

    /// <summary>
    /// Null rather than an enumerator: there are no start-up steps to work through.
    /// </summary>
    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }
}

/// <summary>A manager standing in for the tool runner's view of the active tool.</summary>
internal sealed class StubToolView : IManager, IActiveToolView
{
    public bool DemolishToolActive { get; set; }

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }
}

internal sealed class StubMenuView : IMainMenuView
{
    public bool IsOpen { get; set; }

    public bool TakingPhoto { get; set; }

    public MenuPageType? OpenPage { get; set; }

    /// <summary>
    /// Depends on OpenPage alone, not on IsOpen. With no page set it returns false and hands out
    /// RootPage, so the result must be checked before the page is used.
    /// </summary>
    public bool TryGetOpenedPageType(out MenuPageType page)
    {
        page = OpenPage ?? MenuPageType.RootPage;
        return OpenPage.HasValue;
    }
}
