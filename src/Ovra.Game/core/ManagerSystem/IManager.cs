namespace Ovra.Core.ManagerSystem;

/// <summary>
/// A per-game manager. Initialize and Destroy return step sequences of status texts, advanced once per frame by the
/// root, or null when the work is done at once. Update runs once per frame while the root is initialized.
/// </summary>
public interface IManager
{
    IEnumerator<string?>? Initialize();

    IEnumerator<string?>? Destroy();

    void Update();
}
