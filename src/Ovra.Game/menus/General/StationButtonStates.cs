using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>
/// The state table the tinting, sprite-swapping and object-toggling buttons share: which of five looks shows on
/// enable, hover, press, release, selection and the interactable switch. Each variant only says how a look shows.
/// </summary>
public abstract class StationButtonStates<TLook> : StationButton
{
    public override bool Interactable
    {
        get => base.Interactable;
        set
        {
            base.Interactable = value;
            Show(value ? NormalLook : InactiveLook);
        }
    }

    protected abstract TLook NormalLook { get; }

    protected abstract TLook DisabledLook { get; }

    protected abstract TLook HoverLook { get; }

    protected abstract TLook HoverSelectedLook { get; }

    protected abstract TLook SelectedLook { get; }

    /// <summary>The look when the button stops being interactable.</summary>
    protected virtual TLook InactiveLook => DisabledLook;

    /// <summary>The look after a release over the button.</summary>
    protected virtual TLook ReleasedLook => IsSelected ? HoverSelectedLook : HoverLook;

    public override void OnButtonUp() => Show(ReleasedLook);

    public override void OnButtonDown(PointerEventData? eventData)
    {
        if (!InvalidOnPointerDown(eventData))
        {
            Show(SelectedLook);
        }
    }

    public override void OnPointerEnter(PointerEventData? eventData)
    {
        base.OnPointerEnter(eventData);
        if (Interactable)
        {
            Show(IsSelected ? HoverSelectedLook : HoverLook);
        }
    }

    public override void OnPointerExit(PointerEventData? eventData)
    {
        base.OnPointerExit(eventData);
        if (Interactable)
        {
            Show(IsSelected ? SelectedLook : NormalLook);
        }
    }

    public override void SetSelectedState(bool selected)
    {
        base.SetSelectedState(selected);
        Show(selected ? SelectedLook : NormalLook);
    }

    protected override void RefreshOnEnable()
    {
        if (!Interactable)
        {
            Show(DisabledLook);
        }

        if (IsSelected)
        {
            Show(SelectedLook);
        }
    }

    protected abstract void Show(TLook look);
}
