using Ovra.Buildings;
using Ovra.Core.ManagerSystem;

namespace Ovra.Sandbox;

/// <summary>The sandbox mode's own features; registered in every game, working only in sandbox games.</summary>
public sealed class SandboxManager : IManager
{
    private readonly Dictionary<BuildingSetting, int> _lastUsedVariance = new();

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy()
    {
        _lastUsedVariance.Clear();
        return null;
    }

    public void Update()
    {
    }

    /// <summary>The art variant last picked for this type in this game.</summary>
    public bool TryToGetLastUsedVariance(BuildingSetting setting, out int variance) => _lastUsedVariance.TryGetValue(setting, out variance);

    public void SetLastUsedVariance(BuildingSetting setting, int variance) => _lastUsedVariance[setting] = variance;
}
