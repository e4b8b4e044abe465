/*
 * Builds the island-generation window under an inactive root and hands its parts to a
 * SandboxIslandGenerationWindow component. Build creates the frame and scroll area first, then
 * uses the nested Rows class to stack the carousels, linking each to the one above for navigation
 * and collecting their parts in lists. Those lists, and the value tables that turn a carousel's
 * index into a setting, are copied into the window's fields. The buttons and the blocker follow,
 * and finally the root is registered with its link and activated.
 */
using System.Numerics;
using Ovra.Content.Loading;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Sandbox;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Content.Scenes;

/// <summary>
/// The sandbox's island-generation window: a column of eight carousels (size, type, height, biome, trees, flowers,
/// grass, climate), the generate and close buttons, and the blocker that covers the window while an island is built.
/// </summary>
public static class SandboxWindowBuilder
{
    public const string WINDOW_NAME = "Sandbox Island Generation Window";
    public const string GENERATE_BUTTON = "Sandbox Generate Island";
    public const string CLOSE_BUTTON = "Sandbox Close Window";

    private const float ROW_HEIGHT = 52f;
    private const float LABEL_WIDTH = 220f;
    private const float WIDGET_WIDTH = 300f;
    private const float WINDOW_HEIGHT = 600f;
    /// <summary>
    /// Eight rows of 52 make 416, and the content has the same height, so the present rows fit
    /// without scrolling. A ninth row would be centred at -442, below the content's lower edge,
    /// unless this factor grows too.
    /// </summary>
    private const float VIEWPORT_HEIGHT = 8f * ROW_HEIGHT;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The vegetation choices, from none to lush; the middle one leaves the level as authored.</summary>
    private static readonly int[] Amounts = [0, 2, SandboxConfiguration.NEUTRAL_AMOUNT, 8, 10];

    /// <summary>
    /// Runs parallel to Amounts: the carousel shows the caption and the window receives the number
    /// at the same index. Both arrays must keep the same length and order; index 2, normal, is the
    /// default of the three vegetation rows.
    /// </summary>
    private static readonly string[] AmountKeys = ["sandbox_amount_none", "sandbox_amount_few", "sandbox_amount_normal", "sandbox_amount_many", "sandbox_amount_lush"];

    /// <summary>
    /// Caption and effect share one entry, so they cannot drift apart. Rain and storm both use the
    /// Rain weather and differ only in the wind flag.
    /// </summary>
    private static readonly (string Key, string Weather, bool Wind)[] Climates =
    [
        ("sandbox_climate_clear", "", false),
        ("sandbox_climate_rain", "Rain", false),
        ("sandbox_climate_storm", "Rain", true),
        ("sandbox_climate_snow", "Snow", false),
        ("sandbox_climate_windy", "", true),
        ("sandbox_climate_aurora", "Aurora", false),
    ];

    /// <summary>
    /// The biomes the content dresses every preset's templates for, each with its biome-row index (Lava's is 5);
    /// a template asked for a biome it has no terrain for fails to generate.
    /// </summary>
    public static readonly (string Key, int Index)[] BiomeRow =
    [
        ("sandbox_biome_temperate", 0),
        ("sandbox_biome_tundra", 1),
        ("sandbox_biome_tropical", 2),
        ("biome_lava_name", 5),
    ];

    private static Color WidgetColor => new(0.16f, 0.24f, 0.3f, 1f);

    private static Color HighlightColor => new(1f, 0.82f, 0.45f, 0.18f);

    public static SandboxIslandGenerationWindow Build(Transform rootCanvas, AssetDatabase database, int sortOrder)
    {
        ArgumentNullException.ThrowIfNull(database);
        // The link is read before anything is created, and it may be null; the registration at the
        // end allows for that.
        var link = database.GetSingle<SandboxManagerSettings>().IslandGenerationWindowLink;
        var canvas = InterfaceBuilder.ScaleWithInterface(InterfaceBuilder.HiddenCanvas(WINDOW_NAME, rootCanvas, sortOrder));
        var root = canvas.SceneObject;
        // Kept inactive until the last step, so the window component does not become active with
        // carousels, buttons or blocker still missing.
        root.SetActive(false);
        var shade = InterfaceBuilder.Stretched("Shade", root.Transform);
        InterfaceBuilder.Panel(shade, new Color(0f, 0f, 0f, 0.35f));

        var frame = InterfaceBuilder.Child("Window", root.Transform, Centre, new Vector2(LABEL_WIDTH + WIDGET_WIDTH + 60f, WINDOW_HEIGHT), Vector2.Zero);
        InterfaceBuilder.Panel(frame, InterfaceBuilder.PanelColor);
        var windowGroup = frame.AddComponent<CanvasGroup>();
        var title = InterfaceBuilder.Child("Title", frame.Transform, new Vector2(0.5f, 1f), new Vector2(500f, 56f), new Vector2(0f, -40f));
        InterfaceBuilder.Text(title, "sandbox_window_title", 34f, InterfaceBuilder.LightTextColor);

        // The viewport begins 80 units below the frame's top, under the title, and ends at 80 +
        // 416 = 496. Of the 600 units of height 104 remain, and the buttons take up 22 to 78 of
        // them, measured from the bottom.
        var viewport = InterfaceBuilder.Child("Viewport", frame.Transform, new Vector2(0.5f, 1f), new Vector2(LABEL_WIDTH + WIDGET_WIDTH + 20f, VIEWPORT_HEIGHT), new Vector2(0f, -80f - (VIEWPORT_HEIGHT / 2f)));
        var viewportRect = viewport.GetComponent<RectTransform>()!;
        var content = InterfaceBuilder.Child("Content", viewport.Transform, new Vector2(0.5f, 1f), new Vector2(LABEL_WIDTH + WIDGET_WIDTH + 20f, VIEWPORT_HEIGHT), new Vector2(0f, -VIEWPORT_HEIGHT / 2f));
        var contentRect = content.GetComponent<RectTransform>()!;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Viewport = viewportRect;
        scroll.Content = contentRect;

        // Created before the rows, so it precedes them among the content's children and lies
        // behind their text and widgets. It is as wide as the content, 10 units more than a row on
        // either side, and lets the pointer through.
        var highlighter = InterfaceBuilder.Child("Highlighter", content.Transform, new Vector2(0.5f, 1f), new Vector2(LABEL_WIDTH + WIDGET_WIDTH + 20f, ROW_HEIGHT), new Vector2(0f, -ROW_HEIGHT / 2f));
        InterfaceBuilder.Panel(highlighter, HighlightColor).RaycastTarget = false;
        highlighter.SetActive(false);

        var window = root.AddComponent<SandboxIslandGenerationWindow>();
        window.Canvas = canvas;
        window.ForceClosable = true;
        window._window = frame.GetComponent<RectTransform>();
        window._content = contentRect;
        window._viewport = viewportRect;
        window._scrollRect = scroll;
        window._highlighter = highlighter;
        window._windowCanvasGroup = windowGroup;
        window._showHighlightBarWithMouse = true;
        window._widthColumnSpacing = 60f;
        window._windowResizeAnimationTime = 0.2f;
        window._generateFadeDuration = 0.25f;

        var rows = new Rows(content.Transform);
        // The number after the entries is the index selected by default, here 1 for medium. The
        // order of these calls fixes the rows' positions, the navigation chain and the order of
        // the collected lists.
        window._sizeCarousel = rows.Carousel("sandbox_row_size", ["sandbox_size_small", "sandbox_size_medium", "sandbox_size_large"], 1, window.CarouselChanged);
        window._typeCarousel = rows.Carousel("sandbox_row_type", ["sandbox_type_islands", "sandbox_type_ruins", "sandbox_type_flat"], 2, window.CarouselChanged);
        window._heightCarousel = rows.Carousel("sandbox_row_height", ["sandbox_height_flat", "sandbox_height_tal"], 0, window.CarouselChanged);

        window._biomeCarousel = rows.Carousel("sandbox_row_biome", BiomeRow.Select(b => b.Key).ToArray(), 0, window.CarouselChanged);
        // A carousel position is not a biome index: position 3, lava, stands for 5. Captions and
        // indices are taken from BiomeRow in the same order, so the window can translate one into
        // the other.
        window._biomeRowIndices = BiomeRow.Select(b => b.Index).ToArray();
        window._treesCarousel = rows.Carousel("sandbox_row_trees", AmountKeys, 2, window.CarouselChanged);
        window._flowersCarousel = rows.Carousel("sandbox_row_flowers", AmountKeys, 2, window.CarouselChanged);
        window._grassCarousel = rows.Carousel("sandbox_row_grass", AmountKeys, 2, window.CarouselChanged);
        window._climateCarousel = rows.Carousel("sandbox_row_climate", Climates.Select(c => c.Key).ToArray(), 0, window.CarouselChanged);
        // The three fields refer to the same static array, so a write through one of them would
        // change the amounts for trees, flowers and grass, and for windows built later.
        window._treeAmounts = Amounts;
        window._flowerAmounts = Amounts;
        window._grassAmounts = Amounts;
        window._climates = Climates.Select(c => new SandboxIslandGenerationWindow.ClimateEntry { Weather = c.Weather, Wind = c.Wind }).ToArray();
        // The lists are copied to arrays here, so a row added after this point would be drawn but
        // be missing from the window's fields.
        window._carousels = rows.Carousels.ToArray();
        window._leftLayoutObjects = rows.Left.ToArray();
        window._rightLayoutObjects = rows.Right.ToArray();
        window._allInteractables = rows.Widgets.ToArray();
        window._allTexts = rows.Labels.ToArray();
        window._firstSelectable = rows.Widgets[0];

        var generate = InterfaceBuilder.Button(GENERATE_BUTTON, frame.Transform, new Vector2(0.5f, 0f), new Vector2(260f, 56f), new Vector2(-140f, 50f), "sandbox_generate", window.GenerateIsland);
        var close = InterfaceBuilder.Button(CLOSE_BUTTON, frame.Transform, new Vector2(0.5f, 0f), new Vector2(200f, 56f), new Vector2(150f, 50f), "sandbox_close", () => window.Close(true));
        generate.RightNeighbour = close;
        close.LeftNeighbour = generate;
        // Joins the rows to the buttons: down from the last carousel leads to generate and up
        // leads back, while close is reached sideways from generate.
        rows.Widgets[^1].BottomNeighbour = generate;
        generate.TopNeighbour = rows.Widgets[^1];

        // Added to the root after the frame, so it covers the whole window, buttons included. It
        // starts inactive and transparent, and the window gets both the object and its group to
        // show and fade it.
        var blocker = InterfaceBuilder.Stretched("Generate Blocker", root.Transform);
        InterfaceBuilder.Panel(blocker, new Color(0.08f, 0.14f, 0.19f, 0.7f));
        var message = InterfaceBuilder.Child("Generating", blocker.Transform, Centre, new Vector2(600f, 80f), Vector2.Zero);
        InterfaceBuilder.Text(message, "sandbox_generating", 34f, InterfaceBuilder.LightTextColor);
        var blockerGroup = blocker.AddComponent<CanvasGroup>();
        blockerGroup.Alpha = 0f;
        blocker.SetActive(false);
        window._generateBlocker = blocker;
        window._generateBlockerCanvasGroup = blockerGroup;

        // Registration comes before activation, so the link already knows the window when it
        // becomes active. Activating the root does not show it, because the canvas was created
        // hidden and nothing here enables it.
        root.AddComponent<GameObjectLink>().Link = link;
        link?.RegisterGameObject(root);
        root.SetActive(true);
        return window;
    }

    /// <summary>Lays out label and carousel rows top to bottom and keeps what the window needs of them.</summary>
    private sealed class Rows(Transform content)
    {
        /// <summary>
        /// The five lists run in step: index n in each belongs to row n from the top. Carousel is
        /// what fills them, adding one item to each per call.
        /// </summary>
        public List<RectTransform> Left { get; } = [];

        public List<RectTransform> Right { get; } = [];

        public List<StationButton> Widgets { get; } = [];

        public List<Label> Labels { get; } = [];

        public List<StationCarousel> Carousels { get; } = [];

        public StationCarousel Carousel(string labelKey, string[] entryKeys, int defaultIndex, Action onChanged)
        {
            // The number of rows so far gives the position, so this must be read before the new
            // row is added. The first row is centred at -26, the second at -78 and the eighth at
            // -390, ending exactly at -416.
            float y = -(Left.Count * ROW_HEIGHT) - (ROW_HEIGHT / 2f);
            var row = InterfaceBuilder.Child("Row " + labelKey, content, new Vector2(0.5f, 1f), new Vector2(LABEL_WIDTH + WIDGET_WIDTH, ROW_HEIGHT), new Vector2(0f, y));
            var label = InterfaceBuilder.Child("Label", row.Transform, new Vector2(0f, 0.5f), new Vector2(LABEL_WIDTH, ROW_HEIGHT), new Vector2(LABEL_WIDTH / 2f, 0f));
            var text = InterfaceBuilder.Text(InterfaceBuilder.Stretched("Text", label.Transform), labelKey, 22f, InterfaceBuilder.LightTextColor, Alignment.Right);
            text.TextStyle = SandboxIslandGenerationWindow.NORMAL_STYLE;

            var obj = InterfaceBuilder.Child("Carousel", row.Transform, new Vector2(1f, 0.5f), new Vector2(WIDGET_WIDTH, ROW_HEIGHT - 8f), new Vector2(-WIDGET_WIDTH / 2f, 0f));
            // Inactive while the button and carousel are put together, so the carousel is switched
            // on only once its text, arrows, default index and entries are set.
            obj.SetActive(false);
            var background = InterfaceBuilder.Panel(obj, WidgetColor);
            var button = obj.AddComponent<StationButtonColorTint>();
            button.Image = background;
            button.Normal = WidgetColor;
            button.Hover = InterfaceBuilder.ButtonHoverColor;
            button.HoverSelected = InterfaceBuilder.ButtonSelectedColor;
            button.Selected = InterfaceBuilder.ButtonSelectedColor;
            button.Disabled = InterfaceBuilder.ButtonDisabledColor;
            // The arrows get no click action of their own; the carousel receives them through
            // LeftArrow and RightArrow. Each covers 4 to 44 units from its side, which leaves the
            // 200-wide value text 6 units clear of both.
            var left = InterfaceBuilder.Button("Left", obj.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 32f), new Vector2(24f, 0f), "settings_arrow_left", null);
            var right = InterfaceBuilder.Button("Right", obj.Transform, new Vector2(1f, 0.5f), new Vector2(40f, 32f), new Vector2(-24f, 0f), "settings_arrow_right", null);
            var value = InterfaceBuilder.Child("Value", obj.Transform, Centre, new Vector2(WIDGET_WIDTH - 100f, 32f), Vector2.Zero);
            var carousel = obj.AddComponent<StationCarousel>();
            carousel.Text = InterfaceBuilder.PlainText(value, 22f, InterfaceBuilder.LightTextColor);
            carousel.Button = button;
            carousel.LeftArrow = left;
            carousel.RightArrow = right;
            carousel.DefaultIndex = defaultIndex;
            carousel.LocalizedStringEntries = entryKeys.Select(k => new LocalizedString(k)).ToArray();
            carousel.OnIndexChangedAction += onChanged;
            obj.SetActive(true);

            // The first row has nothing above it, so it gets no top neighbour. Later rows are
            // linked in both directions with the last widget, which is why this happens before the
            // new button joins the list.
            if (Widgets.Count > 0)
            {
                Widgets[^1].BottomNeighbour = button;
                button.TopNeighbour = Widgets[^1];
            }

            Left.Add(label.GetComponent<RectTransform>()!);
            Right.Add(obj.GetComponent<RectTransform>()!);
            Widgets.Add(button);
            Labels.Add(text);
            Carousels.Add(carousel);
            return carousel;
        }
    }
}
