/*
 * Creates the tooltip's canvas, label and text, then adds a WorldBuildingTooltip that holds
 * references to them and to two scale animations. Visibility rests on the label's scale: the
 * canvas is enabled from the start while the label begins at zero size. The finished canvas object
 * is registered with the link taken from the tooltip settings.
 */
using System.Numerics;
using Ovra.Content.Loading;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.Animations;
using Ovra.UI.WorldTooltips;

namespace Ovra.Content.Scenes;

/// <summary>The world tooltip's label: a small dark plate with the building's name, grown in and shrunk away by scale.</summary>
public static class WorldTooltipBuilder
{
    public const string CANVAS_NAME = "World Tooltip";
    public const int SORT_ORDER = 5;

    private static readonly Vector2 LabelSize = new(260f, 44f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>Builds the label under the interface's root canvas and registers it with the settings' link.</summary>
    public static WorldBuildingTooltip Build(Transform rootCanvas, AssetDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        // The link may be null. The tooltip is then still built and returned, but the registration
        // at the end is skipped.
        ScriptableGameObjectLink? link = database.GetSingle<WorldTooltipManagerSettings>().UILink;
        Canvas canvas = InterfaceBuilder.ScaleWithInterface(InterfaceBuilder.HiddenCanvas(CANVAS_NAME, rootCanvas, SORT_ORDER));
        canvas.Enabled = true;
        SceneObject label = InterfaceBuilder.Child("Label", canvas.Transform, Vector2.Zero, LabelSize, Vector2.Zero);
        // With the pivot on the bottom edge, scaling leaves that edge in place and the label grows
        // upwards.
        label.GetComponent<RectTransform>()!.Pivot = BottomCentre;
        label.Transform.LocalScale = Vector3.Zero;
        InterfaceBuilder.Panel(label, InterfaceBuilder.PanelColor).RaycastTarget = false;
        SceneObject textObject = InterfaceBuilder.Stretched("Text", label.Transform);
        Label text = InterfaceBuilder.PlainText(textObject, 24f, InterfaceBuilder.LightTextColor);
        text.WordWrap = false;

        WorldBuildingTooltip tooltip = canvas.SceneObject.AddComponent<WorldBuildingTooltip>();
        tooltip.Canvas = canvas;
        tooltip.TooltipObject = label;
        tooltip.Text = text;
        // The label overshoots before it settles: scale 0 at the start, 1.06 at 0.7 of the curve
        // and 1 at the end, so the 260 wide plate briefly reaches about 276.
        tooltip.ShowAnimationGroup = Group(canvas.SceneObject, label.Transform,
            new Curve(new Keyframe(0f, 0f, 5f, 5f), new Keyframe(0.7f, 1.06f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)), 0.16f);
        // Ends at scale 0, the same state the label is built in, so a hidden tooltip matches a new
        // one.
        tooltip.HideAnimationGroup = Group(canvas.SceneObject, label.Transform,
            new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, -2f, -2f)), 0.1f);
        canvas.SceneObject.AddComponent<GameObjectLink>().Link = link;
        link?.RegisterGameObject(canvas.SceneObject);
        return tooltip;
    }

    /// <summary>
    /// The component sits on the owner while the curve moves another transform. Both groups share
    /// one owner, so callers should keep the returned reference instead of looking the component up
    /// by type.
    /// </summary>
    private static AnimationGroup Group(SceneObject owner, Transform animated, Curve curve, float duration)
    {
        AnimationGroup group = owner.AddComponent<AnimationGroup>();
        group.AnimationEntries = [new AnimationGroupEntry { TransformToAnimate = animated, CustomCurve = curve, Duration = duration }];
        return group;
    }
}
