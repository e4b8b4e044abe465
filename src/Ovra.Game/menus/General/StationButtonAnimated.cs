using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>
/// A button whose looks are animator states driven by five flags. Its animator runs only for a short while after
/// each change: the interface manager counts the timer down and switches the animator off when it runs out.
/// </summary>
public sealed class StationButtonAnimated : StationButton
{
    public const string NORMAL = "Normal";
    public const string DISABLED = "Disabled";
    public const string HOVER = "Hover";
    public const string HOVER_SELECTED = "HoverSelected";
    public const string SELECTED = "Selected";

    private UiAnimator? _animator;
    private float _animateTimer = 1f;

    /// <summary>Buttons whose animator runs, in the order they started.</summary>
    public static List<StationButtonAnimated> ActiveButtons { get; } = new();

    public static HashSet<StationButtonAnimated> ActiveButtonsLookup { get; } = new();

    public UiAnimator? Animator { get => _animator; set => _animator = value; }

    public override bool Interactable
    {
        get => base.Interactable;
        set
        {
            base.Interactable = value;
            StartTimer();
            if (!IsSelected)
            {
                Show(value ? NORMAL : DISABLED);
            }
        }
    }

    public override void OnButtonUp()
    {
        StartTimer();
        Show(IsSelected ? HOVER_SELECTED : HOVER);
    }

    public override void OnButtonDown(PointerEventData? eventData)
    {
        StartTimer();
        if (!InvalidOnPointerDown(eventData))
        {
            Show(SELECTED);
        }
    }

    public override void OnPointerEnter(PointerEventData? eventData)
    {
        base.OnPointerEnter(eventData);
        StartTimer();
        if (Interactable)
        {
            Show(IsSelected ? HOVER_SELECTED : HOVER);
        }
    }

    public override void OnPointerExit(PointerEventData? eventData)
    {
        base.OnPointerExit(eventData);
        StartTimer();
        if (Interactable)
        {
            Show(IsSelected ? SELECTED : NORMAL);
        }
    }

    public override void SetSelectedState(bool selected)
    {
        base.SetSelectedState(selected);
        Show(selected ? SELECTED : NORMAL);
        StartTimer();
    }

    /// <summary>Counts the timer down by a frame time; true once it has run out, the animator then switched off.</summary>
    public bool UpdateAnimateTimer(float deltaTime)
    {
        _animateTimer -= deltaTime;
        if (_animateTimer > 0f)
        {
            return false;
        }

        if (_animator != null && _animator.IsAlive)
        {
            _animator.Enabled = false;
        }

        return true;
    }

    protected override void RefreshOnEnable()
    {
        StartTimer();
        if (!Interactable)
        {
            Show(DISABLED);
        }

        if (IsSelected)
        {
            Show(SELECTED);
        }
    }

    private void StartTimer()
    {
        _animateTimer = 1f;
        if (ActiveButtonsLookup.Add(this))
        {
            if (_animator != null)
            {
                _animator.Enabled = true;
            }

            ActiveButtons.Add(this);
        }
    }

    private void Show(string flag)
    {
        if (_animator != null)
        {
            AnimationExtensions.SetSingleBool(_animator, flag);
        }
    }
}
