namespace Ovra.UI.Tutorial;

/// <summary>
/// A requirement met once something the player does has happened since tracking began: tracking starts to watch
/// and clears the flag, a reset stops watching and clears it.
/// </summary>
public abstract class PressRequirement : ScriptableRequirement
{
    private bool _buttonPressed;

    protected PressRequirement() => OnPressed = () => _buttonPressed = true;

    /// <summary>The handler the watched event calls.</summary>
    protected Action OnPressed { get; }

    public override void BeginTracking()
    {
        Release();
        Watch();
        _buttonPressed = false;
    }

    public override void ResetTracking()
    {
        Release();
        _buttonPressed = false;
    }

    public override bool IsFullfilled() => _buttonPressed;

    protected abstract void Watch();

    protected abstract void Release();
}
