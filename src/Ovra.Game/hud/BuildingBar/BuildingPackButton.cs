/*
 * Keeps the number of packs held and mirrors it in a label, apart from whether the button is
 * visible. Animated showing pairs the width motion with the attention animation, while plain
 * showing falls back to the base class. The stop, hide and cleanup overrides extend the base
 * sequence to cover the attention animation, the idle loop and the count.
 */
using System.Globalization;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.Animations;

namespace Ovra.UI.BuildingBar;

/// <summary>
/// The add-pack button; its counter is the number of packs held. It opens with its art hidden and lets the
/// attention animation bring the art in.
/// </summary>
public sealed class BuildingPackButton : ToolbarButton
{
    internal Label? _numPacksText;
    internal AnimationLoopGroup? _loopAnimation;
    internal AnimationGroup? _showAttentionAnimation;
    internal LocalizedString _tooltipLocKey;

    private int _numPacks;

    public int NumPacks => _numPacks;

    public LocalizedString TooltipLocKey => _tooltipLocKey;

    public override void Show(bool animate)
    {
        if (!animate)
        {
            base.Show(false);
            return;
        }

        StopAnimations();
        SceneObject.SetActive(true);
        Run(Motion.AnimateShow(Button, true));
        // Must follow StopAnimations, whose override here would stop it again.
        _showAttentionAnimation?.Play();
    }

    public override void ShowMorph(float delay)
    {
        SceneObject.SetActive(true);
        StopAnimations();
        // The space starts opening at once; the delay holds back only the attention animation.
        Run(Motion.AnimateShow(Button, true));
        _showAttentionAnimation?.Play(delay);
    }

    public override void Cleanup()
    {
        base.Cleanup();
        SetNumPacks(0);
    }

    public void SetNumPacks(int amount)
    {
        _numPacks = amount;
        if (_numPacksText != null)
        {
            _numPacksText.Text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// A negative amount takes packs away: 3 held with -1 gives 2. The sum is not clamped.
    /// </summary>
    public void ModifyNumPacks(int amount) => SetNumPacks(_numPacks + amount);

    /// <summary>Advances the idle loop; called each frame by the toolbar.</summary>
    public void UpdateButton()
    {
        if (_loopAnimation != null && SceneObject.ActiveInHierarchy)
        {
            _loopAnimation.UpdateAnimation();
        }
    }

    protected override void BeforeHide(bool animate)
    {
        // An unanimated hide removes the button at once, leaving no closing motion to hold the
        // loop still for.
        if (!animate)
        {
            return;
        }

        if (_loopAnimation != null)
        {
            _loopAnimation.Pause = true;
        }

        _showAttentionAnimation?.Stop();
    }

    protected override void StopAnimations()
    {
        base.StopAnimations();
        _showAttentionAnimation?.Stop();
    }
}
