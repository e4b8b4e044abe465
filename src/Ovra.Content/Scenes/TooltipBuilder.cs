/*
 * Builds the toolbar's tooltip objects once, in code, and hands back the components that drive
 * them. Build makes an inactive layer, hangs the simple, advanced and one-line faces on it, wires
 * every reference, then activates the layer. The advanced face holds two alternative entry blocks,
 * text rows and icon cells, which share Fill and Pool for their columns and differ only in their
 * entry template and counts. Components that show, hide or prompt sit on the layer's root, while
 * the faces they act on start inactive. The remaining helpers create single rows, gaps, pictures
 * and animation groups.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Art.Icons;
using Ovra.Content.Loading;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.Animations;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.General;
using Ovra.UI.Tooltips;

namespace Ovra.Content.Scenes;

/// <summary>
/// The main toolbar's tooltips just above the bar: the building tooltip with its two faces (name; name, base score,
/// description, entries in text rows or icon cells, and the place button) and the one-line tooltip of the generic
/// buttons. The toolbar binds the place button and drives both each frame.
/// </summary>
public static class TooltipBuilder
{
    public const string ROOT_NAME = "Toolbar Tooltips";
    /// <summary>
    /// Looked up by this exact name in the asset database. If no building setting has it, the
    /// layouts receive null.
    /// </summary>
    public const string LEYLINE_BUILDING = "Leyline";
    public const string SACRED_ROCK_BUILDING = "SacredRock";
    /// <summary>
    /// Columns on each side, so a text block starts with two gain columns and two loss columns.
    /// </summary>
    public const int TEXT_COLUMNS = 2;
    /// <summary>
    /// Three cells of 112 with two gaps of 18 need 372, which fits the 500 left of the face's 540
    /// after 20 of padding at each side.
    /// </summary>
    public const int ICON_COLUMNS = 3;

    /// <summary>
    /// Shared by the anchor object, the simple and basic faces and the advanced holder, so all of
    /// them start at the same height. Change it here only, or they drift apart.
    /// </summary>
    private const float ANCHOR_HEIGHT = 150f;
    private const float ADVANCED_WIDTH = 540f;
    private const float TEXT_ROW_HEIGHT = 26f;
    private const float ICON_CELL_WIDTH = 112f;
    private const float ICON_CELL_HEIGHT = 44f;
    private const float ICON_SIZE = 38f;

    // Entries for types out of reach are dimmed to this, no further, so they stay readable.
    private const float UNAVAILABLE_ALPHA = 0.7f;

    /// <summary>
    /// Serves both as anchor and as pivot. As a pivot it keeps the bottom edge fixed, so a taller
    /// face extends upwards and does not cover the bar.
    /// </summary>
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    public static Color PositiveColor => new(0.52f, 0.88f, 0.46f, 1f);

    // Light enough to read on the panel even dimmed for a type out of reach.
    public static Color NegativeColor => new(1f, 0.62f, 0.56f, 1f);

    /// <summary>
    /// Quarter-opaque white, used for the thin line between gains and losses.
    /// </summary>
    public static Color DividerColor => new(1f, 1f, 1f, 0.25f);

    /// <summary>Builds both tooltips under <paramref name="rootCanvas"/>; the leyline and sacred-rock types come from the content when it has them.</summary>
    public static ToolbarTooltips Build(Transform rootCanvas, AssetDatabase database)
    {
        // Checked before anything is created, so a null database leaves no half-built layer under
        // the canvas.
        ArgumentNullException.ThrowIfNull(database);
        var root = InterfaceBuilder.ScaledLayer(ROOT_NAME, rootCanvas);
        // The layer stays inactive while components are added and their fields assigned, and is
        // activated only as the last step. New components belong between these two calls, so that
        // none goes live with references missing.
        root.SetActive(false);
        var anchor = InterfaceBuilder.Child("Tooltip Anchor", root.Transform, BottomCentre, new Vector2(10f, 10f), new Vector2(0f, ANCHOR_HEIGHT));
        var anchorRect = anchor.GetComponent<RectTransform>()!;
        anchorRect.Pivot = BottomCentre;

        // The tooltip component lives on the root and not on a face, because the faces are
        // switched off whenever they are hidden.
        var tooltip = root.AddComponent<BuildingTooltip>();
        BuildSimpleFace(tooltip, root);
        // The button is created deep inside the advanced face and passed up through the return
        // value, since the caller needs it for binding.
        var place = BuildAdvancedFace(tooltip, root, database);
        tooltip.AnchorPoint = anchorRect;
        tooltip.PositiveColor = PositiveColor;
        tooltip.NegativeColor = NegativeColor;

        var basic = root.AddComponent<BasicToolbarTooltip>();
        var line = Face("Basic Tooltip", root, new Vector2(360f, 52f));
        // The panel ignores the pointer, so this tooltip cannot catch clicks meant for what lies
        // beneath it.
        InterfaceBuilder.Panel(line, InterfaceBuilder.PanelColor).RaycastTarget = false;
        basic.Text = InterfaceBuilder.PlainText(InterfaceBuilder.Stretched("Basic Tooltip Text", line.Transform), 24f, InterfaceBuilder.LightTextColor);
        basic.Parent = line;
        basic.AnchorPoint = anchorRect;
        // Both groups are added to the root and only point at the face, so they remain on an
        // active object while the face itself is inactive.
        basic.ShowAnimationGroup = ShowGroup(root, line.Transform);
        basic.HideAnimationGroup = HideGroup(root, line.Transform);

        root.SetActive(true);
        return new ToolbarTooltips(tooltip, basic, place);
    }

    private static void BuildSimpleFace(BuildingTooltip tooltip, SceneObject root)
    {
        var face = Face("Building Tooltip Simple", root, new Vector2(360f, 56f));
        InterfaceBuilder.Panel(face, InterfaceBuilder.PanelColor).RaycastTarget = false;
        tooltip.SimpleTooltipText = InterfaceBuilder.PlainText(InterfaceBuilder.Stretched("Building Name", face.Transform), 28f, InterfaceBuilder.LightTextColor);

        // The face toggle shows only with a gamepad, at the face's right end.
        var glyph = InterfaceBuilder.Child("Information Toggle", face.Transform, new Vector2(1f, 0.5f), new Vector2(36f, 36f), new Vector2(-26f, 0f));
        // Only the glyph object is switched off. The prompt component sits on the root and keeps
        // the glyph as its parent object, so it can turn the glyph on from outside.
        glyph.SetActive(false);
        var prompt = root.AddComponent<ButtonPrompt>();
        prompt.Hotkey = HotkeyButton.HotkeyNorth;
        prompt.Icon = glyph.AddComponent<Image>();
        prompt.Icon.RaycastTarget = false;
        prompt.Parent = glyph;
        tooltip.InformationTogglePrompt = prompt;

        tooltip.SimpleTooltipParent = face;
        tooltip.SimpleShowAnimationGroup = ShowGroup(root, face.Transform);
        tooltip.SimpleHideAnimationGroup = HideGroup(root, face.Transform);
    }

    /// <summary>
    /// Returns the place button after assigning all the advanced parts of the tooltip. Children are
    /// created in the order in which they appear from top to bottom, because the vertical layout
    /// group stacks them in child order; moving a call here moves the row on screen.
    /// </summary>
    private static StationButton BuildAdvancedFace(BuildingTooltip tooltip, SceneObject root, AssetDatabase database)
    {
        // The face sits at the bottom of a holder pivoted at the anchor, which the tooltip scales to fit the window.
        var fit = InterfaceBuilder.Child("Building Tooltip Advanced Fit", root.Transform, BottomCentre, new Vector2(ADVANCED_WIDTH, 0f), new Vector2(0f, ANCHOR_HEIGHT));
        // Scaling happens on this holder while the show and hide animations work on the face
        // inside it, so the two do not overwrite each other's transform. The holder has zero
        // height and a bottom pivot, so scaling leaves the face's lower edge at the anchor height.
        var fitRect = fit.GetComponent<RectTransform>()!;
        fitRect.Pivot = BottomCentre;
        tooltip.AdvancedFit = fitRect;
        var face = InterfaceBuilder.Child("Building Tooltip Advanced", fit.Transform, BottomCentre, new Vector2(ADVANCED_WIDTH, 200f), Vector2.Zero);
        face.GetComponent<RectTransform>()!.Pivot = BottomCentre;
        face.SetActive(false);
        InterfaceBuilder.Panel(face, InterfaceBuilder.PanelColor);
        var column = face.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(20f, 20f, 14f, 14f);
        column.Spacing = 6f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        // The height of 200 given above is only a start value. The fitter replaces it with the
        // preferred height of the rows currently active, so switching a spacer or a block on or
        // off resizes the face.
        face.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        tooltip.AdvancedTooltipBuildingNameText = Row(face, "Building Name", 30f, Alignment.Center);
        tooltip.AdvancedTooltipBaseScoreText = Row(face, "Base Score", 24f, Alignment.Center);
        tooltip.AdvancedTooltipSpecialDescriptionSpacer = Gap(face.Transform, "Description Spacer", 4f);
        var description = Row(face, "Special Description", 20f, Alignment.Center);
        // Row turns wrapping off for its labels; the description is the one text that may run over
        // several lines.
        description.WordWrap = true;
        tooltip.AdvancedTooltipSpecialDescriptionText = description;

        // A missing setting is tolerated: Find's result goes on as a nullable value to both
        // layouts, which declare it that way.
        var leyline = database.Find<BuildingSetting>(LEYLINE_BUILDING);
        var sacredRock = database.Find<BuildingSetting>(SACRED_ROCK_BUILDING);
        // Both blocks are always built, and Fill leaves each inactive, so neither takes up room
        // until one is switched on.
        tooltip.TextStyleTooltip = TextLayout(face.Transform, leyline, sacredRock);
        tooltip.IconStyleTooltip = IconLayout(face.Transform, leyline, sacredRock);

        var placeHolder = InterfaceBuilder.Child("Place Button Holder", face.Transform, BottomCentre, new Vector2(ADVANCED_WIDTH, 60f), Vector2.Zero);
        // The layout group reads its height from this element. The button is 52 high and centred
        // in 60, which leaves 4 above and below.
        placeHolder.AddComponent<LayoutElement>().PreferredHeight = 60f;
        var place = InterfaceBuilder.Button("Place Button", placeHolder.Transform, new Vector2(0.5f, 0.5f), new Vector2(220f, 52f), Vector2.Zero, "tooltip_place", null);
        tooltip.AddBuildingButtonParent = placeHolder;

        tooltip.AdvancedTooltipParent = face;
        tooltip.AdvancedShowAnimationGroup = ShowGroup(root, face.Transform);
        tooltip.AdvancedHideAnimationGroup = HideGroup(root, face.Transform);
        return place;
    }

    private static TextStyleBuildingTooltip TextLayout(Transform face, BuildingSetting? leyline, BuildingSetting? sacredRock)
    {
        // Here the dimming value goes to the layout, whereas the icon style sets it on each entry;
        // both use the same constant.
        var layout = new TextStyleBuildingTooltip { LeylineBuildingSetting = leyline, SacredRockBuildingSetting = sacredRock, UnavailableAlpha = UNAVAILABLE_ALPHA };
        // The row is a detached model outside the scene tree. Everything set on it is carried into
        // the copies Pool makes, so styling must be finished before Fill is called.
        var row = SceneObject.CreateDetached("Text Entry");
        row.AddComponent<RectTransform>();
        row.AddComponent<LayoutElement>().PreferredHeight = TEXT_ROW_HEIGHT;
        var label = row.AddComponent<Label>();
        label.FontSize = 20f;
        label.Alignment = Alignment.Left;
        label.WordWrap = false;
        label.RaycastTarget = false;
        Fill(layout, "Text Entries", face, new Template(row), TEXT_COLUMNS, TextStyleBuildingTooltip.MAX_TEXTS_PER_COLUMN);
        return layout;
    }

    private static IconStyleBuildingTooltip IconLayout(Transform face, BuildingSetting? leyline, BuildingSetting? sacredRock)
    {
        var layout = new IconStyleBuildingTooltip { LeylineBuildingSetting = leyline, SacredRockBuildingSetting = sacredRock };
        var cell = SceneObject.CreateDetached("Icon Entry");
        cell.AddComponent<RectTransform>();
        var element = cell.AddComponent<LayoutElement>();
        element.PreferredWidth = ICON_CELL_WIDTH;
        element.PreferredHeight = ICON_CELL_HEIGHT;
        // This component must sit on the template's root object, because Pool fetches the entry
        // from there on each copy.
        var entry = cell.AddComponent<BuildingTooltipIconEntry>();
        entry.CanvasGroup = cell.AddComponent<CanvasGroup>();
        entry.UnavailableAlpha = UNAVAILABLE_ALPHA;
        // A factor of 1 leaves the score without dimming of its own, while the entry as a whole
        // uses 0.7.
        entry.TextUnavailableAlpha = 1f;
        // The mask, dark and a little lower, is the icon's shadow.
        entry.IconMask = Picture(cell, "Icon Mask", new Vector2((ICON_SIZE / 2f) + 3f, -2f), ICON_SIZE);
        entry.IconMask.Color = new Color(0f, 0f, 0f, 0.35f);
        entry.Icon = Picture(cell, "Icon", new Vector2((ICON_SIZE / 2f) + 2f, 0f), ICON_SIZE);
        entry.AsteriskIcon = Picture(cell, "Asterisk", new Vector2(6f, 12f), 16f);
        entry.AsteriskIcon.Sprite = SpriteAtlas.Default.Get(ButtonPromptGlyphs.ASTERISK);
        // The score takes what the icon leaves: 112 - 38 - 8 = 66 wide. Its offset is 38 + 6 + 33
        // = 77, the half width being added to reach the centre, so the text spans 44 to 110 within
        // the 112 cell.
        var score = Attached("Score", cell.Transform, new Vector2(0f, 0.5f), new Vector2(ICON_CELL_WIDTH - ICON_SIZE - 8f, ICON_CELL_HEIGHT), new Vector2(ICON_SIZE + 6f + ((ICON_CELL_WIDTH - ICON_SIZE - 8f) / 2f), 0f));
        entry.ScoreText = score.AddComponent<Label>();
        entry.ScoreText.FontSize = 24f;
        entry.ScoreText.Alignment = Alignment.Left;
        entry.ScoreText.WordWrap = false;
        entry.ScoreText.RaycastTarget = false;
        Fill(layout, "Icon Entries", face, new Template(cell), ICON_COLUMNS, IconStyleBuildingTooltip.MAX_ICONS_PER_COLUMN);
        return layout;
    }

    // The entries' block: the gain columns, a spacer and a divider, the loss columns; each side starts with
    // columns × rows pooled cells and grows from the templates.
    private static void Fill<TEntry>(BuildingTooltipLayout<TEntry> layout, string name, Transform face, Template entryTemplate, int columns, int rows)
        where TEntry : Component
    {
        // The block starts inactive and becomes the layout's LayoutParent, the single object to
        // toggle for showing this style.
        var block = InterfaceBuilder.Child(name, face, BottomCentre, new Vector2(ADVANCED_WIDTH, 100f), Vector2.Zero);
        block.SetActive(false);
        var stack = block.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 4f;
        stack.ChildControlWidth = true;
        stack.ChildControlHeight = true;
        stack.ChildForceExpandWidth = true;
        // Gains, spacer, divider and losses are created in display order, since the stack places
        // children in that order.
        var gains = ColumnsRow(block.Transform, "Gains");
        layout.Spacer = Gap(block.Transform, "Spacer", 4f);
        layout.LineDivider = Gap(block.Transform, "Line Divider", 2f);
        InterfaceBuilder.Panel(layout.LineDivider, DividerColor).RaycastTarget = false;
        var losses = ColumnsRow(block.Transform, "Losses");

        var column = SceneObject.CreateDetached("Column");
        column.AddComponent<RectTransform>();
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 2f;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        column.SetActive(false);
        // Both templates must be assigned before the Pool calls below, which read them from the
        // layout without a null check.
        layout.ColumnTemplate = new Template(column);
        layout.EntryTemplate = entryTemplate;
        layout.PositiveColumnsParent = gains;
        layout.NegativeColumnsParent = losses;
        layout.LayoutParent = block;
        Pool(layout.PositiveColumns, gains, layout, columns, rows);
        Pool(layout.NegativeColumns, losses, layout, columns, rows);
    }

    /// <summary>
    /// Fills one side with ready-made columns, each holding its own list of inactive cells. With 3
    /// columns and 4 rows, for example, it makes 3 columns and 12 cells, and the caller runs it
    /// once per side.
    /// </summary>
    private static void Pool<TEntry>(List<ColumnLayout<TEntry>> side, Transform parent, BuildingTooltipLayout<TEntry> layout, int columns, int rows)
        where TEntry : Component
    {
        for (int c = 0; c < columns; c++)
        {
            var column = new ColumnLayout<TEntry> { Layout = layout.ColumnTemplate!.Instantiate(parent) };
            for (int r = 0; r < rows; r++)
            {
                var cell = layout.EntryTemplate!.Instantiate(column.Layout.Transform);
                // Cells start switched off, so a pooled cell takes no space in its column until it
                // is used.
                cell.SetActive(false);
                column.EntryPool.Add(cell.GetComponent<TEntry>()!);
            }

            side.Add(column);
        }
    }

    private static Transform ColumnsRow(Transform parent, string name)
    {
        var row = InterfaceBuilder.Child(name, parent, BottomCentre, new Vector2(ADVANCED_WIDTH, 40f), Vector2.Zero);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 18f;
        // Aligned to the top, so columns with fewer entries start level with the fullest one.
        group.ChildAlignment = Alignment.Top;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        return row.Transform;
    }

    /// <summary>A face anchored above the bar's middle, growing upwards from the anchor's height, hidden until shown.</summary>
    private static SceneObject Face(string name, SceneObject root, Vector2 size)
    {
        var face = InterfaceBuilder.Child(name, root.Transform, BottomCentre, size, new Vector2(0f, ANCHOR_HEIGHT));
        face.GetComponent<RectTransform>()!.Pivot = BottomCentre;
        face.SetActive(false);
        return face;
    }

    /// <summary>
    /// One line of text whose height follows the font size plus 8, so a size of 30 gives a row of
    /// 38. The same height is given to the rect and to the layout element, which is what the
    /// column's layout group reads.
    /// </summary>
    private static Label Row(SceneObject face, string name, float size, Alignment alignment)
    {
        var row = InterfaceBuilder.Child(name, face.Transform, BottomCentre, new Vector2(ADVANCED_WIDTH, size + 8f), Vector2.Zero);
        row.AddComponent<LayoutElement>().PreferredHeight = size + 8f;
        var label = InterfaceBuilder.PlainText(row, size, InterfaceBuilder.LightTextColor, alignment);
        label.WordWrap = false;
        return label;
    }

    /// <summary>
    /// An empty strip of fixed height. It serves as a spacer as it is, and as the divider once Fill
    /// adds a panel to it.
    /// </summary>
    private static SceneObject Gap(Transform parent, string name, float height)
    {
        var gap = InterfaceBuilder.Child(name, parent, BottomCentre, new Vector2(ADVANCED_WIDTH, height), Vector2.Zero);
        gap.AddComponent<LayoutElement>().PreferredHeight = height;
        return gap;
    }

    /// <summary>
    /// Anchored at the cell's left edge, halfway up, so a positive x moves right from the edge and
    /// a positive y moves up from the middle.
    /// </summary>
    private static Image Picture(SceneObject cell, string name, Vector2 offset, float size)
    {
        var image = Attached(name, cell.Transform, new Vector2(0f, 0.5f), new Vector2(size, size), offset).AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    // Children of a detached template need their rects set up like any other.
    private static SceneObject Attached(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var obj = SceneObject.CreateDetached(name);
        // Parented before the rect is set up, with false so that local values are not recalculated
        // to preserve a world position.
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().SetAnchor(anchor, size, offset);
        return obj;
    }

    /// <summary>
    /// The curve rises from 0 to 1.06 at 0.7 of its length and settles at 1, giving a slight
    /// overshoot as the face appears. It must end at 1, or the face would rest at the wrong value.
    /// </summary>
    private static AnimationGroup ShowGroup(SceneObject owner, Transform face) =>
        Group(owner, face, new Curve(new Keyframe(0f, 0f, 5f, 5f), new Keyframe(0.7f, 1.06f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)), 0.18f);

    /// <summary>
    /// Falls from 1 to 0 without overshoot, and in 0.12 against 0.18 for showing, so a tooltip
    /// leaves faster than it arrives.
    /// </summary>
    private static AnimationGroup HideGroup(SceneObject owner, Transform face) =>
        Group(owner, face, new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, -2f, -2f)), 0.12f);

    /// <summary>
    /// Each call adds a separate component to the owner, so the root carries several groups. They
    /// must be reached through the tooltip's fields, as a lookup by type could not tell them apart.
    /// </summary>
    private static AnimationGroup Group(SceneObject owner, Transform animated, Curve curve, float duration)
    {
        var group = owner.AddComponent<AnimationGroup>();
        group.AnimationEntries = [new AnimationGroupEntry { TransformToAnimate = animated, CustomCurve = curve, Duration = duration }];
        return group;
    }
}
