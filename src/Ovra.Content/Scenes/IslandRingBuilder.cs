/*
 * Builds the HUD's island score ring as one tree of scene objects and wires the parts into a
 * single IslandScoringUI, which Build returns. Build creates the holder switched off, adds the
 * component, fills in the ring, faces, needles, pips, tooltip, hint and banner, then switches the
 * holder on and registers it with the link from ScoreManagerSettings. The helpers make the
 * separate parts and leave them in their starting state, hidden or empty where they show later.
 * Nothing is played or scored here. Sprites are shared by name through SpriteAtlas.Default.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Content.Loading;
using Ovra.Content.Sound;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Scores;
using Ovra.UI.Animations;
using Ovra.UI.General;
using Ovra.UI.IslandTransitions;
using Ovra.UI.Scoring;

namespace Ovra.Content.Scenes;

/// <summary>
/// The island score ring in the top-right corner: a round button whose ring fills with the island score, the
/// island or compass face in its middle, the boon-pack pips around it, its tooltip below, the travel hint and the
/// event banner beside it.
/// </summary>
public static class IslandRingBuilder
{
    public const string RING_NAME = "Island Ring";
    public const string RING_BUTTON_NAME = "Island Ring Button";
    public const string RING_SPRITE = "HudRing";
    public const string PIP_SPRITE = "HudPip";

    private const float RING_SIZE = 132f;
    private const float PIP_SIZE = 18f;
    private const float FACE_SIZE = 84f;

    public static Color IslandColor => new(0.42f, 0.72f, 0.4f, 1f);

    public static Color CompassColor => new(0.95f, 0.86f, 0.6f, 1f);

    public static Color StellarColor => new(0.7f, 0.78f, 1f, 1f);

    /// <summary>
    /// Needs a database and an audio object, checked before anything is created, so a null there
    /// leaves no half-built ring behind. The window passed in is merely stored on the component.
    /// </summary>
    public static IslandScoringUI Build(Transform rootCanvas, AssetDatabase database, GameAudio audio, GameCompleteWindow gameComplete)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(audio);
        // A sprite already in the atlas under its name is reused; one is added if the lookup gives
        // null. The size given here therefore counts just the first time, and a second build
        // shares the same sprites.
        var round = SpriteAtlas.Default.Get(HudBuilder.ROUND_SPRITE) ?? SpriteAtlas.Default.AddCircle(HudBuilder.ROUND_SPRITE, 64);
        var ringSprite = SpriteAtlas.Default.Get(RING_SPRITE) ?? SpriteAtlas.Default.AddRing(RING_SPRITE, 128, 14f);
        var pipSprite = SpriteAtlas.Default.Get(PIP_SPRITE) ?? SpriteAtlas.Default.AddCircle(PIP_SPRITE, 24);

        var holder = InterfaceBuilder.ScaledLayer(RING_NAME, rootCanvas);
        // The holder stays off until the wiring below is done, so the component is not active
        // while its fields are still unset.
        holder.SetActive(false);
        var ui = holder.AddComponent<IslandScoringUI>();

        // Half the ring plus a margin: -132 / 2 - 24 = -90 across and -132 / 2 - 20 = -86 down
        // from the top-right corner, so the ring keeps 24 units to the right edge and 20 to the
        // top.
        var panel = InterfaceBuilder.Child("Ring", holder.Transform, new Vector2(1f, 1f), new Vector2(RING_SIZE, RING_SIZE), new Vector2(-RING_SIZE / 2f - 24f, -RING_SIZE / 2f - 20f));
        // Switching the holder on at the end does not show the ring: this panel stays off until it
        // is turned on through Parent.
        panel.SetActive(false);
        ui.Parent = panel;

        var buttonObject = InterfaceBuilder.Stretched(RING_BUTTON_NAME, panel.Transform);
        var background = InterfaceBuilder.Panel(buttonObject, InterfaceBuilder.PanelColor);
        background.Sprite = round;
        var button = buttonObject.AddComponent<StationButtonColorTint>();
        button.Image = background;
        button.Normal = InterfaceBuilder.PanelColor;
        button.Hover = new Color(0.16f, 0.26f, 0.33f, 0.9f);
        button.HoverSelected = button.Hover;
        button.Selected = button.Hover;
        button.Disabled = InterfaceBuilder.PanelColor;
        button.HoverableOnly = true;
        ui.Button = button;

        // The three fills cover the same area with the same sprite, so the order of creation is
        // their order as siblings: loss, then preview, then the score itself.
        ui.PreviewFillNegative = RingFill("Preview Fill Negative", buttonObject.Transform, ringSprite, HudBuilder.LossColor);
        ui.PreviewFill = RingFill("Preview Fill", buttonObject.Transform, ringSprite, HudBuilder.PreviewColor);
        ui.Fill = RingFill("Fill", buttonObject.Transform, ringSprite, InterfaceBuilder.ButtonSelectedColor);

        // Both island faces hang under this one container, so the reset animations below can scale
        // it without knowing which of the two is showing.
        var icons = InterfaceBuilder.Child("Island Icons", buttonObject.Transform, Vector2.One / 2f, new Vector2(FACE_SIZE, FACE_SIZE), Vector2.Zero);
        ui.IslandIconsParent = icons;
        ui.StandardIslandIcon = Face("Standard Island", icons.Transform, round, IslandColor, FACE_SIZE * 0.7f);
        var propertyIsland = Face("Property Island", icons.Transform, round, IslandColor, FACE_SIZE * 0.7f);
        propertyIsland.SetActive(false);
        ui.PropertyIslandIcon = propertyIsland;
        var propertyIcon = InterfaceBuilder.Child("Property Icon", propertyIsland.Transform, new Vector2(1f, 1f), new Vector2(28f, 28f), Vector2.Zero);
        ui.PropertyIcon = propertyIcon.AddComponent<Image>();
        ui.PropertyIcon.RaycastTarget = false;

        var compass = Face("Compass", buttonObject.Transform, round, CompassColor, FACE_SIZE * 0.8f);
        compass.SetActive(false);
        ui.CompassIcon = compass;
        ui.CompassPointer = Needle("Compass Pointer", buttonObject.Transform, HudBuilder.LossColor, 44f);
        // The marker reaches almost to the rim: 132 * 0.5 - 4 = 62 units from the centre, against
        // a ring radius of 66. The pointer is shorter at 44.
        ui.CompassMarker = Needle("Compass Marker", buttonObject.Transform, InterfaceBuilder.LightTextColor, RING_SIZE * 0.5f - 4f);
        ui.CompassMarkerImage = ui.CompassMarker.GetComponentInChildren<Image>();
        var island21 = Face("Final Island", buttonObject.Transform, round, StellarColor, FACE_SIZE * 0.8f);
        island21.SetActive(false);
        ui.Island21 = island21;
        ui.GameCompleteWindow = gameComplete;

        // The morphs start at scale 0, pass full size at 1.15 and settle at 1; the resets have
        // just the end keys 0 and 1. All four groups sit on the holder and not on the faces, some
        // of which start switched off.
        ui.MorphAnimation = Group(holder, compass.Transform, 0f, new Curve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.7f, 1.15f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)), 0.35f);
        ui.ResetAnimation = Group(holder, icons.Transform, 0f, new Curve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(1f, 1f, 0f, 0f)), 0.25f);
        ui.Island21MorphAnimation = Group(holder, island21.Transform, 0f, new Curve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.7f, 1.15f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)), 0.35f);
        ui.Island21ResetAnimation = Group(holder, icons.Transform, 0f, new Curve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(1f, 1f, 0f, 0f)), 0.25f);

        var pips = InterfaceBuilder.Stretched("Pips", panel.Transform);
        ui.BurnCardMarkersParent = pips.Transform;
        // No pip is made now: this stores a function that builds a new one under the given parent
        // at each call, with the sprite and the audio captured here.
        ui.PipTemplate = parent => Pip(parent, pipSprite, audio);
        ui.PipEffectNormal = Effect(panel.Transform, "Pip Effect", round, InterfaceBuilder.ButtonSelectedColor);
        ui.PipEffectStellar = Effect(panel.Transform, "Pip Effect Stellar", round, StellarColor);

        BuildTooltip(ui, holder.Transform);
        BuildHint(ui, holder);
        BuildEvent(ui, holder);
        ui.EventAnimationCheckLineAudio = Reference(audio, "EventCheckLine", SoundNames.MENU_SELECT);

        // Activated and then linked after the wiring, so code that reaches the holder through the
        // link finds a complete component.
        holder.SetActive(true);
        var settings = database.GetSingle<ScoreManagerSettings>();
        Link(holder, settings.IslandScoreUILink);
        return ui;
    }

    private static void BuildTooltip(IslandScoringUI ui, Transform holder)
    {
        // The box is 320 wide and centred 184 from the right, so it ends 24 units from the edge as
        // the ring does. Downwards it spans 172 to 292, which leaves 20 below the ring's lower
        // edge at 152.
        var tooltip = InterfaceBuilder.Child("Island Tooltip", holder, new Vector2(1f, 1f), new Vector2(320f, 120f), new Vector2(-184f, -RING_SIZE - 100f));
        InterfaceBuilder.Panel(tooltip, InterfaceBuilder.PanelColor).RaycastTarget = false;
        var group = tooltip.AddComponent<CanvasGroup>();
        // Hidden twice over: the group is transparent and the object is switched off below, so
        // showing the tooltip takes both.
        group.Alpha = 0f;
        var header = InterfaceBuilder.Child("Header", tooltip.Transform, new Vector2(0.5f, 1f), new Vector2(300f, 34f), new Vector2(0f, -20f));
        var text = InterfaceBuilder.Child("Text", tooltip.Transform, new Vector2(0.5f, 0f), new Vector2(300f, 76f), new Vector2(0f, 44f));
        ui.IslandTooltip.HeaderText = InterfaceBuilder.PlainText(header, 24f, InterfaceBuilder.ButtonSelectedColor);
        ui.IslandTooltip.Text = InterfaceBuilder.PlainText(text, 19f, InterfaceBuilder.LightTextColor);
        ui.IslandTooltip.Parent = tooltip;
        ui.IslandTooltip.CanvasGroup = group;
        tooltip.SetActive(false);
    }

    private static void BuildHint(IslandScoringUI ui, SceneObject holder)
    {
        // Level with the ring's centre at -86. Its right edge lies 302 - 130 = 172 units in, 16
        // clear of the ring's left edge at 156, and the text is right-aligned towards the ring.
        var hint = InterfaceBuilder.Child("Travel Hint", holder.Transform, new Vector2(1f, 1f), new Vector2(260f, 60f), new Vector2(-RING_SIZE - 170f, -RING_SIZE / 2f - 20f));
        ui.TravelAttentionCanvasGroup = hint.AddComponent<CanvasGroup>();
        ui.TravelAttentionCanvasGroup.Alpha = 0f;
        ui.TravelAttentionText = InterfaceBuilder.PlainText(hint, 22f, InterfaceBuilder.LightTextColor, Alignment.Right);
        ui.TravelAttentionAnimation = Group(holder, hint.Transform, 1f, new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.4f, 1.12f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)), 0.4f);
        hint.SetActive(false);
    }

    private static void BuildEvent(IslandScoringUI ui, SceneObject holder)
    {
        var banner = InterfaceBuilder.Child("Island Event", holder.Transform, new Vector2(1f, 1f), new Vector2(260f, 48f), new Vector2(-184f, -RING_SIZE - 50f));
        InterfaceBuilder.Panel(banner, InterfaceBuilder.ButtonSelectedColor).RaycastTarget = false;
        var icon = InterfaceBuilder.Child("Icon", banner.Transform, new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(26f, 0f));
        ui.EventAnimationIcon = icon.AddComponent<Image>();
        ui.EventAnimationIcon.RaycastTarget = false;
        var text = InterfaceBuilder.Child("Text", banner.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 44f), new Vector2(18f, 0f));
        ui.EventAnimationText = InterfaceBuilder.PlainText(text, 22f, InterfaceBuilder.TextColor);
        var line = InterfaceBuilder.Child("Check Line", text.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 4f), Vector2.Zero);
        ui.EventAnimationCheckLineFill = InterfaceBuilder.Panel(line, InterfaceBuilder.TextColor);
        ui.EventAnimationCheckLineFill.Type = ImageType.Filled;
        ui.EventAnimationCheckLineFill.FillMethod = FillMethod.Horizontal;
        // The line across the text starts undrawn; raising the amount from 0 to 1 draws it from
        // side to side, which needs the filled image type set above.
        ui.EventAnimationCheckLineFill.FillAmount = 0f;
        ui.EventAnimationCheckLineFill.RaycastTarget = false;
        ui.EventAnimationObject = banner;
        ui.EventAnimationShowAnimationGroup = Group(holder, banner.Transform, 0f, new Curve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.7f, 1.1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)), 0.3f);
        ui.EventAnimationHideAnimationGroup = Group(holder, banner.Transform, 1f, new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, -3f, -3f)), 0.25f);
        banner.SetActive(false);
    }

    private static BurnCardMarker Pip(Transform parent, Sprite sprite, GameAudio audio)
    {
        // The root fills the parent and the icon sits at its top centre, so turning the root about
        // its centre carries the icon round the ring's rim.
        var root = InterfaceBuilder.Stretched("Pip", parent);
        var marker = root.AddComponent<BurnCardMarker>();
        marker.Parent = root;
        var iconObject = InterfaceBuilder.Child("Pip Icon", root.Transform, new Vector2(0.5f, 1f), new Vector2(PIP_SIZE, PIP_SIZE), Vector2.Zero);
        marker.IconObject = iconObject;
        marker.Icon = InterfaceBuilder.Panel(iconObject, InterfaceBuilder.ButtonColor);
        marker.Icon.Sprite = sprite;
        marker.Icon.RaycastTarget = false;
        marker.NormalIcon = sprite;
        marker.StellarIcon = SpriteAtlas.Default.Get(PIP_SPRITE + "Stellar") ?? SpriteAtlas.Default.AddRing(PIP_SPRITE + "Stellar", 24, 6f);
        marker.SmallIconSpawnAnimation = Group(root, iconObject.Transform, 1f, new Curve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.7f, 1.3f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)), 0.25f);
        marker.SpawnAudio = Reference(audio, "PipSpawn", SoundNames.PACK_SELECTED);
        // A sibling of the pip's root and not its child, so hiding or destroying the root leaves
        // this effect behind. Its curve starts and ends at 0, which is its resting scale too.
        var effect = InterfaceBuilder.Child("Pip Spawn Effect", parent, Vector2.One / 2f, new Vector2(PIP_SIZE * 2f, PIP_SIZE * 2f), Vector2.Zero);
        InterfaceBuilder.Panel(effect, new Color(1f, 0.92f, 0.7f, 0.6f)).RaycastTarget = false;
        marker.PipSpawnAnimation = Group(effect, effect.Transform, 0f, new Curve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1.2f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f)), 0.35f);
        return marker;
    }

    private static AnimationGroup Effect(Transform parent, string name, Sprite sprite, Color color)
    {
        var effect = InterfaceBuilder.Child(name, parent, Vector2.One / 2f, new Vector2(40f, 40f), Vector2.Zero);
        var image = InterfaceBuilder.Panel(effect, color);
        image.Sprite = sprite;
        image.RaycastTarget = false;
        effect.SetActive(false);
        return Group(effect, effect.Transform, 0f, new Curve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.4f, 1.4f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f)), 0.4f);
    }

    /// <summary>
    /// Starts empty at amount 0. Pointer hits are turned off so that they reach the button's
    /// background underneath.
    /// </summary>
    private static Image RingFill(string name, Transform parent, Sprite sprite, Color color)
    {
        var image = InterfaceBuilder.Panel(InterfaceBuilder.Stretched(name, parent), color);
        image.Sprite = sprite;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0f;
        image.RaycastTarget = false;
        return image;
    }

    private static SceneObject Face(string name, Transform parent, Sprite sprite, Color color, float size)
    {
        var face = InterfaceBuilder.Child(name, parent, Vector2.One / 2f, new Vector2(size, size), Vector2.Zero);
        var image = InterfaceBuilder.Panel(face, color);
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return face;
    }

    /// <summary>A needle from the ring's centre upward; turning the pivot object turns it about the centre.</summary>
    private static SceneObject Needle(string name, Transform parent, Color color, float length)
    {
        var pivot = InterfaceBuilder.Stretched(name, parent);
        // Shifting the bar up by half its length puts its lower end on the pivot: a length of 44
        // is centred at 22 and spans 0 to 44.
        var needle = InterfaceBuilder.Child("Needle", pivot.Transform, Vector2.One / 2f, new Vector2(6f, length), new Vector2(0f, length / 2f));
        InterfaceBuilder.Panel(needle, color).RaycastTarget = false;
        pivot.SetActive(false);
        return pivot;
    }

    private static AnimationGroup Group(SceneObject owner, Transform animated, float restingScale, Curve curve, float duration)
    {
        // Adds a new component at each call, so one owner can hold several groups: the ring's
        // holder ends up with seven. Keep the returned reference, since a lookup by type could not
        // tell them apart.
        var group = owner.AddComponent<AnimationGroup>();
        group.AnimationEntries =
        [
            new AnimationGroupEntry { TransformToAnimate = animated, CustomCurve = curve, Duration = duration, InitializationScale = restingScale },
        ];
        return group;
    }

    private static AudioReference Reference(GameAudio audio, string name, string clip) =>
        new() { Name = name, MixerGroup = audio.Interface, AudioClips = [audio.Bank.Get(clip)] };

    private static void Link(SceneObject obj, ScriptableGameObjectLink? link)
    {
        // With a null link the component is still added, but nothing is registered.
        obj.AddComponent<GameObjectLink>().Link = link;
        link?.RegisterGameObject(obj);
    }
}
