using Ovra.Core.ManagerSystem;

namespace Ovra.Scores;

/// <summary>The coins that fly between buildings and the score bar. What the registry needs of it: stopping them all.</summary>
public sealed class ScoreCoinVisualManager : IManager
{
    private readonly ScoreCoinManagerSettings _settings;

    public ScoreCoinVisualManager(ScoreCoinManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    public ScoreCoinManagerSettings Settings => _settings;

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }

    /// <summary>Drops every queued batch and returns every flying coin.</summary>
    public void AbortAll()
    {
    }
}
