using Ovra.BurnCards;
using Ovra.Engine.UI;

namespace Ovra.UI.BuildingBar;

/// <summary>One boon card on the main toolbar with the number held.</summary>
public sealed class BurnCardButton : CountedToolbarButton<BurnCardButton>
{
    /// <summary>A card's button is named after its card, so a script or a test can find it.</summary>
    public const string NAME_PREFIX = "Boon Card ";

    internal Image? _icon;
    internal Image? _mask;

    private BurnCard? _burnCard;

    public BurnCard BurnCard => _burnCard ?? throw new InvalidOperationException("Boon card button '" + Name + "' has no card yet.");

    protected override Sprite? DropIcon => _burnCard?.Icon;

    protected override Sprite? DropMask => _burnCard?.Mask;

    public void Init(BurnCard burnCard, bool animateAppear, bool playDrop, RectTransform? dropPointTransform)
    {
        ArgumentNullException.ThrowIfNull(burnCard);
        _burnCard = burnCard;
        SceneObject.Name = NAME_PREFIX + burnCard.Name;
        SetSprite(_icon, burnCard.Icon);
        SetSprite(_mask, burnCard.Mask);
        InitCount(animateAppear, playDrop, dropPointTransform);
    }
}
