/*
 * Does its work in the constructor, which keeps the settings in a static field that outlives the
 * instance and gives each quality level its pipeline. Nothing here passes the pipelines on again,
 * so swapping one in the settings later does not reach the levels.
 */
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Rendering;

namespace Ovra.Quality;

/// <summary>Hands the quality levels their pipeline assets; the display settings choose the level.</summary>
public sealed class QualityManager : IManager
{
    private static QualityManagerSettings? _qualityManagerSettings;

    public QualityManager(QualityManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _qualityManagerSettings = settings;
        for (int level = 0; level < QualityLevels.COUNT; level++)
        {
            QualityLevels.SetPipeline(level, settings.GetPipeline(level));
        }
    }

    public static QualityManagerSettings? Settings => _qualityManagerSettings;

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }
}
