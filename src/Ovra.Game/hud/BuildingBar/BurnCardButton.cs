using System.Globalization;
using System.Numerics;
using Ovra.BurnCards;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.BuildingBar;

/// <summary>One boon card on the main toolbar with the number held. The count shown rises as each dropped icon lands.</summary>
public sealed class BurnCardButton : ToolbarButton
{
    /// <summary>A card's button is named after its card, so a script or a test can find it.</summary>
    public const string NAME_PREFIX = "Boon Card ";

    public Image? _icon;
    public Image? _mask;
    public Label? _amountText;
    public SceneObject? _amountContainer;
    public ToolbarDropAnimation? _dropAnimation;

    private BurnCard? _burnCard;
    private int _amount;

    public event Action<BurnCardButton>? OnPressed;

    public event Action<BurnCardButton>? OnHovered;

    public event Action<BurnCardButton>? OnUnHovered;

    public BurnCard BurnCard => _burnCard ?? throw new InvalidOperationException("Boon card button '" + Name + "' has no card yet.");

    public int Amount => _amount;

    /// <summary>The count the label shows: the amount less the icons still falling.</summary>
    public int DisplayedAmount => _dropAnimation == null ? _amount : _amount + _dropAnimation.NumObjectsFinishedDrop - _dropAnimation.NumObjectsToDrop;

    public void Init(BurnCard burnCard, bool animateAppear, bool playDrop, RectTransform? dropPointTransform)
    {
        ArgumentNullException.ThrowIfNull(burnCard);
        _burnCard = burnCard;
        SceneObject.Name = NAME_PREFIX + burnCard.Name;
        if (_dropAnimation != null)
        {
            _dropAnimation.DropPointY = dropPointTransform;
            _dropAnimation.OnObjectDropFinish += OnObjectDropFinished;
        }

        if (_icon != null)
        {
            _icon.Sprite = burnCard.Icon;
        }

        if (_mask != null)
        {
            _mask.Sprite = burnCard.Mask;
        }

        _amount = 1;
        SetText();
        Button.OnClick.AddListener(OnButtonPressed);
        Button.OnHover.AddListener(OnButtonHovered);
        Button.OnExit.AddListener(OnButtonUnHovered);
        if (animateAppear && playDrop)
        {
            // Only the space opens; the first icon to land brings the art in.
            SceneObject.SetActive(true);
            StopAnimations();
            Run(Motion.AnimateShow(Button, true));
            PlayDrop();
        }
        else
        {
            Show(animateAppear);
        }
    }

    public void ModifyAmount(int amount, bool playDrop)
    {
        _amount += amount;
        if (playDrop)
        {
            for (int i = 0; i < amount; i++)
            {
                PlayDrop();
            }
        }

        SetText();
    }

    public void SetAmount(int amount, bool playDrop)
    {
        _amount = amount;
        if (playDrop)
        {
            PlayDrop();
        }

        SetText();
    }

    public void PlayDrop() => _dropAnimation?.PlayDrop(_burnCard?.Icon, _burnCard?.Mask, false);

    public void SetText()
    {
        int shown = DisplayedAmount;
        if (_amountText != null)
        {
            _amountText.Text = shown.ToString(CultureInfo.InvariantCulture);
        }

        _amountContainer?.SetActive(shown > 1);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _dropAnimation?.Cancel();
        Transform.LocalScale = Vector3.One;
        SetText();
    }

    private void OnButtonPressed() => OnPressed?.Invoke(this);

    private void OnButtonHovered() => OnHovered?.Invoke(this);

    private void OnButtonUnHovered() => OnUnHovered?.Invoke(this);

    private void OnObjectDropFinished() => SetText();
}
