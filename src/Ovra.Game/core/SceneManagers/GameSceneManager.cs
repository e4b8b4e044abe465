using Ovra.Code.Core.Utility;
using Ovra.Core.Animation;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;

namespace Ovra.SceneManagers;

/// <summary>
/// The game scene's root. Holds the authored references the managers need and fixes their registration order,
/// which is also the order of every initialization step, every update pass and every destruction step.
/// </summary>
public sealed class GameSceneManager : RootManager
{
    private GuidManagerSettings? _guidManagerSettings;

    public GuidManagerSettings? GuidManagerSettings
    {
        get => _guidManagerSettings;
        set => _guidManagerSettings = value;
    }

    protected override IEnumerable<IManager>? RegisterManagers()
    {
        yield return new AnimationManager();
        yield return new GuidManager(_guidManagerSettings ?? throw new InvalidOperationException("GameSceneManager has no GuidManagerSettings."));
        yield return new MiscTrackerManager();
    }
}
