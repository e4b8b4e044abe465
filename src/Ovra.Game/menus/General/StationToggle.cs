/*
 * Flips a toggle from the controller by tracking, through the button's hover and exit events,
 * whether the button has the focus. UpdateToggle has to be called each frame, and the button must
 * be assigned before creation, because the listeners are attached there.
 */
using Ovra.Core.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>A toggle that, with a controller, flips on "Confirm" while its button has the focus.</summary>
public sealed class StationToggle : Component
{
    private Toggle? _toggle;
    private StationButton? _button;
    private bool _isHovered;

    public Toggle? Toggle { get => _toggle; set => _toggle = value; }

    public StationButton? Button { get => _button; set => _button = value; }

    public void UpdateToggle(InputManager input)
    {
        // GetButtonDown reports only the frame of the press, so holding Confirm flips the toggle
        // once.
        if (_isHovered && _toggle != null && InputManager.UsingController() && input.GetButtonDown(GameInputActions.CONFIRM))
        {
            _toggle.IsOn = !_toggle.IsOn;
        }
    }

    protected override void OnCreated()
    {
        if (_button != null)
        {
            _button.OnHover.AddListener(Hovered);
            _button.OnExit.AddListener(Unhovered);
        }
    }

    protected override void OnDestroyed()
    {
        if (_button != null)
        {
            _button.OnHover.RemoveListener(Hovered);
            _button.OnExit.RemoveListener(Unhovered);
        }
    }

    private void Hovered() => _isHovered = true;

    private void Unhovered() => _isHovered = false;
}
