using System.Globalization;
using System.Numerics;
using Ovra.Buildings;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.BuildingBar;

/// <summary>One building type on a toolbar with the number held. The count shown rises as each dropped icon lands.</summary>
public sealed class BuildingButton : ToolbarButton
{
    public Image? _icon;
    public Image? _iconMask;
    public Image? _highlightIcon;
    public Image? _highlightMask;
    public SceneObject? _sandboxVarianceIcon;
    public Label? _amountText;
    public SceneObject? _amountContainer;
    public ToolbarDropAnimation? _dropAnimation;

    private BuildingSetting? _buildingSetting;
    private int _amount;
    private int _sandboxIndex;

    public event Action<BuildingButton>? OnPressed;

    public event Action<BuildingButton>? OnHovered;

    public event Action<BuildingButton>? OnUnHovered;

    public BuildingSetting BuildSetting => _buildingSetting ?? throw new InvalidOperationException("Building button '" + Name + "' has no type yet.");

    public int Amount => _amount;

    /// <summary>The count the label shows: the amount less the icons still falling.</summary>
    public int DisplayedAmount => _dropAnimation == null ? _amount : _amount + _dropAnimation.NumObjectsFinishedDrop - _dropAnimation.NumObjectsToDrop;

    public int SandboxIndex => _sandboxIndex;

    public bool ActiveVarianceIcon => _sandboxVarianceIcon != null && _sandboxVarianceIcon.ActiveInHierarchy;

    public void Init(BuildingSetting buildingSetting, bool animateAppear, bool playDrop, RectTransform? dropPointTransform)
    {
        ArgumentNullException.ThrowIfNull(buildingSetting);
        _buildingSetting = buildingSetting;
        if (_dropAnimation != null)
        {
            _dropAnimation.DropPointY = dropPointTransform;
            _dropAnimation.OnObjectDropFinish += OnObjectDropFinished;
        }

        SetSprite(_icon, buildingSetting.Icon);
        SetSprite(_iconMask, buildingSetting.IconMask);
        SetSprite(_highlightIcon, buildingSetting.HighlightIcon);
        SetSprite(_highlightMask, buildingSetting.HighlightMask);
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

    public void PlayDrop() => _dropAnimation?.PlayDrop(_buildingSetting?.Icon, _buildingSetting?.IconMask, false);

    public void SetText()
    {
        int shown = DisplayedAmount;
        if (_amountText != null)
        {
            _amountText.Text = shown.ToString(CultureInfo.InvariantCulture);
        }

        _amountContainer?.SetActive(shown > 1);
    }

    public void SetSandboxIndex(int index) => _sandboxIndex = index;

    public void SetVarianceIconTo(bool to) => _sandboxVarianceIcon?.SetActive(to);

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _dropAnimation?.Cancel();
        Transform.LocalScale = Vector3.One;
        SetText();
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }

    private void OnButtonPressed() => OnPressed?.Invoke(this);

    private void OnButtonHovered() => OnHovered?.Invoke(this);

    private void OnButtonUnHovered() => OnUnHovered?.Invoke(this);

    private void OnObjectDropFinished() => SetText();
}
