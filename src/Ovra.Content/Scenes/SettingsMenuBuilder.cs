/*
 * Builds the settings page and hands it every widget it has to read or update. BuildPage first
 * creates the headers and empty tabs, then fills each tab, and activates the page only when its
 * fields are set. Most tabs go through two helpers: Rows places label and widget pairs and writes
 * them to the tab in Finish, while one Widgets object shared by the tabs creates the controls and
 * collects them for the page. The controls tab differs, as it gives InputRemaping two empty
 * columns and two templates to fill them with. Changes made by the player travel from a widget's
 * listener to a handler on the page.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Core.Input;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.BuildInformation;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Content.Scenes;

/// <summary>
/// The settings page of the main menu: a row of tab headers over one window per tab (display, audio, camera, game,
/// controls with the key rebinding, facades, chat), each a column of labels beside a column of widgets.
/// </summary>
public static class SettingsMenuBuilder
{
    /// <summary>
    /// Nine rows need 396 units, slightly more than the 392 of the window, so a ninth row already
    /// makes a tab scroll.
    /// </summary>
    private const float ROW_HEIGHT = 44f;
    private const float LABEL_WIDTH = 340f;
    private const float WIDGET_WIDTH = 320f;
    private const float COLUMN_SPACING = 40f;
    private const float WINDOW_HEIGHT = 392f;
    private const float REMAP_ROW_HEIGHT = 36f;
    /// <summary>
    /// Seven headers of 130 with gaps of 8 make a row 958 wide, which fits a 1024-pixel window. An
    /// eighth at this width would not.
    /// </summary>
    private const float TAB_WIDTH = 130f;
    private const float TAB_SPACING = 8f;
    private const float TAB_HEIGHT = 40f;

    // A tab header's sprites: rounded above, square below, nine-sliced so the bar under the caption keeps its height.
    private const int TAB_SPRITE_SIZE = 48;
    private const float TAB_SPRITE_RADIUS = 10f;
    /// <summary>
    /// Both bars must stay within the sprite's sliced border of 10 pixels. A thicker bar would
    /// reach into the stretched middle and change height with the button.
    /// </summary>
    private const int TAB_HOVER_BAR = 3;
    private const int TAB_SELECTED_BAR = 5;

    // Title, tab row, window and the buttons under it stack about the centre, so the page fits a 576-pixel window.
    private const float TITLE_Y = 254f;
    /// <summary>
    /// The headers end at 180 and the window begins at 174. Title top and button bottom lie at 280
    /// and -280, so 560 of the 576 units are used.
    /// </summary>
    private const float TABS_Y = 200f;
    private const float WINDOW_Y = -22f;
    private const float BUTTONS_Y = -258f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    internal static readonly Color WidgetColor = new(0.2f, 0.28f, 0.34f, 0.95f);
    private static readonly Color FillColor = new(0.42f, 0.78f, 0.62f, 1f);
    private static readonly Color HighlightColor = new(1f, 1f, 1f, 0.08f);

    // A hovered or chosen widget keeps its light text readable.
    private static readonly Color WidgetHoverColor = new(0.48f, 0.35f, 0.11f, 1f);
    private static readonly Color WidgetSelectedColor = new(0.56f, 0.4f, 0.12f, 1f);

    // The open tab is underlined in the window's own colour; a hovered one by a thinner amber line.
    private static readonly Color TabHoverBarColor = new(0.7f, 0.45f, 0.12f, 1f);

    public static MainMenuSettingsPage BuildPage(MainMenu menu, AssetDatabase database, int sortOrder)
    {
        var canvas = InterfaceBuilder.ScaleWithInterface(InterfaceBuilder.HiddenCanvas("Settings Page", menu.Transform, sortOrder));
        // The page component is added to an inactive object so that it wakes only after the
        // widgets, tabs and arrays below have been assigned.
        canvas.SceneObject.SetActive(false);
        var page = canvas.SceneObject.AddComponent<MainMenuSettingsPage>();
        page._canvas = canvas;
        page._pageType = MenuPageType.Settings;
        page._postprocessVolume = menu._gamePostprocessVolume;
        // The page gets the same spacing that sets the window width here, so both must come from
        // this constant.
        page._widthColumnSpacing = COLUMN_SPACING;
        var parent = canvas.Transform;
        InterfaceBuilder.BlurredBackdrop(InterfaceBuilder.Stretched("Backdrop", parent), InterfaceBuilder.BackdropColor, InterfaceBuilder.BACKDROP_BIOME_TINT);
        var title = InterfaceBuilder.Child("Title", parent, Centre, new Vector2(600f, 52f), new Vector2(0f, TITLE_Y));
        InterfaceBuilder.Text(title, "main_menu_settings", 44f, InterfaceBuilder.LightTextColor);

        // One collector for all tabs: each widget built through it ends up in the arrays that the
        // page receives further down.
        var widgets = new Widgets();
        // The position in this list is the tab's index everywhere: in SetTabFromUI, in the tabs
        // array and in the build calls below. Inserting a key means renumbering those calls.
        string[] tabKeys = ["settings_tab_display", "settings_tab_audio", "settings_tab_camera", "settings_tab_game", "settings_tab_controls", "settings_tab_facades", "settings_tab_twitch"];
        var tabs = new MainMenuSettingsPage.SettingsTab[tabKeys.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            // A copy per pass, because the loop variable is shared by all the closures. Without it
            // every header would open index 7, the value left after the loop.
            int index = i;
            // Centres the row on the middle header: index 0 lies at -414, index 3 at 0 and index 6
            // at 414.
            var offset = new Vector2((i - ((tabs.Length - 1) / 2f)) * (TAB_WIDTH + TAB_SPACING), TABS_Y);
            var header = TabHeader(tabKeys[i], parent, offset, () => page.SetTabFromUI(index));
            tabs[i] = NewTab(parent, header, i);
        }

        BuildDisplayTab(page, tabs[0], widgets);
        BuildAudioTab(page, tabs[1], widgets);
        BuildCameraTab(page, tabs[2], widgets);
        BuildGameTab(page, tabs[3], widgets);
        // Takes no widget collector, since this tab has no sliders, carousels or toggles of its
        // own.
        page._inputRemaping = BuildControlsTab(page, tabs[4]);
        BuildFacadesTab(tabs[5], database, widgets);
        // Built before the last tab, whose builder takes this button as an argument.
        var back = InterfaceBuilder.Button("Back", parent, Centre, new Vector2(240f, 44f), new Vector2(0f, BUTTONS_Y), "menu_back", menu.BackOnePage);
        TwitchTabBuilder.Build(page, tabs[6], widgets, back);
        page._settingTabs = tabs;
        // The arrays are snapshots, so they can be taken only after the last tab has added its
        // widgets. A widget created later would be missing from the page.
        page._sliders = widgets.Sliders.ToArray();
        page._carousels = widgets.Carousels.ToArray();
        page._toggles = widgets.Toggles.ToArray();

        page._startHoveredButton = back;
        // Hangs on the lower right corner and spans 230 to 10 units from the right edge, clear of
        // Back in the centre.
        var version = InterfaceBuilder.Child("Settings Version", parent, new Vector2(1f, 0f), new Vector2(220f, 32f), new Vector2(-120f, 26f));
        var versionNumber = version.AddComponent<BuildVersionNumber>();
        versionNumber.Text = InterfaceBuilder.PlainText(version, 20f, InterfaceBuilder.LightTextColor, Alignment.Right);
        page._versionNumber = versionNumber;
        // Wakes the page with all its references in place, so any new field has to be assigned
        // above this line.
        canvas.SceneObject.SetActive(true);
        return page;
    }

    /// <summary>A tab header that shows its states as sprites: the open tab underlined, a hovered one lit.</summary>
    private static StationButtonSpriteSwap TabHeader(string key, Transform parent, Vector2 offset, Action onClick) =>
        InterfaceBuilder.Button("Tab " + key, parent, Centre, new Vector2(TAB_WIDTH, TAB_HEIGHT), offset, key, onClick, static obj =>
        {
            var image = obj.AddComponent<Image>();
            // Sliced drawing keeps corners and bar at their painted size while the middle
            // stretches to the header's width.
            image.Type = ImageType.Sliced;
            var button = obj.AddComponent<StationButtonSpriteSwap>();
            button.Image = image;
            // A bar height of 0 means the bar colour is never used, so its default value doesn't
            // matter.
            button.Normal = TabSprite("Settings Tab Normal", InterfaceBuilder.ButtonColor, default, 0);
            button.Hover = TabSprite("Settings Tab Hover", InterfaceBuilder.ButtonHoverColor, TabHoverBarColor, TAB_HOVER_BAR);
            button.Selected = TabSprite("Settings Tab Selected", InterfaceBuilder.ButtonSelectedColor, InterfaceBuilder.PanelColor, TAB_SELECTED_BAR);
            button.HoverSelected = TabSprite("Settings Tab Hover Selected", InterfaceBuilder.ButtonHoverColor, InterfaceBuilder.PanelColor, TAB_SELECTED_BAR);
            button.Disabled = TabSprite("Settings Tab Disabled", InterfaceBuilder.ButtonDisabledColor, default, 0);
            return button;
        });

    /// <summary>
    /// Returns the sprite stored under the name, or paints and stores it on first use, so the seven
    /// headers share five sprites.
    /// </summary>
    private static Sprite TabSprite(string name, Color body, Color bar, int barHeight)
    {
        // The name alone is the key. Calling again with the same name but other colours or another
        // bar height returns the first sprite unchanged.
        if (SpriteAtlas.Default.Get(name) is { } painted)
        {
            return painted;
        }

        // Drawn taller than the sprite, the rounding stays on the upper corners.
        Color32 bodyColor = body.ToColor32();
        // Converted once here, outside the function that runs for each pixel.
        Color32 barColor = bar.ToColor32();
        return SpriteAtlas.Default.Add(name, TAB_SPRITE_SIZE, TAB_SPRITE_SIZE, (x, y) =>
        {
            // The half-pixel shift samples the middle of each pixel. The shape is 58 high while
            // only 48 rows are painted, so its lower corners fall outside the sprite.
            float coverage = SpriteAtlas.RoundedCoverage(x + 0.5f, y + 0.5f, TAB_SPRITE_SIZE, TAB_SPRITE_SIZE + TAB_SPRITE_RADIUS, TAB_SPRITE_RADIUS);
            // Rows count from the top, so a bar of 5 covers rows 43 to 47 and a bar of 0 covers
            // none.
            Color32 c = y >= TAB_SPRITE_SIZE - barHeight ? barColor : bodyColor;
            // Only alpha is scaled by the coverage, which smooths the rounded edge without
            // darkening its colour: alpha 200 at half coverage becomes 100.
            return new Color32(c.R, c.G, c.B, (byte)MathF.Round(c.A * coverage));
        }, new Vector4(MathF.Ceiling(TAB_SPRITE_RADIUS)));
    }

    /// <summary>
    /// Creates the empty frame of a tab: canvas, window, clipped viewport and scrolled content.
    /// Rows are added to the content afterwards. The header may be null for a tab that isn't opened
    /// by a header button.
    /// </summary>
    internal static MainMenuSettingsPage.SettingsTab NewTab(Transform parent, StationButton? header, int index)
    {
        var tabCanvas = InterfaceBuilder.HiddenCanvas("Settings Tab " + index, parent, 0);
        // With its own sorting off, the tab is drawn in the order of the page's canvas, and the 0
        // passed above has no effect.
        tabCanvas.OverrideSorting = false;
        var window = InterfaceBuilder.Child("Window", tabCanvas.Transform, Centre, new Vector2(LABEL_WIDTH + WIDGET_WIDTH + COLUMN_SPACING, WINDOW_HEIGHT), new Vector2(0f, WINDOW_Y));
        InterfaceBuilder.Panel(window, InterfaceBuilder.PanelColor);
        // A separate object inside the window carries the mask, so that clipping applies to the
        // scrolled rows and not to the window's own panel.
        var viewport = InterfaceBuilder.Stretched("Viewport", window.Transform);
        viewport.AddComponent<RectMask>();
        var content = InterfaceBuilder.Child("Content", viewport.Transform, new Vector2(0.5f, 1f), new Vector2(LABEL_WIDTH + WIDGET_WIDTH + COLUMN_SPACING, WINDOW_HEIGHT), Vector2.Zero);
        // Hung by its top edge, so the content grows downwards when Finish raises its height. With
        // a centred pivot, a tab of 440 would push its first row 24 units above the viewport.
        content.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Content = content.GetComponent<RectTransform>();
        // Created before any row, so it is drawn behind the labels and widgets.
        var highlighter = InterfaceBuilder.Child("Highlighter", content.Transform, new Vector2(0.5f, 1f), new Vector2(LABEL_WIDTH + WIDGET_WIDTH + COLUMN_SPACING, ROW_HEIGHT), Vector2.Zero);
        // Lets the pointer through to whatever shares its place.
        InterfaceBuilder.Panel(highlighter, HighlightColor).RaycastTarget = false;
        highlighter.SetActive(false);
        return new MainMenuSettingsPage.SettingsTab
        {
            TabButton = header,
            Canvas = tabCanvas,
            Highlighter = highlighter,
            Window = window.GetComponent<RectTransform>(),
            Content = content.GetComponent<RectTransform>(),
            Viewport = viewport.GetComponent<RectTransform>(),
            ScrollRect = scroll,
        };
    }

    /// <summary>
    /// Rows appear in the order of these calls. A carousel reports the index of its entry, so the
    /// order of the keys is an agreement with the page's handler: in the screen mode list, windowed
    /// arrives as 2.
    /// </summary>
    private static void BuildDisplayTab(MainMenuSettingsPage page, MainMenuSettingsPage.SettingsTab tab, Widgets w)
    {
        var rows = new Rows(tab);
        // Starts without entries, like the language carousel below, because the choices aren't
        // fixed texts. They have to be supplied before there is anything to choose.
        page._resolutionCarousel = w.Carousel(rows, "settings_resolution", [], page.OnResolutionChanged);
        page._screenModeCarousel = w.Carousel(rows, "settings_screen_mode", ["settings_screen_mode_fullscreen", "settings_screen_mode_borderless", "settings_screen_mode_windowed"], page.OnFullscreenChanged);
        page._vSyncCarousel = w.Carousel(rows, "settings_vsync",
            ["settings_vsync_every_refresh", "settings_vsync_every_second_refresh", "settings_vsync_off", "settings_vsync_30", "settings_vsync_60", "settings_vsync_120"], page.OnVSyncChanged);
        page._qualityModeCarousel = w.Carousel(rows, "settings_quality",
            ["settings_quality_highest", "settings_quality_high", "settings_quality_medium", "settings_quality_low", "settings_quality_lowest"], page.OnChangeQuality);
        page._antiAliasingCarousel = w.Carousel(rows, "settings_anti_aliasing", ["settings_anti_aliasing_off", "settings_anti_aliasing_fxaa", "settings_anti_aliasing_strong"], page.OnAntiAliasingChanged);
        page._languageCarousel = w.Carousel(rows, "settings_language", [], page.OnLanguageChanged);
        page._UIScaleSlider = w.Slider(rows, "settings_ui_scale", 0.5f, 2f, page.OnUIScaleChanged);
        // The range is that of the slider and is passed on as it is; any conversion to a gamma
        // value has to happen in the handler.
        page._gammaProgressSlider = w.Slider(rows, "settings_gamma", 0f, 20f, page.OnGammaChanged);
        page._fogDensity = w.Carousel(rows, "settings_fog_density", ["settings_fog_low", "settings_fog_high"], page.OnFogDensityChanged);
        // Must follow the last row, since it copies the collected rows to the tab and sets the
        // scroll height.
        rows.Finish();
    }

    /// <summary>
    /// Three rows take only 132 units, so the content keeps the window's height and has nothing to
    /// scroll.
    /// </summary>
    private static void BuildAudioTab(MainMenuSettingsPage page, MainMenuSettingsPage.SettingsTab tab, Widgets w)
    {
        var rows = new Rows(tab);
        page._masterAudioSlider = w.Slider(rows, "settings_master_volume", 0f, 1f, page.OnMasterVolumeChanged);
        page._musicAudioSlider = w.Slider(rows, "settings_music_volume", 0f, 1f, page.OnMusicVolumeChanged);
        page._effectsAudioSlider = w.Slider(rows, "settings_effects_volume", 0f, 1f, page.OnEffectsVolumeChanged);
        rows.Finish();
    }

    private static void BuildCameraTab(MainMenuSettingsPage page, MainMenuSettingsPage.SettingsTab tab, Widgets w)
    {
        var rows = new Rows(tab);
        // The sliders pass on a value from 0 to 1, so the handler has to map it to a speed.
        page._cameraSpeedMoveSlider = w.Slider(rows, "settings_camera_speed_move", 0f, 1f, page.OnCameraSpeedMoveMultiplierChanged);
        page._cameraSpeedRotateSlider = w.Slider(rows, "settings_camera_speed_rotate", 0f, 1f, page.OnCameraSpeedRotateMultiplierChanged);
        page._cameraSpeedZoomSlider = w.Slider(rows, "settings_camera_speed_zoom", 0f, 1f, page.OnCameraSpeedZoomMultiplierChanged);
        page._cameraInvertVertical = w.Toggle(rows, "settings_camera_invert_vertical", page.OnCameraInvertedVerticalChanged);
        page._cameraInvertHorizontal = w.Toggle(rows, "settings_camera_invert_horizontal", page.OnCameraInvertedHorizontalChanged);
        page._cameraScreenEdgePan = w.Toggle(rows, "settings_camera_edge_pan", page.OnCameraScreenEdgePanChanged);
        page._cameraScreenShake = w.Toggle(rows, "settings_camera_shake", page.OnCameraScreenShakeChanged);
        rows.Finish();
    }

    /// <summary>
    /// Ten rows make 440 units, so this tab scrolls by 48. The first call also decides where
    /// selection starts, as Finish takes the first widget for it.
    /// </summary>
    private static void BuildGameTab(MainMenuSettingsPage page, MainMenuSettingsPage.SettingsTab tab, Widgets w)
    {
        var rows = new Rows(tab);
        page._tutorialToggle = w.Toggle(rows, "settings_tutorial", page.OnTutorialChanged);
        page._highscoreAutoSaveToggle = w.Toggle(rows, "settings_auto_save", page.OnAutoSaveChanged);
        page._tooltipStyleCarousel = w.Carousel(rows, "settings_tooltip_style", ["settings_tooltip_text", "settings_tooltip_icons"], page.OnTooltipStyleChanged);
        page._alwaysAdvancedTooltipToggle = w.Toggle(rows, "settings_always_advanced_tooltip", page.OnAlwaysAdvancedTooltipChanged);
        page._worldTooltipToggle = w.Toggle(rows, "settings_world_tooltips", page.WorldTooltipsChanged);
        // The handler receives 0 for none, 1 for current, 2 for all and 3 for affected; reordering
        // the keys would change what a choice means.
        page._buildingOutline = w.Carousel(rows, "settings_building_outline",
            ["settings_outline_none", "settings_outline_current", "settings_outline_all", "settings_outline_affected"], page.OnBuildingOutlineChanged);
        page._toolbarKeyboardShortcutsToggle = w.Toggle(rows, "settings_toolbar_shortcuts", page.OnToolbarKeyboardShortcutsChanged);
        page._sandboxCollision = w.Toggle(rows, "settings_sandbox_collision", page.OnSandboxCollisionChanged);
        page._dayNightToggle = w.Toggle(rows, "settings_day_night_cycle", page.OnDayNightCycleChanged);
        page._dayNightProgressSlider = w.Slider(rows, "settings_time_of_day", 0f, 1f, page.OnTimeOfDayChanged);
        rows.Finish();
    }

    /// <summary>
    /// Doesn't use Rows, so nothing here sets the tab's layout arrays, and the first selectable is
    /// assigned by hand. The columns stay empty until InputRemaping fills them from the templates.
    /// </summary>
    private static InputRemaping BuildControlsTab(MainMenuSettingsPage page, MainMenuSettingsPage.SettingsTab tab)
    {
        var content = tab.Content!;
        // The two columns hang on opposite upper corners of the content. Each offset is half the
        // column's width, which puts its outer edge flush with the content.
        var names = InterfaceBuilder.Child("Remap Names", content.Transform, new Vector2(0f, 1f), new Vector2(LABEL_WIDTH, WINDOW_HEIGHT), new Vector2(LABEL_WIDTH / 2f, 0f));
        var buttons = InterfaceBuilder.Child("Remap Buttons", content.Transform, new Vector2(1f, 1f), new Vector2(WIDGET_WIDTH, WINDOW_HEIGHT), new Vector2(-WIDGET_WIDTH / 2f, 0f));
        foreach (var column in new[] { names, buttons })
        {
            var rect = column.GetComponent<RectTransform>()!;
            // Pinned at the top, so the size fitter extends the column downwards as rows are
            // added.
            rect.Pivot = new Vector2(0.5f, 1f);
            var layout = column.AddComponent<VerticalLayoutGroup>();
            // Names and buttons are separate columns that line up only because spacing and row
            // height are equal in both. Each row takes 36 + 4 = 40 units, so row 5 starts at 200
            // in either column.
            layout.Spacing = 4f;
            layout.ChildAlignment = Alignment.Top;
            column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        }

        // Placed under the page and not under the tab's content, so it covers more than the window
        // and doesn't scroll or get clipped.
        var blocker = InterfaceBuilder.Stretched("Rebinding Blocker", page.Transform);
        InterfaceBuilder.Panel(blocker, new Color(0f, 0f, 0f, 0.35f));
        // On a panel of its own over the window, clear of the page title.
        var waitingPanel = InterfaceBuilder.Child("Rebinding Panel", blocker.Transform, Centre, new Vector2(760f, 84f), new Vector2(0f, WINDOW_Y));
        InterfaceBuilder.Panel(waitingPanel, InterfaceBuilder.PanelColor);
        var waiting = InterfaceBuilder.Child("Rebinding Message", waitingPanel.Transform, Centre, new Vector2(720f, 72f), Vector2.Zero);
        InterfaceBuilder.Text(waiting, "settings_rebind_waiting", 24f, InterfaceBuilder.LightTextColor);
        blocker.SetActive(false);

        // The page is still inactive at this point, so the component's fields can be filled before
        // it wakes.
        var remaping = page.SceneObject.AddComponent<InputRemaping>();
        remaping._input = GameContent.InputActions;
        remaping._settingsPage = page;
        remaping._inputRemapNameLayout = names.Transform;
        remaping._inputButtonLayout = buttons.Transform;
        remaping._inputRemapNamePrefab = RemapNameTemplate();
        remaping._inputButtonPrefab = RemapButtonTemplate();
        remaping._screenBlocker = blocker;

        // Left of Back: the version text takes the right-hand corner.
        var reset = InterfaceBuilder.Button("Reset Bindings", tab.Canvas!.Transform, Centre, new Vector2(260f, 44f), new Vector2(-280f, BUTTONS_Y), "settings_reset_bindings", remaping.ResetBindings);
        // The button sits on the tab's canvas, outside the scrolled content, so it stays in place
        // below the window and comes and goes with the tab. It is the only control that surely
        // exists at build time, which makes it the place where selection starts.
        tab.FirstSelectable = reset;
        return remaping;
    }

    /// <summary>
    /// Makes one row for each building that has an unlockable look, in the order of the batches in
    /// the settings asset. The number of rows therefore follows the data, and Finish adapts the
    /// scroll height to it.
    /// </summary>
    private static void BuildFacadesTab(MainMenuSettingsPage.SettingsTab tab, AssetDatabase database, Widgets w)
    {
        var rows = new Rows(tab);
        var window = tab.Canvas!.SceneObject.AddComponent<FacadesSettingsWindow>();
        var entries = new List<FacadeEntry>();
        foreach (BuildingArtVariantUnlockBatch batch in database.GetSingle<BuildingManagerSettings>().ArtVariantBuildingUnlockBatches)
        {
            foreach (BuildingArtVariantUnlock unlock in batch.BuildingArtVariantUnlocks)
            {
                // Skipped before a row is added, so an entry without a building leaves no empty
                // line.
                if (unlock.Building == null)
                {
                    continue;
                }

                // The label uses the building's own name key. No change handler is passed, because
                // the carousel is handed to the window as part of its entry instead of reporting
                // to the page.
                var carousel = w.Carousel(rows, unlock.Building.Name.Key, ["settings_facade_original", "settings_facade_unlocked", "settings_facade_random"], null);
                carousel.LockedString = new LocalizedString("settings_facade_locked");

                // Dimmed when locked, yet still readable.
                carousel.LockedTransparancy = 0.85f;
                // All buildings of a batch carry the same unlock preference, so they are locked or
                // unlocked together.
                entries.Add(new FacadeEntry { UnlockedPrefs = batch.UnlockBatchPreference, building = unlock.Building, Carousel = carousel });
            }
        }

        // Assigned before the enter listener is added, so the window already has its entries when
        // the tab is first opened.
        window._facadeEntries = entries.ToArray();
        tab.OnEnter.AddListener(window.EnterWindow);
        rows.Finish();
    }

    /// <summary>
    /// The object is created outside any scene and wrapped as a template, so it serves as a pattern
    /// for copies and isn't shown itself.
    /// </summary>
    private static Template RemapNameTemplate()
    {
        var root = SceneObject.CreateDetached("Remap Name");
        var rect = root.AddComponent<RectTransform>();
        rect.SetAnchor(Centre, new Vector2(LABEL_WIDTH, REMAP_ROW_HEIGHT), Vector2.Zero);
        // The height that the column's layout reads. It must match the one in the button template,
        // or names drift away from their buttons.
        root.AddComponent<LayoutElement>().PreferredHeight = REMAP_ROW_HEIGHT;
        var name = root.AddComponent<InputRemapName>();
        name._rectTransform = rect;
        // Right-aligned, so that a name ends next to the button it belongs to.
        name._nameText = InterfaceBuilder.PlainText(root, 22f, InterfaceBuilder.LightTextColor, Alignment.Right);
        return new Template(root);
    }

    /// <summary>
    /// Stacks the parts of a key button in drawing order: normal background, rebinding background,
    /// mark, then the text on top.
    /// </summary>
    private static Template RemapButtonTemplate()
    {
        var root = SceneObject.CreateDetached("Remap Button");
        var rect = root.AddComponent<RectTransform>();
        rect.SetAnchor(Centre, new Vector2(WIDGET_WIDTH, REMAP_ROW_HEIGHT), Vector2.Zero);
        root.AddComponent<LayoutElement>().PreferredHeight = REMAP_ROW_HEIGHT;
        var background = InterfaceBuilder.Panel(root, InterfaceBuilder.ButtonColor);
        var button = root.AddComponent<StationButtonColorTint>();
        button.Image = background;
        button.Normal = InterfaceBuilder.ButtonColor;
        button.Hover = InterfaceBuilder.ButtonHoverColor;
        button.HoverSelected = InterfaceBuilder.ButtonSelectedColor;
        button.Selected = InterfaceBuilder.ButtonSelectedColor;
        button.Disabled = InterfaceBuilder.ButtonDisabledColor;

        var rebinding = SceneObject.CreateDetached("Rebinding Background");
        rebinding.Transform.SetParent(root.Transform, false);
        rebinding.AddComponent<RectTransform>().StretchToParent();
        var rebindingBackground = InterfaceBuilder.Panel(rebinding, FillColor);
        rebindingBackground.RaycastTarget = false;
        // Here only the image is switched off and its object stays active, whereas the mark below
        // is hidden as a whole object. The fields that receive them differ in the same way: one
        // holds an image, the other an object.
        rebindingBackground.Enabled = false;

        var blink = SceneObject.CreateDetached("Rebinding Mark");
        blink.Transform.SetParent(root.Transform, false);
        blink.AddComponent<RectTransform>().SetAnchor(Centre, new Vector2(120f, 6f), new Vector2(0f, -10f));
        InterfaceBuilder.Panel(blink, InterfaceBuilder.TextColor).RaycastTarget = false;
        blink.SetActive(false);

        // Created after both backgrounds so that the key's name remains visible above them while
        // rebinding.
        var text = SceneObject.CreateDetached("Binding");
        text.Transform.SetParent(root.Transform, false);
        text.AddComponent<RectTransform>().StretchToParent();
        var remap = root.AddComponent<InputRemapButton>();
        remap._button = button;
        remap._rectTransform = rect;
        remap._background = background;
        remap._inRebindingBackground = rebindingBackground;
        remap._inRebindingObject = blink;
        remap._inputText = InterfaceBuilder.PlainText(text, 22f, InterfaceBuilder.TextColor);
        return new Template(root);
    }

    /// <summary>Lays out a tab's rows from the top: a label on the left, its widget on the right.</summary>
    internal sealed class Rows(MainMenuSettingsPage.SettingsTab tab)
    {
        /// <summary>
        /// Add puts one item in this list, in _right and in _labels, so the same index means the
        /// same row in all three. Widgets are added by a separate call.
        /// </summary>
        private readonly List<RectTransform> _left = [];
        private readonly List<RectTransform> _right = [];
        private readonly List<StationButton> _widgets = [];
        private readonly List<Label> _labels = [];

        public Transform Content => tab.Content!.Transform;

        /// <summary>
        /// Gives the centre of the next free row, measured down from the content's top: -22 for the
        /// first row and -154 for the fourth. It depends on how many rows exist, so it has to be
        /// read before the new row is counted.
        /// </summary>
        public Vector2 NextOffset(float x) => new(x, -((_left.Count + 0.5f) * ROW_HEIGHT));

        /// <summary>
        /// Creates the label and an empty widget area beside it, and returns that area for the
        /// caller to furnish. A control that should be selectable must also be passed to AddWidget.
        /// </summary>
        public SceneObject Add(string labelKey, string name)
        {
            var label = InterfaceBuilder.Child(name + " Label", Content, new Vector2(0f, 1f), new Vector2(LABEL_WIDTH, ROW_HEIGHT), NextOffset(LABEL_WIDTH / 2f));
            var text = InterfaceBuilder.Text(label, labelKey, 22f, InterfaceBuilder.LightTextColor, Alignment.Right);
            text.TextStyle = "Bold";

            // A long label in some languages shrinks to fit its row rather than spill into the next.
            InterfaceBuilder.OneLine(text, 14f).WordWrap = true;
            // Eight units less than the row, which leaves a gap of 4 above and below each widget.
            var widget = InterfaceBuilder.Child(name, Content, new Vector2(1f, 1f), new Vector2(WIDGET_WIDTH, ROW_HEIGHT - 8f), NextOffset(-WIDGET_WIDTH / 2f));
            // Counted only after both parts are placed. Adding the label earlier would move its
            // widget one row down.
            _left.Add(label.GetComponent<RectTransform>()!);
            _right.Add(widget.GetComponent<RectTransform>()!);
            _labels.Add(text);
            return widget;
        }

        public void AddWidget(StationButton button) => _widgets.Add(button);

        public void Finish()
        {
            tab.LeftLayoutObjects = _left.ToArray();
            tab.RightLayoutObjects = _right.ToArray();
            tab.AllInteractables = _widgets.ToArray();
            tab.AllTexts = _labels.ToArray();
            // Keeps a choice made earlier and otherwise takes the first widget; a tab without
            // widgets is left with null.
            tab.FirstSelectable ??= _widgets.Count > 0 ? _widgets[0] : null;
            // Never less than the window: three rows give 392 and ten rows give 440.
            float height = MathF.Max(WINDOW_HEIGHT, _left.Count * ROW_HEIGHT);
            // Replaces only the height, so the width set in NewTab stays.
            tab.Content!.SizeDelta = tab.Content.SizeDelta with { Y = height };
        }
    }

    /// <summary>Builds the three widget kinds and remembers them for the page's per-frame update.</summary>
    internal sealed class Widgets
    {
        public List<StationSlider> Sliders { get; } = [];

        public List<StationCarousel> Carousels { get; } = [];

        public List<StationToggle> Toggles { get; } = [];

        /// <summary>
        /// Builds a chooser with an arrow at each end and the current entry between them. The
        /// handler may be null when the caller reads the carousel itself.
        /// </summary>
        public StationCarousel Carousel(Rows rows, string labelKey, string[] entryKeys, Action<int>? onChanged)
        {
            var obj = rows.Add(labelKey, "Carousel " + labelKey);
            // Inactive while the components are added, so that none of them wakes before its
            // references are set.
            obj.SetActive(false);
            var background = InterfaceBuilder.Panel(obj, WidgetColor);
            var button = obj.AddComponent<StationButtonColorTint>();
            Tint(button, background);
            // The arrows do nothing by themselves when clicked; the carousel gets them as
            // LeftArrow and RightArrow and has to react to them.
            var left = InterfaceBuilder.Button("Left", obj.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 32f), new Vector2(24f, 0f), "settings_arrow_left", () => { });
            var right = InterfaceBuilder.Button("Right", obj.Transform, new Vector2(1f, 0.5f), new Vector2(40f, 32f), new Vector2(-24f, 0f), "settings_arrow_right", () => { });
            // The arrows take 44 units at each end, so a text 220 wide in the middle leaves 6
            // units of space on both sides.
            var textObj = InterfaceBuilder.Child("Value", obj.Transform, Centre, new Vector2(WIDGET_WIDTH - 100f, 32f), Vector2.Zero);
            var carousel = obj.AddComponent<StationCarousel>();
            carousel.Text = InterfaceBuilder.PlainText(textObj, 22f, InterfaceBuilder.LightTextColor);
            carousel.Button = button;
            carousel.LeftArrow = left;
            carousel.RightArrow = right;
            carousel.CanvasGroup = obj.AddComponent<CanvasGroup>();
            // Keeps the order of the keys, so an entry's index equals its position in the caller's
            // list. An empty list gives an empty array, not null.
            carousel.LocalizedStringEntries = entryKeys.Select(k => new LocalizedString(k)).ToArray();
            if (onChanged != null)
            {
                carousel.OnIndexChanged.AddListener(i => onChanged(i));
            }

            obj.SetActive(true);
            rows.AddWidget(button);
            Carousels.Add(carousel);
            return carousel;
        }

        public StationSlider Slider(Rows rows, string labelKey, float min, float max, Action<float> onChanged)
        {
            var obj = rows.Add(labelKey, "Slider " + labelKey);
            obj.SetActive(false);
            var background = InterfaceBuilder.Panel(obj, WidgetColor);
            var button = obj.AddComponent<StationButtonColorTint>();
            Tint(button, background);
            // The fill covers the whole widget and is drawn as a part of its width, so the bar
            // itself shows the value without a separate handle.
            var fillObj = InterfaceBuilder.Stretched("Fill", obj.Transform);
            var fill = InterfaceBuilder.Panel(fillObj, FillColor);
            fill.RaycastTarget = false;
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            var control = obj.AddComponent<Slider>();
            // The limits are set before the station slider receives the control, so it never sees
            // the control's default range.
            control.MinValue = min;
            control.MaxValue = max;
            var slider = obj.AddComponent<StationSlider>();
            slider.Button = button;
            slider.Slider = control;
            slider.Fill = fill;
            // Half the range per second, so holding a direction crosses any slider in two seconds:
            // 0.75 per second for 0.5 to 2, and 10 for 0 to 20.
            slider.ValuePerSecond = (max - min) * 0.5f;
            slider.OnValueChanged.AddListener(v => onChanged(v));
            obj.SetActive(true);
            rows.AddWidget(button);
            Sliders.Add(slider);
            return slider;
        }

        /// <summary>
        /// Unlike the other two kinds, the button sits on a small box inside the row's widget area,
        /// so only the box is tinted and clickable, not the full width.
        /// </summary>
        public StationToggle Toggle(Rows rows, string labelKey, Action<bool> onChanged)
        {
            var row = rows.Add(labelKey, "Toggle " + labelKey);
            var obj = InterfaceBuilder.Child("Box", row.Transform, new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(20f, 0f));
            // Only the box is inactive during assembly; the row around it holds no component that
            // needs its fields.
            obj.SetActive(false);
            var background = InterfaceBuilder.Panel(obj, WidgetColor);
            var button = obj.AddComponent<StationButtonColorTint>();
            Tint(button, background);
            var mark = InterfaceBuilder.Child("Check", obj.Transform, Centre, new Vector2(22f, 22f), Vector2.Zero);
            var check = InterfaceBuilder.Panel(mark, FillColor);
            check.RaycastTarget = false;
            var control = obj.AddComponent<Toggle>();
            // The mark is handed to the control, which has to show or hide it with the state.
            // Nothing here sets a first value.
            control.Checkmark = check;
            control.OnValueChanged.AddListener(on => onChanged(on));
            var toggle = obj.AddComponent<StationToggle>();
            toggle.Toggle = control;
            toggle.Button = button;
            obj.SetActive(true);
            rows.AddWidget(button);
            Toggles.Add(toggle);
            return toggle;
        }

        /// <summary>
        /// Gives all three kinds the same colours. Selected and HoverSelected are equal, so a
        /// chosen widget doesn't change under the pointer.
        /// </summary>
        internal static void Tint(StationButtonColorTint button, Image image)
        {
            button.Image = image;
            button.Normal = WidgetColor;
            button.Hover = WidgetHoverColor;
            button.HoverSelected = WidgetSelectedColor;
            button.Selected = WidgetSelectedColor;
            button.Disabled = InterfaceBuilder.ButtonDisabledColor;
        }
    }
}
