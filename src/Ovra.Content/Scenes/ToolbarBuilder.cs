/*
 * Assembles the high-score toolbar as a tree of scene objects and wires its parts into a
 * BuildingBarHighscore component. The overload that takes a database looks up the settings, calls
 * the other overload to build the bar, then adds the tooltips and the burn-card interface over it.
 * Buttons are put together from the same small helpers: Slot makes the inactive holder, Face the
 * coloured panel, Badge the counter, Tint the pointer colours and Motion the show and hide
 * animation. Sprites, animation values and the drop template are made once per build and shared by
 * the buttons, including those made later through the two factory delegates. Objects stay inactive
 * while their fields are filled in, so the order of steps matters throughout.
 */
using System.Numerics;
using Ovra.BuildingRewards;
using Ovra.Content.Loading;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Tools;
using Ovra.UI.Animations;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;

namespace Ovra.Content.Scenes;

/// <summary>
/// The high-score main toolbar at the bottom of the interface: the mode toggle, the building-pack button, the
/// building buttons, the undo button and the boon-pack button in one row that shrinks to fit the window.
/// </summary>
public static class ToolbarBuilder
{
    public const string TOOLBAR_NAME = "Main Toolbar";
    public const string BAR_NAME = "Bar";
    public const string SCALE_LAYER_NAME = "Bar Scale";
    /// <summary>
    /// Used both as the slot's preferred width in the layout and as the width given to its show and
    /// hide animation, so the two stay equal.
    /// </summary>
    public const float SLOT_WIDTH = 96f;
    public const float SLOT_HEIGHT = 104f;
    /// <summary>
    /// Serves as the gap under the bar and as the space left free at either side of its bounding
    /// box.
    /// </summary>
    public const float MARGIN = 16f;

    /// <summary>
    /// In a slot of 96 by 104 this leaves 6 units beside the face and 10 above and below it, enough
    /// for the toggle's borders, which reach 4 units past the face.
    /// </summary>
    private const float FACE_SIZE = 84f;
    private const float DROP_HEIGHT = 320f;
    private const float PIP_SIZE = 18f;

    /// <summary>
    /// Shared by the building buttons and the mode toggle, so a change here recolours both.
    /// </summary>
    public static Color FaceColor => new(0.95f, 0.91f, 0.8f, 1f);

    public static Color PackColor => new(0.55f, 0.78f, 0.55f, 1f);

    public static Color UndoColor => new(0.72f, 0.82f, 0.95f, 1f);

    /// <summary>
    /// Shared by the boon-card buttons and the active-card face on the toggle, so a card looks the
    /// same in both places.
    /// </summary>
    public static Color BoonFaceColor => new(0.86f, 0.8f, 0.95f, 1f);

    public static Color BuildingBorderColor => new(0.62f, 0.5f, 0.3f, 1f);

    /// <summary>
    /// Colours the toggle's boon border and also the pip that pulses on it.
    /// </summary>
    public static Color BoonBorderColor => new(0.55f, 0.38f, 0.8f, 1f);

    // Dark enough for its light count to read.
    public static Color BadgeColor => new(0.72f, 0.2f, 0.16f, 1f);

    /// <summary>Builds the bar and its tooltips under <paramref name="rootCanvas"/> and registers the bar with the building-reward manager's link.</summary>
    public static BuildingBarHighscore Build(Transform rootCanvas, AssetDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        // Neither lookup result is checked here; the overload checks both before it creates any
        // scene object.
        var toolbar = Build(rootCanvas, database.GetSingle<BuildingRewardManagerSettings>(), database.GetSingle<BuildingToolSettings>());

        // Built after the bar, so the tooltips are drawn over it.
        var tooltips = TooltipBuilder.Build(rootCanvas, database);
        // The other overload has already activated the holder, so these two references are still
        // unset during that activation. Code that runs as the toolbar starts can't count on them.
        toolbar._buildingTooltip = tooltips.BuildingTooltip;
        toolbar._basicTooltip = tooltips.BasicTooltip;
        // The place button belongs to the tooltips but acts on the toolbar, so it can be connected
        // once both exist.
        tooltips.PlaceButton.OnClick.AddListener(toolbar.StartBuildingToolWithCurrentBuilding);
        BurnCardUiBuilder.Attach(toolbar, rootCanvas);
        return toolbar;
    }

    /// <summary>Builds the bar alone under <paramref name="rootCanvas"/> for the given settings; its building tools use <paramref name="toolSettings"/>.</summary>
    public static BuildingBarHighscore Build(Transform rootCanvas, BuildingRewardManagerSettings settings, BuildingToolSettings toolSettings)
    {
        // Both checks come before the first scene object, so a missing setting fails without
        // leaving half a toolbar under the canvas.
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(toolSettings);
        // Looks the sprite up by name first and draws it when the atlas has none, so a second
        // build, or another builder using the same name, shares one image.
        var rounded = SpriteAtlas.Default.Get(HudBuilder.ROUNDED_SPRITE) ?? SpriteAtlas.Default.AddRoundedRect(HudBuilder.ROUNDED_SPRITE, 48, 14f);
        var round = SpriteAtlas.Default.Get(HudBuilder.ROUND_SPRITE) ?? SpriteAtlas.Default.AddCircle(HudBuilder.ROUND_SPRITE, 64);
        // One instance of each value set goes to the buttons of this toolbar, so changing a value
        // on it at run time would affect them together.
        var morph = MorphValues();
        var drops = DropValues();

        var holder = InterfaceBuilder.Stretched(TOOLBAR_NAME, rootCanvas);
        // Switched off before any component is added, so the toolbar doesn't start with its fields
        // unset. It is switched on again as the last step.
        holder.SetActive(false);
        var toolbar = holder.AddComponent<BuildingBarHighscore>();

        var box = new SceneObject("Bar Bounding Box");
        box.Transform.SetParent(holder.Transform, false);
        var boxRect = box.AddComponent<RectTransform>();
        boxRect.AnchorMin = Vector2.Zero;
        boxRect.AnchorMax = new Vector2(1f, 0f);
        boxRect.Pivot = new Vector2(0.5f, 0f);
        // The anchors span the parent's width, so the negative delta narrows the box by a margin
        // at each end: a parent 1280 wide gives 1280 - 32 = 1248. The height is a plain 104
        // because both anchors have the same y.
        boxRect.SizeDelta = new Vector2(-2f * MARGIN, SLOT_HEIGHT);
        boxRect.AnchoredPosition = new Vector2(0f, MARGIN);

        // The bar grows with the interface scale inside a bounding box that does not, which it shrinks to fit.
        var scaled = InterfaceBuilder.ScaledLayer(SCALE_LAYER_NAME, holder.Transform);
        // The width given here is just a starting value; the size fitter that Row adds below sets
        // it from the row's content.
        var bar = InterfaceBuilder.Child(BAR_NAME, scaled.Transform, new Vector2(0.5f, 0f), new Vector2(SLOT_WIDTH, SLOT_HEIGHT), new Vector2(0f, SLOT_HEIGHT / 2f + MARGIN));
        var barRect = bar.GetComponent<RectTransform>()!;
        // With the pivot on the bottom edge, a change of scale or height extends the bar upwards
        // and its lower edge stays put. The position is set again on the next line because it is
        // measured to the pivot.
        barRect.Pivot = new Vector2(0.5f, 0f);
        barRect.AnchoredPosition = new Vector2(0f, MARGIN);
        // Sliced also turns off pointer hits on the panel, so the bar's background doesn't catch
        // clicks in the gaps between buttons.
        Sliced(InterfaceBuilder.Panel(bar, InterfaceBuilder.PanelColor), rounded);
        Row(bar, 6f);

        // The order of these calls is the order of the row from left to right: toggle, building
        // pack, buildings, undo, boon pack, boon cards. Moving a call moves the button.
        var toggle = BuildToggle(bar.Transform, rounded, morph);
        var buildingPack = BuildPackButton("Building Pack Button", bar.Transform, rounded, round, morph, "toolbar_building_pack_tooltip");
        // Starts with no width and gets its own row, so an empty group takes no room and the bar
        // widens as buttons are added to it.
        var buildings = InterfaceBuilder.Child("Buildings", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, SLOT_HEIGHT), Vector2.Zero);
        Row(buildings);
        var undo = BuildUndoButton(bar.Transform, rounded, morph);
        var burnCardPack = BuildPackButton("Boon Pack Button", bar.Transform, rounded, round, morph, "toolbar_boon_pack_tooltip");
        var burnCards = InterfaceBuilder.Child("Boon Cards", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, SLOT_HEIGHT), Vector2.Zero);
        Row(burnCards);
        // Set here and not in BuildToggle, because the toggle comes first in the row and is built
        // before either pack button exists.
        toggle._buildingPackButton = buildingPack;
        toggle._burnCardPackButton = burnCardPack;

        // A child of the scaled layer and not of the bar, so the row doesn't lay it out, while its
        // height still follows the interface scale.
        var dropPoint = InterfaceBuilder.Child("Drop Point", scaled.Transform, new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(0f, DROP_HEIGHT));
        var dropTemplate = DropTemplate();
        // The toggle has its drop point set directly. BuildCountedButton leaves DropPointY unset
        // on its buttons, and the toolbar is handed the same point through _dropPointTransform
        // further down.
        var toggleDrop = toggle.SceneObject.AddComponent<ToolbarDropAnimation>();
        toggleDrop._dropObjectPrefab = dropTemplate;
        toggleDrop._animationValues = drops;
        toggleDrop.DropPointY = dropPoint.GetComponent<RectTransform>();
        toggle._dropAnimation = toggleDrop;

        toolbar._buildingPackButton = buildingPack;
        toolbar._burnCardPackButton = burnCardPack;
        toolbar._undoButton = undo;
        toolbar._toggleButton = toggle;
        // These two are factories, not finished objects: a call builds a new inactive button under
        // the given parent, reusing the sprites, values and template captured here.
        toolbar._buildingButtonPrefab = parent => BuildBuildingButton(parent, rounded, round, morph, drops, dropTemplate);
        toolbar._burnCardButtonPrefab = parent => BuildBurnCardButton(parent, rounded, round, morph, drops, dropTemplate);
        toolbar._toolSettings = toolSettings;
        toolbar._buildingsLayout = buildings.GetComponent<RectTransform>();
        toolbar._burnCardsLayout = burnCards.GetComponent<RectTransform>();
        toolbar._barTransform = barRect;
        toolbar._barBoundingBox = boxRect;
        toolbar._dropPointTransform = dropPoint.GetComponent<RectTransform>();
        toolbar._maxMorphDelayBetweenEachButton = 0.08f;
        toolbar._minMorphDelayBetweenEachButton = 0.03f;
        toolbar._morphDelayButtonRangeStart = 3;
        toolbar._morphDelayButtonRangeEnd = 12;

        // Hidden until the building-reward manager starts a high-score game.
        bar.SetActive(false);
        // The link is stored on the component and the holder registered by hand while it is still
        // inactive. With no link in the settings the registration is skipped and the toolbar is
        // still built.
        holder.AddComponent<GameObjectLink>().Link = settings.BuildingBarHighscoreLink;
        settings.BuildingBarHighscoreLink?.RegisterGameObject(holder);
        // Comes last, once the fields above are filled. The bar below it was switched off
        // separately, so activating the holder doesn't show it.
        holder.SetActive(true);
        return toolbar;
    }

    /// <summary>One building button: a tinted face with the type's icon and a count badge shown from 2 up.</summary>
    public static BuildingButton BuildBuildingButton(Transform parent, Sprite rounded, Sprite round, ToolbarMorphAnimationValues morph, ToolbarDropAnimationValues drops, Template dropTemplate)
    {
        // The icon is returned beside the button because the generic helper works on the base
        // type, while _icon is set here on the concrete one.
        var (button, icon) = BuildCountedButton<BuildingButton>("Building Button", FaceColor, parent, rounded, round, morph, drops, dropTemplate);
        button._icon = icon;
        return button;
    }

    /// <summary>One boon-card button: a card-coloured face with the card's icon and a count badge shown from 2 up.</summary>
    public static BurnCardButton BuildBurnCardButton(Transform parent, Sprite rounded, Sprite round, ToolbarMorphAnimationValues morph, ToolbarDropAnimationValues drops, Template dropTemplate)
    {
        var (button, icon) = BuildCountedButton<BurnCardButton>("Boon Card Button", BoonFaceColor, parent, rounded, round, morph, drops, dropTemplate);
        button._icon = icon;
        return button;
    }

    /// <summary>The face, icon, count badge, motion and drop animation every counted toolbar button has.</summary>
    private static (T Button, Image Icon) BuildCountedButton<T>(string name, Color faceColor, Transform parent, Sprite rounded, Sprite round, ToolbarMorphAnimationValues morph,
        ToolbarDropAnimationValues drops, Template dropTemplate)
        where T : CountedToolbarButton<T>, new()
    {
        // The parts are added from back to front: the face, the icon inside it, then the badge,
        // which overlaps the face's corner and has to be drawn over it.
        var obj = Slot(name, parent);
        var face = Face(obj, rounded, faceColor);
        var icon = InterfaceBuilder.Child("Icon", face.SceneObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(72f, 72f), Vector2.Zero).AddComponent<Image>();
        // Lets the pointer through to the face behind, which is the image the button's tint works
        // on.
        icon.RaycastTarget = false;
        var (container, amount) = Badge(obj.Transform, round);
        var button = obj.AddComponent<T>();
        // Tint needs the coloured face, and Motion needs the layout element that Slot added, so
        // both come after those parts.
        button._button = Tint(obj, face);
        button._showHideAnimation = Motion(obj, morph);
        button._amountText = amount;
        button._amountContainer = container;
        var drop = obj.AddComponent<ToolbarDropAnimation>();
        drop._dropObjectPrefab = dropTemplate;
        drop._animationValues = drops;
        button._dropAnimation = drop;
        return (button, icon);
    }

    /// <summary>
    /// Builds either pack button; the two differ in name and tooltip key alone. The slot is
    /// returned inactive.
    /// </summary>
    private static BuildingPackButton BuildPackButton(string name, Transform parent, Sprite rounded, Sprite round, ToolbarMorphAnimationValues morph, string tooltipKey)
    {
        var obj = Slot(name, parent);
        var face = Face(obj, rounded, PackColor);
        // A little below the middle, clear of the count badge in the corner.
        var plus = InterfaceBuilder.Child("Plus", face.SceneObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(FACE_SIZE - 24f, FACE_SIZE - 20f), new Vector2(-6f, -10f));
        InterfaceBuilder.PlainText(plus, 48f, InterfaceBuilder.TextColor).Text = "+";
        var (badge, count) = Badge(obj.Transform, round);
        // Badge returns its container hidden. Counted buttons hand that container on to be shown
        // later, but a pack button keeps just the text, so the badge is switched on here.
        badge.SetActive(true);
        var button = obj.AddComponent<BuildingPackButton>();
        button._button = Tint(obj, face);
        button._showHideAnimation = Motion(obj, morph);
        button._numPacksText = count;
        button._tooltipLocKey = new LocalizedString(tooltipKey);
        // Animates the whole slot, so the badge pops together with the face.
        var attention = obj.AddComponent<AnimationGroup>();
        attention.AnimationEntries =
        [
            new AnimationGroupEntry { TransformToAnimate = obj.Transform, CustomCurve = Pop(), Duration = 0.35f, InitializationScale = 0f },
        ];
        button._showAttentionAnimation = attention;
        return button;
    }

    private static UndoButton BuildUndoButton(Transform parent, Sprite rounded, ToolbarMorphAnimationValues morph)
    {
        var obj = Slot("Undo Button", parent);
        var face = Face(obj, rounded, UndoColor);
        // In spite of its name this holds the translated word, not a picture.
        var arrow = InterfaceBuilder.Child("Arrow", face.SceneObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(FACE_SIZE, FACE_SIZE), Vector2.Zero);
        // Longer words than "Undo" shrink on one line rather than break inside the word.
        InterfaceBuilder.OneLine(InterfaceBuilder.Text(arrow, "toolbar_undo", 24f, InterfaceBuilder.TextColor), 11f);
        var button = obj.AddComponent<UndoButton>();
        button._button = Tint(obj, face);
        button._showHideAnimation = Motion(obj, morph);
        button._tooltipLocKey = new LocalizedString("toolbar_undo_tooltip");
        return button;
    }

    /// <summary>
    /// Builds both sides of the toggle on one face and leaves it in building mode, with the boon
    /// side's name, border and highlight switched off. These three belong together: a new starting
    /// mode has to swap them all.
    /// </summary>
    private static BuildingBarToggleButton BuildToggle(Transform parent, Sprite rounded, ToolbarMorphAnimationValues morph)
    {
        var obj = Slot("Mode Toggle", parent);
        var face = Face(obj, rounded, FaceColor);
        var buildingSide = InterfaceBuilder.Child("Building Side", face.SceneObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(FACE_SIZE, FACE_SIZE), Vector2.Zero);
        SideName(InterfaceBuilder.Text(buildingSide, "toolbar_toggle_buildings", 20f, InterfaceBuilder.TextColor));
        var boonSide = InterfaceBuilder.Child("Boon Side", face.SceneObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(FACE_SIZE, FACE_SIZE), Vector2.Zero);
        SideName(InterfaceBuilder.Text(boonSide, "toolbar_toggle_boons", 20f, InterfaceBuilder.TextColor));
        boonSide.SetActive(false);

        // Each side's border rings the face from behind, so it never covers the side's name.
        var (buildingBorder, buildingHighlight) = SideBorder("Building", obj, rounded, BuildingBorderColor, 0);
        // Starts at 2 because the building border and highlight already hold places 0 and 1. The
        // face began as child 0, was pushed to 2 by that pair and ends at 4 after this one, still
        // in front of all four.
        var (boonBorder, boonHighlight) = SideBorder("Boon", obj, rounded, BoonBorderColor, 2);
        boonBorder.SetActive(false);
        boonHighlight.SceneObject.SetActive(false);
        // Relies on Build having put this sprite in the atlas before the toggle is made; there is
        // no fallback here.
        var round = SpriteAtlas.Default.Get(HudBuilder.ROUND_SPRITE)!;
        var pip = BoonPip(obj, round);
        var (container, count) = Badge(obj.Transform, round);
        var button = obj.AddComponent<BuildingBarToggleButton>();
        button._button = Tint(obj, face);
        button._showHideAnimation = Motion(obj, morph);
        button._toggleArt = face.SceneObject;
        button._flipModeAnimation = Flip(obj, face.SceneObject);
        ActiveCardArt(button, obj, rounded);
        button._buildingModeIconParent = buildingSide;
        button._burnCardModeIconParent = boonSide;
        button._buildingModeBoarder = buildingBorder;
        button._buildingModeBoarderHighlight = buildingHighlight;
        button._burnCardModeBoarder = boonBorder;
        button._burnCardModeBoarderHighlight = boonHighlight;
        button._burnCardRewardedAnimation = pip;
        button._countText = count;
        button._countContainer = container;
        button._tooltipBuildModeLocKey = new LocalizedString("toolbar_toggle_building_tooltip");
        button._tooltipBurnCardModeLocKey = new LocalizedString("toolbar_toggle_boon_tooltip");
        return button;
    }

    // The face turns edge-on and back as the bar changes side; the group sits on the slot so a face hidden mid-turn still comes back whole.
    private static AnimationGroup Flip(SceneObject slot, SceneObject face)
    {
        var flip = slot.AddComponent<AnimationGroup>();
        flip.AnimationEntries =
        [
            new AnimationGroupEntry
            {
                // The width goes from 1 to 0 and back, edge-on halfway through at 0.125. YAxis is
                // off so the height holds still, which makes the squeeze look like a turn.
                TransformToAnimate = face.Transform,
                CustomCurve = new Curve(new Keyframe(0f, 1f), new Keyframe(0.5f, 0f), new Keyframe(1f, 1f)),
                Duration = 0.25f,
                InitializationScale = 1f,
                YAxis = false,
            },
        ];
        return flip;
    }

    // The building-effect card in use takes the face's place: a card-coloured face with the card's icon, popping in and then breathing.
    private static void ActiveCardArt(BuildingBarToggleButton button, SceneObject slot, Sprite rounded)
    {
        // It takes the pointer as the face did, so a click on the card cancels it.
        var art = Face(slot, rounded, BoonFaceColor).SceneObject;
        // Face gives its object the name "Face", so this second one is renamed to tell them apart.
        // The button's tint was bound to the first face and doesn't colour this one.
        art.Name = "Active Card";
        var iconArt = InterfaceBuilder.Child("Active Card Icon", art.Transform, new Vector2(0.5f, 0.5f), new Vector2(72f, 72f), Vector2.Zero);
        var icon = iconArt.AddComponent<Image>();
        icon.RaycastTarget = false;
        // A child of the icon, so it follows the icon's breathing and stays lined up with it.
        var mask = InterfaceBuilder.Child("Active Card Mask", iconArt.Transform, new Vector2(0.5f, 0.5f), new Vector2(72f, 72f), Vector2.Zero).AddComponent<Image>();
        mask.RaycastTarget = false;
        var show = art.AddComponent<AnimationGroup>();
        show.AnimationEntries =
        [
            new AnimationGroupEntry { TransformToAnimate = art.Transform, CustomCurve = Pop(), Duration = 0.35f, InitializationScale = 0f },
        ];
        // Scales the icon while the show animation scales the art around it. Using two transforms
        // keeps them from overwriting each other's scale if they overlap.
        var loop = art.AddComponent<AnimationLoopGroup>();
        loop.AnimationEntries =
        [
            new AnimationLoopEntry
            {
                TransformToAnimate = iconArt.Transform,
                Curve = new Curve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.08f), new Keyframe(1f, 1f)),
                Duration = 1.4f,
            },
        ];
        // Hidden until a card is in use; the toggle receives the object and both animations below
        // to bring it up.
        art.SetActive(false);
        button._activeBurnCardArt = art;
        button._activeBurncardIcon = icon;
        button._activeBurncardIconMask = mask;
        button._activeBurnCardShowAnimation = show;
        button._activeBurnCardLoopAnimation = loop;
    }

    // A darker ring with a lighter inner edge, placed among the slot's first children so the face is drawn over it.
    private static (SceneObject Border, Image Highlight) SideBorder(string side, SceneObject slot, Sprite rounded, Color color, int siblingIndex)
    {
        // The border is 92 wide, the highlight 88 and the face 84, so 2 units of the dark ring and
        // 2 of the light one show on each side.
        var border = InterfaceBuilder.Child(side + " Border", slot.Transform, new Vector2(0.5f, 0.5f), new Vector2(FACE_SIZE + 8f, FACE_SIZE + 8f), Vector2.Zero);
        Sliced(InterfaceBuilder.Panel(border, color), rounded);
        // New children are added at the end, in front of the face, so the border has to be moved
        // back. The caller must pass an index that lies behind the face, with the next one free
        // for the highlight.
        border.Transform.SetSiblingIndex(siblingIndex);
        var glow = InterfaceBuilder.Child(side + " Border Highlight", slot.Transform, new Vector2(0.5f, 0.5f), new Vector2(FACE_SIZE + 4f, FACE_SIZE + 4f), Vector2.Zero);
        // Moves the colour 55% of the way to white: a red of 0.62 becomes 0.62 + 0.38 × 0.55 =
        // 0.829.
        var highlight = InterfaceBuilder.Panel(glow, Color.Lerp(color, new Color(1f, 1f, 1f, 1f), 0.55f));
        Sliced(highlight, rounded);
        glow.Transform.SetSiblingIndex(siblingIndex + 1);
        return (border, highlight);
    }

    // A dot in the corner across from the count badge that pulses once and is gone again.
    private static AnimationGroup BoonPip(SceneObject slot, Sprite round)
    {
        var dot = InterfaceBuilder.Child("Boon Pip", slot.Transform, new Vector2(0f, 1f), new Vector2(PIP_SIZE, PIP_SIZE), new Vector2(16f, -16f));
        var image = InterfaceBuilder.Panel(dot, BoonBorderColor);
        image.Sprite = round;
        image.RaycastTarget = false;
        var pulse = dot.AddComponent<AnimationGroup>();
        pulse.AnimationEntries =
        [
            new AnimationGroupEntry
            {
                // Starts and ends at scale 0, so the dot needs no hiding step afterwards. The
                // highest swell is 1.3 at 0.15 of the 1.4 duration, about 0.21 in, making the
                // 18-unit dot 23.4 wide.
                TransformToAnimate = dot.Transform,
                CustomCurve = new Curve(new Keyframe(0f, 0f, 6f, 6f), new Keyframe(0.15f, 1.3f, 0f, 0f), new Keyframe(0.35f, 0.9f, 0f, 0f),
                    new Keyframe(0.55f, 1.15f, 0f, 0f), new Keyframe(0.8f, 1f, 0f, 0f), new Keyframe(1f, 0f, -5f, -5f)),
                Duration = 1.4f,
                InitializationScale = 0f,
            },
        ];
        // Called once the entries are set, as they carry the starting scale of 0. The dot's object
        // stays active, so its scale is what keeps it out of sight before the first pulse.
        pulse.SetDefaultScales();
        return pulse;
    }

    /// <summary>A slot in the bar's row, authored inactive so that its components start fully set.</summary>
    internal static SceneObject Slot(string name, Transform parent)
    {
        // The slot is returned inactive and none of the builders here switches it on; that is left
        // to whoever shows the button.
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(SLOT_WIDTH, SLOT_HEIGHT), Vector2.Zero);
        // The row controls its children's width, so this preferred width decides the slot's size.
        // Motion looks this component up, so it must be here first.
        var element = obj.AddComponent<LayoutElement>();
        element.PreferredWidth = SLOT_WIDTH;
        element.PreferredHeight = SLOT_HEIGHT;
        return obj;
    }

    /// <summary>
    /// Sets the sprite and type itself instead of calling Sliced, because Sliced turns off pointer
    /// hits and the face is what receives them.
    /// </summary>
    internal static Image Face(SceneObject slot, Sprite rounded, Color color)
    {
        var face = InterfaceBuilder.Child("Face", slot.Transform, new Vector2(0.5f, 0.5f), new Vector2(FACE_SIZE, FACE_SIZE), Vector2.Zero);
        var image = InterfaceBuilder.Panel(face, color);
        image.Sprite = rounded;
        image.Type = ImageType.Sliced;
        return image;
    }

    // A side's name on the toggle's face, below the count badge, on one line.
    private static void SideName(Label label)
    {
        label.RectTransform.StretchToParent(4f, 0f, 4f, 20f);
        InterfaceBuilder.OneLine(label, 11f);
    }

    /// <summary>
    /// Returns the container apart from its text, so the whole badge can be hidden while the label
    /// is kept for updates. It comes back hidden, and its image lets the pointer through to the
    /// face it overlaps.
    /// </summary>
    private static (SceneObject Container, Label Text) Badge(Transform slot, Sprite round)
    {
        var badge = InterfaceBuilder.Child("Count", slot, new Vector2(1f, 1f), new Vector2(34f, 34f), new Vector2(-16f, -16f));
        var image = InterfaceBuilder.Panel(badge, BadgeColor);
        image.Sprite = round;
        image.RaycastTarget = false;
        var label = InterfaceBuilder.PlainText(InterfaceBuilder.Stretched("Count Text", badge.Transform), 22f, InterfaceBuilder.LightTextColor);
        label.RectTransform.StretchToParent(3f, 0f, 3f, 0f);

        // Three digits shrink to stay on the badge.
        InterfaceBuilder.OneLine(label, 12f);
        badge.SetActive(false);
        return (badge, label);
    }

    /// <summary>
    /// The normal colour is read from the face, so the face must have its final colour before this
    /// is called. Selected and HoverSelected are the same, so hovering over a selected button
    /// doesn't change its colour.
    /// </summary>
    internal static StationButtonColorTint Tint(SceneObject slot, Image face)
    {
        var button = slot.AddComponent<StationButtonColorTint>();
        button.Image = face;
        button.Normal = face.Color;
        button.Hover = InterfaceBuilder.ButtonHoverColor;
        button.HoverSelected = InterfaceBuilder.ButtonSelectedColor;
        button.Selected = InterfaceBuilder.ButtonSelectedColor;
        button.Disabled = InterfaceBuilder.ButtonDisabledColor;
        return button;
    }

    /// <summary>
    /// Expects a slot made by Slot, whose layout element it hands to the animation.
    /// </summary>
    internal static ToolbarShowHideAnimation Motion(SceneObject slot, ToolbarMorphAnimationValues morph)
    {
        var motion = slot.AddComponent<ToolbarShowHideAnimation>();
        motion._layoutElement = slot.GetComponent<LayoutElement>();
        motion._animationTime = 0.2f;
        motion._preferedWidth = SLOT_WIDTH;
        motion._morphAnimation = morph;
        return motion;
    }

    /// <summary>
    /// Makes the object exactly as wide as its content, so nested rows add up: three shown slots
    /// make 3 × 96 = 288, and the bar's padding of 6 adds 12, before any spacing. The padding
    /// applies to the left and right ends, not to top or bottom.
    /// </summary>
    internal static void Row(SceneObject obj, float padding = 0f)
    {
        var row = obj.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = Alignment.Center;
        row.ChildControlWidth = true;
        row.Padding = new Padding(padding, padding, 0f, 0f);
        obj.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
    }

    /// <summary>
    /// Built detached, so the pattern itself doesn't appear in the scene. Its icons ignore the
    /// layout, so one dropped into a row doesn't push the buttons aside, and they don't block the
    /// pointer as they fall.
    /// </summary>
    internal static Template DropTemplate()
    {
        var root = SceneObject.CreateDetached("Drop Icon");
        root.AddComponent<RectTransform>().SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(64f, 64f), Vector2.Zero);
        root.AddComponent<LayoutElement>().IgnoreLayout = true;
        var image = root.AddComponent<Image>();
        image.RaycastTarget = false;
        root.AddComponent<ToolbarDropObject>().Icon = image;
        return new Template(root);
    }

    /// <summary>
    /// Hiding swells to 1.1 and ends at 0, where Pop begins; Pop ends at 1, where hiding begins.
    /// Keep these ends matched, or a button would jump in size between the two.
    /// </summary>
    internal static ToolbarMorphAnimationValues MorphValues() => new()
    {
        HideDuration = 0.15f,
        HideCurve = new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.3f, 1.1f, 0f, 0f), new Keyframe(1f, 0f, -3f, -3f)),
        AllocateSpaceDuration = 0.15f,
        ShowArtDuration = 0.25f,
        ShowArtCurve = Pop(),
    };

    /// <summary>
    /// The position curve starts flat and ends steep, so an icon gathers speed and lands at its
    /// fastest. The bump curve starts and ends at 1, which returns the button to its own size after
    /// the impact.
    /// </summary>
    internal static ToolbarDropAnimationValues DropValues() => new()
    {
        DropTime = 0.45f,
        StartSpawnDelay = 0.1f,
        DelayBetweenDropOfSameType = 0.15f,
        PositionCurve = new Curve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.4f, 2.4f)),
        ScaleCurve = new Curve(new Keyframe(0f, 0.4f, 0f, 0f), new Keyframe(0.3f, 1.1f, 0f, 0f), new Keyframe(1f, 0.9f, 0f, 0f)),
        RandomStartDelay = new Vector2(0f, 0.05f),
        PlayImpactBump = true,
        BumpImpactDuration = 0.18f,
        BumpImpactCurve = new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.35f, 1.15f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)),
    };

    /// <summary>
    /// Grows from nothing, overshoots to 1.12 at 0.7 and settles at 1. The time runs from 0 to 1
    /// and the user sets the length: over 0.35 the peak comes at 0.245.
    /// </summary>
    private static Curve Pop() => new(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.7f, 1.12f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>
    /// Meant for backgrounds and borders: slicing keeps the rounded corners in shape at any size,
    /// and pointer hits are turned off.
    /// </summary>
    internal static void Sliced(Image image, Sprite sprite)
    {
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
    }
}
