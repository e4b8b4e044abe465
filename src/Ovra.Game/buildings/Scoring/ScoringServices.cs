using Ovra.Core.ManagerSystem;

namespace Ovra.Buildings;

/// <summary>
/// Finds the managers that answer the scoring's questions about spirits and sacred rocks. Each game start makes a
/// new manager list, so the answer is looked up again only when the list changes.
/// </summary>
internal static class ScoringServices
{
    private static IReadOnlyList<IManager>? _managers;
    private static ISpiritScoring? _spirits;
    private static ISacredRockScoring? _sacredRocks;

    public static ISpiritScoring? Spirits
    {
        get
        {
            Refresh();
            return _spirits;
        }
    }

    public static ISacredRockScoring? SacredRocks
    {
        get
        {
            Refresh();
            return _sacredRocks;
        }
    }

    private static void Refresh()
    {
        IReadOnlyList<IManager> managers = RootManager.CurrentManagers;
        if (ReferenceEquals(managers, _managers))
        {
            return;
        }

        _managers = managers;
        _spirits = null;
        _sacredRocks = null;
        for (int i = 0; i < managers.Count; i++)
        {
            _spirits ??= managers[i] as ISpiritScoring;
            _sacredRocks ??= managers[i] as ISacredRockScoring;
        }
    }
}
