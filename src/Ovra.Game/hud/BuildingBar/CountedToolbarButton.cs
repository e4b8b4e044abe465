using System.Globalization;
using System.Numerics;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.BuildingBar;

/// <summary>
/// A toolbar button that shows how many of its item are held. The count shown rises as each dropped icon lands.
/// </summary>
/// <typeparam name="TSelf">The button type its events hand back.</typeparam>
public abstract class CountedToolbarButton<TSelf> : ToolbarButton
    where TSelf : CountedToolbarButton<TSelf>
{
    internal Label? _amountText;
    internal SceneObject? _amountContainer;
    internal ToolbarDropAnimation? _dropAnimation;

    private int _amount;

    public event Action<TSelf>? OnPressed;

    public event Action<TSelf>? OnHovered;

    public event Action<TSelf>? OnUnHovered;

    public int Amount => _amount;

    /// <summary>The count the label shows: the amount less the icons still falling.</summary>
    public int DisplayedAmount => _dropAnimation == null ? _amount : _amount + _dropAnimation.NumObjectsFinishedDrop - _dropAnimation.NumObjectsToDrop;

    /// <summary>The art of the icon that falls into the button.</summary>
    protected abstract Sprite? DropIcon { get; }

    protected abstract Sprite? DropMask { get; }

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

    public void PlayDrop() => _dropAnimation?.PlayDrop(DropIcon, DropMask, false);

    public void SetText()
    {
        int shown = DisplayedAmount;
        if (_amountText != null)
        {
            _amountText.Text = shown.ToString(CultureInfo.InvariantCulture);
        }

        _amountContainer?.SetActive(shown > 1);
    }

    /// <summary>Starts the button at a count of one, once the item and its art are set.</summary>
    protected void InitCount(bool animateAppear, bool playDrop, RectTransform? dropPointTransform)
    {
        if (_dropAnimation != null)
        {
            _dropAnimation.DropPointY = dropPointTransform;
            _dropAnimation.OnObjectDropFinish += OnObjectDropFinished;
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

    protected static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _dropAnimation?.Cancel();
        Transform.LocalScale = Vector3.One;
        SetText();
    }

    private void OnButtonPressed() => OnPressed?.Invoke((TSelf)this);

    private void OnButtonHovered() => OnHovered?.Invoke((TSelf)this);

    private void OnButtonUnHovered() => OnUnHovered?.Invoke((TSelf)this);

    private void OnObjectDropFinished() => SetText();
}
