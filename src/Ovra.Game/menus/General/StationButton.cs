using Ovra.Audio;
using Ovra.Core.Input;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>
/// Every clickable element of the interface: takes the pointer's events (and, through <see cref="UIManager"/>, the
/// controller's focus and "Confirm"), raises the button's events, plays its sounds and carries the four focus links.
/// Subclasses decide how the states Normal, Disabled, Hover, HoverSelected and Selected look.
/// </summary>
public abstract class StationButton : Component, IPointerEnterHandler, IPointerClickHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private const int RELEASE_DELAY_MILLISECONDS = 1;

    private SceneObject? _attention;
    private bool _startInteractible = true;
    private bool _noAudio;
    private UIAudio _audio = UIAudio.MenuClick;
    private UIAudio _selectingAudio = UIAudio.MenuSelect;
    private bool _staySelected;
    private bool _interactable = true;

    public StationButton? LeftNeighbour;
    public StationButton? RightNeighbour;
    public StationButton? BottomNeighbour;
    public StationButton? TopNeighbour;

    /// <summary>Reacts to hover but never clicks or presses.</summary>
    public bool HoverableOnly;

    /// <summary>Raised after a press.</summary>
    public event Action? PointerDown;

    /// <summary>Raised after a release has been handled.</summary>
    public event Action? PointerUp;

    public UiEvent OnClick { get; } = new();

    public UiEvent OnHover { get; } = new();

    public UiEvent OnExit { get; } = new();

    /// <summary>Optional marker shown by <see cref="SetAttentionState"/>.</summary>
    public SceneObject? Attention { get => _attention; set => _attention = value; }

    /// <summary>Applied to <see cref="Interactable"/> when the button is created.</summary>
    public bool StartInteractible { get => _startInteractible; set => _startInteractible = value; }

    public bool NoAudio { get => _noAudio; set => _noAudio = value; }

    public UIAudio SelectingAudio { get => _selectingAudio; set => _selectingAudio = value; }

    public bool IsSelected => _staySelected;

    public virtual bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public void ChangePressAudio(UIAudio audio) => _audio = audio;

    public void SetAttentionState(bool state)
    {
        if (_attention != null)
        {
            _attention.SetActive(state);
        }
    }

    public virtual void SetSelectedState(bool selected) => _staySelected = selected;

    /// <summary>Shows the released look.</summary>
    public abstract void OnButtonUp();

    /// <summary>Shows the pressed look for a valid press.</summary>
    public abstract void OnButtonDown(PointerEventData? eventData);

    public virtual void OnPointerEnter(PointerEventData? eventData)
    {
        if (!Interactable)
        {
            return;
        }

        // With a controller the interface manager plays the select sound for the focus step.
        if (!InputManager.UsingController())
        {
            AudioManager.PlayUI(_selectingAudio);
        }

        OnHover.Invoke();
    }

    public virtual void OnPointerExit(PointerEventData? eventData)
    {
        if (Interactable)
        {
            OnExit.Invoke();
        }
    }

    public void OnPointerClick(PointerEventData? eventData)
    {
        if (!Interactable || !IsPrimary(eventData) || HoverableOnly)
        {
            return;
        }

        if (!_noAudio)
        {
            AudioManager.PlayUI(_audio);
        }

        OnClick.Invoke();
    }

    public void OnPointerDown(PointerEventData? eventData)
    {
        OnButtonDown(eventData);
        PointerDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData? eventData)
    {
        if (!Interactable || eventData == null || eventData.Button != MouseButton.Left)
        {
            return;
        }

        _ = ReleaseLater(eventData);
    }

    /// <summary>The opposite of a valid press: not interactable, a secondary button, or hover only.</summary>
    protected bool InvalidOnPointerDown(PointerEventData? eventData) => !Interactable || !IsPrimary(eventData) || HoverableOnly;

    /// <summary>Re-shows Disabled or Selected whenever the button is enabled.</summary>
    protected abstract void RefreshOnEnable();

    protected override void OnCreated() => Interactable = _startInteractible;

    protected override void OnEnabled() => RefreshOnEnable();

    private static bool IsPrimary(PointerEventData? eventData) => eventData == null || eventData.Button == MouseButton.Left;

    // The released look waits a moment so that it is shown only while the pointer is still over the button.
    private async Task ReleaseLater(PointerEventData eventData)
    {
        try
        {
            await MainLoop.Delay(RELEASE_DELAY_MILLISECONDS);
            if (!IsAlive)
            {
                return;
            }

            var hovered = eventData.Hovered;
            for (var i = 0; i < hovered.Count; i++)
            {
                if (hovered[i] == SceneObject)
                {
                    if (Interactable && !HoverableOnly)
                    {
                        OnButtonUp();
                    }

                    break;
                }
            }

            PointerUp?.Invoke();
        }
        catch (TaskCanceledException)
        {
            // The loop shut down before the release was handled.
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Release of button '{Name}'");
        }
    }
}
