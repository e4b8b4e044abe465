/*
 * Puts a building type on a counted toolbar button: Init stores the setting, copies its four
 * sprites to the images, then hands over to the inherited InitCount, which sets the count to one
 * and shows the button.
 */
using Ovra.Buildings;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.BuildingBar;

/// <summary>One building type on a toolbar with the number held.</summary>
public sealed class BuildingButton : CountedToolbarButton<BuildingButton>
{
    internal Image? _icon;
    internal Image? _iconMask;
    internal Image? _highlightIcon;
    internal Image? _highlightMask;
    internal SceneObject? _sandboxVarianceIcon;

    private BuildingSetting? _buildingSetting;
    private int _sandboxIndex;

    /// <summary>
    /// Throws until Init has stored a setting, whereas DropIcon and DropMask give null in that
    /// state.
    /// </summary>
    public BuildingSetting BuildSetting => _buildingSetting ?? throw new InvalidOperationException("Building button '" + Name + "' has no type yet.");

    public int SandboxIndex => _sandboxIndex;

    /// <summary>
    /// Reads the hierarchy state, so it is false under an inactive parent even after
    /// SetVarianceIconTo(true).
    /// </summary>
    public bool ActiveVarianceIcon => _sandboxVarianceIcon != null && _sandboxVarianceIcon.ActiveInHierarchy;

    protected override Sprite? DropIcon => _buildingSetting?.Icon;

    protected override Sprite? DropMask => _buildingSetting?.IconMask;

    public void Init(BuildingSetting buildingSetting, bool animateAppear, bool playDrop, RectTransform? dropPointTransform)
    {
        ArgumentNullException.ThrowIfNull(buildingSetting);
        _buildingSetting = buildingSetting;
        SetSprite(_icon, buildingSetting.Icon);
        SetSprite(_iconMask, buildingSetting.IconMask);
        SetSprite(_highlightIcon, buildingSetting.HighlightIcon);
        SetSprite(_highlightMask, buildingSetting.HighlightMask);
        // Goes last because it may start a drop at once, and that drop reads its art from
        // _buildingSetting.
        InitCount(animateAppear, playDrop, dropPointTransform);
    }

    public void SetSandboxIndex(int index) => _sandboxIndex = index;

    public void SetVarianceIconTo(bool to) => _sandboxVarianceIcon?.SetActive(to);
}
