/*
 * Assembles the sandbox building bar and wires its parts into one BuildingBarSandbox component,
 * which receives the clicks and hovers afterwards. Build fetches settings and sprites, creates an
 * inactive holder, lays out the bar and the box that limits its width, then adds the undo, page
 * and side buttons. The private helpers make the widgets, and Build stores the results in the
 * toolbar's fields. Building buttons are not created here: the toolbar is handed a factory that
 * makes one per call. Registration and activation come last, when the fields have been filled.
 */
using System.Numerics;
using Ovra.BuildingRewards;
using Ovra.Content.Loading;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Tools;
using Ovra.UI.BuildingBar;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.General;
using Ovra.UI.Tooltips;

namespace Ovra.Content.Scenes;

/// <summary>
/// The sandbox toolbar at the bottom of the interface: one row of building buttons and the undo button, paged to
/// fit between the screen's left edge and the two side buttons (new island, demolish) at the bottom right.
/// </summary>
public static class SandboxToolbarBuilder
{
    public const string TOOLBAR_NAME = "Sandbox Toolbar";
    public const string BAR_NAME = "Sandbox Bar";
    public const string DEMOLISH_BUTTON = "Sandbox Demolish Button";
    public const string ISLAND_BUTTON = "Sandbox Island Button";
    public const string PREVIOUS_PAGE_BUTTON = "Sandbox Previous Page Button";
    public const string NEXT_PAGE_BUTTON = "Sandbox Next Page Button";
    public const string NEXT_ARROW_SPRITE = "sandbox-page-next";
    public const string PREVIOUS_ARROW_SPRITE = "sandbox-page-previous";

    private const float PADDING = 6f;
    private const float SIDE_GAP = 12f;
    private const float MARK_SIZE = 18f;
    private const float PAGE_BUTTON_WIDTH = 40f;
    /// <summary>
    /// Used both as the pixel size of the painted arrow sprites and as the size of the icon that
    /// shows them, so changing it alters the two together.
    /// </summary>
    private const int ARROW_SIZE = 32;

    private static readonly Vector2 SideButtonSize = new(ToolbarBuilder.SLOT_WIDTH, ToolbarBuilder.SLOT_HEIGHT - 8f);

    public static Color DemolishColor => new(0.93f, 0.55f, 0.45f, 1f);

    public static Color IslandColor => new(0.55f, 0.78f, 0.9f, 1f);

    public static Color VarianceColor => new(0.98f, 0.7f, 0.3f, 1f);

    /// <summary>Builds the bar under <paramref name="rootCanvas"/> and registers it with the building-reward manager's sandbox link.</summary>
    public static BuildingBarSandbox Build(Transform rootCanvas, AssetDatabase database, BasicToolbarTooltip? basicTooltip)
    {
        // Only the database is checked. A null basicTooltip is accepted and passed on to the
        // toolbar's field as it is.
        ArgumentNullException.ThrowIfNull(database);
        var rewards = database.GetSingle<BuildingRewardManagerSettings>();
        // Sprites are looked up by name first and painted only when the atlas lacks them, so
        // building the bar again, or after other code has added the same name, reuses the existing
        // sprite.
        var rounded = SpriteAtlas.Default.Get(HudBuilder.ROUNDED_SPRITE) ?? SpriteAtlas.Default.AddRoundedRect(HudBuilder.ROUNDED_SPRITE, 48, 14f);
        var round = SpriteAtlas.Default.Get(HudBuilder.ROUND_SPRITE) ?? SpriteAtlas.Default.AddCircle(HudBuilder.ROUND_SPRITE, 64);
        var morph = ToolbarBuilder.MorphValues();
        var drops = ToolbarBuilder.DropValues();
        var dropTemplate = ToolbarBuilder.DropTemplate();

        var holder = InterfaceBuilder.Stretched(TOOLBAR_NAME, rootCanvas);
        // The holder stays inactive while the component's fields are filled one by one below;
        // activating it earlier would expose a toolbar whose buttons, settings and rectangles are
        // still unset.
        holder.SetActive(false);
        var toolbar = holder.AddComponent<BuildingBarSandbox>();

        // The bar, its side buttons and the box the pages are counted in grow with the interface scale, so the space
        // kept for the side buttons grows with them.
        var scaled = InterfaceBuilder.ScaledLayer(ToolbarBuilder.SCALE_LAYER_NAME, holder.Transform);
        // Width kept free at the right: two side buttons, the gap between them, the gap between
        // the island button and the bar, and the screen margin. It has to follow the offsets given
        // to the two SideButton calls below.
        float sideSpace = (2f * SideButtonSize.X) + (2f * SIDE_GAP) + ToolbarBuilder.MARGIN;
        var box = new SceneObject("Sandbox Bar Bounding Box");
        box.Transform.SetParent(scaled.Transform, false);
        var boxRect = box.AddComponent<RectTransform>();
        boxRect.AnchorMin = Vector2.Zero;
        boxRect.AnchorMax = new Vector2(1f, 0f);
        boxRect.Pivot = new Vector2(0.5f, 0f);
        // With the anchors stretched across the parent, a negative width is subtracted from the
        // parent's. The space is taken off twice because the box is centred: with a sideSpace of
        // 300 in a parent 1920 wide, the box is 1320 wide and leaves 300 free on both sides.
        boxRect.SizeDelta = new Vector2(-2f * sideSpace, ToolbarBuilder.SLOT_HEIGHT);
        boxRect.AnchoredPosition = new Vector2(0f, ToolbarBuilder.MARGIN);

        var bar = InterfaceBuilder.Child(BAR_NAME, scaled.Transform, new Vector2(0.5f, 0f), new Vector2(2f * PADDING, ToolbarBuilder.SLOT_HEIGHT), Vector2.Zero);
        var barRect = bar.GetComponent<RectTransform>()!;
        // Anchor and pivot both sit at the bottom centre, as on the bounding box, so a change of
        // width spreads evenly to left and right and the lower edge stays at MARGIN.
        barRect.Pivot = new Vector2(0.5f, 0f);
        barRect.AnchoredPosition = new Vector2(0f, ToolbarBuilder.MARGIN);
        ToolbarBuilder.Sliced(InterfaceBuilder.Panel(bar, InterfaceBuilder.PanelColor), rounded);
        ToolbarBuilder.Row(bar, PADDING);

        var undo = BuildUndoButton(bar.Transform, rounded, morph);
        toolbar._undoButton = undo;
        // Both arrows come from the same triangle function. The previous arrow passes ARROW_SIZE -
        // x, which mirrors it: the tip at x = 24 of 32 moves to x = 8, and the base from 9.6 to
        // 22.4.
        var next = SpriteAtlas.Default.Get(NEXT_ARROW_SPRITE) ?? SpriteAtlas.Default.AddPainted(NEXT_ARROW_SPRITE, ARROW_SIZE, ARROW_SIZE, (x, y) => RightArrow(x, y, ARROW_SIZE));
        var previous = SpriteAtlas.Default.Get(PREVIOUS_ARROW_SPRITE) ?? SpriteAtlas.Default.AddPainted(PREVIOUS_ARROW_SPRITE, ARROW_SIZE, ARROW_SIZE, (x, y) => RightArrow(ARROW_SIZE - x, y, ARROW_SIZE));
        toolbar._previousPageButton = PageButton(bar.Transform, PREVIOUS_PAGE_BUTTON, rounded, previous);
        toolbar._nextPageButton = PageButton(bar.Transform, NEXT_PAGE_BUTTON, rounded, next);
        // No building button exists yet, so the toolbar takes the layout element of the undo
        // button, which is made from a toolbar slot, as its measure for building buttons.
        toolbar._buildingButtonLayoutElement = undo.GetComponent<LayoutElement>();
        // A function rather than a finished object: each call builds a new button under the given
        // parent. The sprites, animation values and drop template are captured once, so the
        // buttons it makes share them.
        toolbar._buildingButtonPrefab = parent => BuildSandboxButton(parent, rounded, round, morph, drops, dropTemplate);
        toolbar._toolSettings = database.GetSingle<BuildingToolSettings>();
        toolbar._buildingBarSandboxSettings = database.GetSingle<BuildingBarSandboxSettings>();
        toolbar._layout = barRect;
        toolbar._toolbarRectTransform = barRect;
        toolbar._barBoundingBox = boxRect;
        toolbar._basicTooltip = basicTooltip;

        // The offset is the button's centre measured from the right edge. Demolish is centred half
        // a width plus the margin in; the island button lies one more width and one SIDE_GAP
        // further left, so the two stand exactly SIDE_GAP apart.
        var island = SideButton(scaled.Transform, ISLAND_BUTTON, "sandbox_new_island", IslandColor, -(SideButtonSize.X * 1.5f) - SIDE_GAP - ToolbarBuilder.MARGIN, toolbar.GenerationWindowButtonPressed);
        island.Button.OnHover.AddListener(toolbar.OnIslandButtonHover);
        island.Button.OnExit.AddListener(toolbar.OnIslandButtonExit);
        toolbar._islandGenerationButtonParent = island.Button.SceneObject;
        toolbar._islandButtonTooltip = SideTooltip(island.Button.SceneObject, "sandbox_new_island_tooltip");
        toolbar._islandGenerationButtonPromt = Prompt(island.Button.SceneObject, HotkeyButton.HotkeyRightStickClick);

        var demolish = SideButton(scaled.Transform, DEMOLISH_BUTTON, "sandbox_demolish", DemolishColor, -(SideButtonSize.X * 0.5f) - ToolbarBuilder.MARGIN, toolbar.DemolishButtonPressed);
        demolish.Button.OnHover.AddListener(toolbar.OnDemolishButtonHover);
        demolish.Button.OnExit.AddListener(toolbar.OnDemolishButtonExit);
        toolbar._demolishButtonParent = demolish.Button.SceneObject;
        toolbar._demolishButtonTooltip = SideTooltip(demolish.Button.SceneObject, "sandbox_demolish_tooltip");
        toolbar._demolishToolButtonPromt = Prompt(demolish.Button.SceneObject, HotkeyButton.HotkeyLeftStickClick);
        // Only the demolish button changes its icon: a round sprite normally and a rounded square
        // when active. The image it drives is the one SideButton already put on the icon object.
        var icon = demolish.Icon.AddComponent<ChangeButtonIcon>();
        icon._image = demolish.Icon.GetComponent<Image>();
        icon._normalSprite = round;
        icon._activeSprite = rounded;
        toolbar._demolishButtonChangeIcon = icon;

        // Hidden until the building-reward manager starts a sandbox game.
        toolbar.Activate(false);
        // The link is set and the holder registered while it is still inactive, so whoever looks
        // the toolbar up through the link finds a complete one. A null link skips the
        // registration, but the toolbar is still built and returned.
        holder.AddComponent<GameObjectLink>().Link = rewards.BuildingBarSandboxLink;
        rewards.BuildingBarSandboxLink?.RegisterGameObject(holder);
        holder.SetActive(true);
        return toolbar;
    }

    /// <summary>A building button with the marker that says pressing it again changes the art.</summary>
    private static BuildingButton BuildSandboxButton(Transform parent, Sprite rounded, Sprite round, ToolbarMorphAnimationValues morph, ToolbarDropAnimationValues drops, Template dropTemplate)
    {
        var button = ToolbarBuilder.BuildBuildingButton(parent, rounded, round, morph, drops, dropTemplate);
        // The mark starts hidden and is handed to the button through _sandboxVarianceIcon, which
        // is how it can be shown later. It ignores raycasts so that a click on this corner still
        // reaches the button beneath.
        var mark = InterfaceBuilder.Child("Variance Mark", button.Transform, new Vector2(0f, 1f), new Vector2(MARK_SIZE, MARK_SIZE), new Vector2(16f, -16f));
        var image = InterfaceBuilder.Panel(mark, VarianceColor);
        image.Sprite = round;
        image.RaycastTarget = false;
        mark.SetActive(false);
        button._sandboxVarianceIcon = mark;
        return button;
    }

    /// <summary>
    /// The slot object carries the UndoButton and the tint, while the face is the child image that
    /// the tint colours. The object named Arrow holds the caption text, not a sprite.
    /// </summary>
    private static UndoButton BuildUndoButton(Transform parent, Sprite rounded, ToolbarMorphAnimationValues morph)
    {
        var obj = ToolbarBuilder.Slot("Sandbox Undo Button", parent);
        var face = ToolbarBuilder.Face(obj, rounded, ToolbarBuilder.UndoColor);
        var arrow = InterfaceBuilder.Child("Arrow", face.SceneObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), Vector2.Zero);
        InterfaceBuilder.OneLine(InterfaceBuilder.Text(arrow, "toolbar_undo", 24f, InterfaceBuilder.TextColor), 11f).RectTransform.StretchToParent(4f, 0f, 4f, 0f);
        var button = obj.AddComponent<UndoButton>();
        button._button = ToolbarBuilder.Tint(obj, face);
        button._showHideAnimation = ToolbarBuilder.Motion(obj, morph);
        button._tooltipLocKey = new Localization.LocalizedString("sandbox_undo_tooltip");
        return button;
    }

    /// <summary>A narrow button at one end of the row that turns the bar's page.</summary>
    private static StationButtonColorTint PageButton(Transform parent, string name, Sprite rounded, Sprite arrow)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(PAGE_BUTTON_WIDTH, ToolbarBuilder.SLOT_HEIGHT), Vector2.Zero);
        // The bar arranges its children as a row, so the preferred size is set here as well as on
        // the rectangle; it keeps a page button at 40 units, independent of the slot width.
        var element = obj.AddComponent<LayoutElement>();
        element.PreferredWidth = PAGE_BUTTON_WIDTH;
        element.PreferredHeight = ToolbarBuilder.SLOT_HEIGHT;
        var faceObject = InterfaceBuilder.Child("Face", obj.Transform, new Vector2(0.5f, 0.5f), new Vector2(PAGE_BUTTON_WIDTH - 4f, ToolbarBuilder.SLOT_HEIGHT - 20f), Vector2.Zero);
        var face = InterfaceBuilder.Panel(faceObject, ToolbarBuilder.UndoColor);
        face.Sprite = rounded;
        face.Type = ImageType.Sliced;
        var icon = InterfaceBuilder.Child("Arrow", faceObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(ARROW_SIZE, ARROW_SIZE), Vector2.Zero);
        var image = InterfaceBuilder.Panel(icon, InterfaceBuilder.TextColor);
        image.Sprite = arrow;
        image.RaycastTarget = false;
        return ToolbarBuilder.Tint(obj, face);
    }

    /// <summary>Coverage of a right-pointing triangle in a square of <paramref name="size"/> pixels, softened over one pixel at its rim.</summary>
    private static float RightArrow(float x, float y, float size)
    {
        // For a size of 32 the base lies at x = 9.6, the tip at x = 24, and the half-height at the
        // base is 10.24, giving a slope of about 0.71.
        float left = size * 0.3f;
        float tip = size * 0.75f;
        float slope = size * 0.32f / (tip - left);
        float fromBase = x - left;
        // Vertical room under the slanted edge, divided by the edge's length factor to become a
        // true distance. The absolute value folds the lower half onto the upper one, so a single
        // formula serves both slants; the result is negative outside.
        float fromSlant = (((tip - x) * slope) - MathF.Abs(y - (size / 2f))) / MathF.Sqrt(1f + (slope * slope));
        // The nearer edge decides. A point exactly on an edge has distance 0 and gets 0.5, half a
        // pixel inside gives 1 and half a pixel outside gives 0; the centre (16, 16) is about 4.6
        // inside and is clamped to 1.
        return Math.Clamp(MathF.Min(fromBase, fromSlant) + 0.5f, 0f, 1f);
    }

    private static (StationButtonColorTint Button, SceneObject Icon) SideButton(Transform parent, string name, string key, Color color, float x, Action onClick)
    {
        // The button is 8 units shorter than a slot, and the extra 4 units of height centre it on
        // the bar: MARGIN + (SLOT_HEIGHT - 8) / 2 + 4 equals MARGIN + SLOT_HEIGHT / 2.
        var button = InterfaceBuilder.Button(name, parent, new Vector2(1f, 0f), SideButtonSize, new Vector2(x, ToolbarBuilder.MARGIN + (SideButtonSize.Y / 2f) + 4f), key, onClick);
        button.Normal = color;
        // Normal is the colour for the tint's resting state; the image is coloured directly too,
        // so the button has the right colour before any state change.
        if (button.Image != null)
        {
            button.Image.Color = color;
        }

        // The caption under the icon, on one line at a toolbar caption's size.
        InterfaceBuilder.FitCaption(button, 6f, 8f, 6f, 34f, 11f).FontSizeMax = 20f;
        var icon = InterfaceBuilder.Child("Icon", button.Transform, new Vector2(0.5f, 1f), new Vector2(22f, 22f), new Vector2(0f, -18f));
        var image = InterfaceBuilder.Panel(icon, InterfaceBuilder.TextColor);
        image.RaycastTarget = false;
        return (button, icon);
    }

    private static SideButtonsTooltip SideTooltip(SceneObject button, string key)
    {
        // Shifted 90 units left, the 300-wide panel reaches only 60 units right of the button's
        // centre instead of 150, which matters this close to the screen's right edge.
        var panel = InterfaceBuilder.Child("Tooltip", button.Transform, new Vector2(0.5f, 1f), new Vector2(300f, 48f), new Vector2(-90f, 40f));
        var background = InterfaceBuilder.Panel(panel, InterfaceBuilder.PanelColor);
        background.RaycastTarget = false;
        var label = InterfaceBuilder.Text(InterfaceBuilder.Stretched("Text", panel.Transform), key, 22f, InterfaceBuilder.LightTextColor);
        label.RaycastTarget = false;
        var group = panel.AddComponent<CanvasGroup>();
        // The tooltip starts both inactive and fully transparent, ready to be faded in over
        // FadeDuration. Neither the panel nor its text takes raycasts, so a tooltip appearing near
        // the pointer cannot end the hover that opened it.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        panel.SetActive(false);
        return new SideButtonsTooltip { Parent = panel, CanvasGroup = group, FadeDuration = 0.15f };
    }

    /// <summary>The gamepad glyph of a side button's hotkey; shown only with a gamepad.</summary>
    private static ButtonPrompt Prompt(SceneObject button, HotkeyButton hotkey)
    {
        var glyph = InterfaceBuilder.Child("Hotkey", button.Transform, new Vector2(1f, 1f), new Vector2(30f, 30f), new Vector2(-12f, -12f));
        glyph.SetActive(false);
        // The component sits on the button and not on the glyph, because the glyph starts inactive
        // and is the very object the prompt shows or hides through Parent.
        var prompt = button.AddComponent<ButtonPrompt>();
        prompt.Hotkey = hotkey;
        prompt.Icon = glyph.AddComponent<Image>();
        prompt.Icon.RaycastTarget = false;
        prompt.Parent = glyph;
        return prompt;
    }
}
