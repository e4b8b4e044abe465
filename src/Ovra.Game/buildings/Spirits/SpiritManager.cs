using Ovra.Core.ManagerSystem;

namespace Ovra.Buildings;

/// <summary>
/// The spirits of Lava islands. What the registry needs of it: sending the spirits that came to an undone building
/// back where they came from.
/// </summary>
public sealed class SpiritManager : IManager
{
    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }

    /// <summary>Moves the spirits that came to <paramref name="building"/> back; spirits arrive with their own manager.</summary>
    public void Undo(Building building)
    {
    }
}
