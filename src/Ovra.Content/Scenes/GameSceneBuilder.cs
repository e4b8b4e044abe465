using Ovra.UI.General;
using Ovra.Buildings;
using System.Numerics;
using Ovra.Audio;
using Ovra.Content.Islands;
using Ovra.Content.Loading;
using Ovra.Content.Settings;
using Ovra.Content.Sound;
using Ovra.Core.AssetManagement;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Audio;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.SceneManagers;
using Ovra.UI.Animations;
using Ovra.UI.AutoSaving;
using Ovra.UI.LoadingScreens;
using Ovra.UI.BuildInformation;
using Ovra.UI.MainMenus;
using Ovra.UI.Prompts;
using Ovra.Core.SaveLoad;
using Ovra.RenderFeature;
using Ovra.Streaming;
#if DEBUG
using Ovra.Tools;
#endif
using PlatformToolkit;

namespace Ovra.Content.Scenes;

/// <summary>
/// The game scene: the camera with its listener, a sun over the generated island, the sea, the managers' root with its authored
/// settings, the audio component, the loading screen, the saving indicator, the interface's root canvas with its
/// prompts, and the main menu with its root, new-game, leaderboard, save, settings and photo mode pages, which starts the game; development builds add the
/// placement harness and the developer console.
/// </summary>
public static class GameSceneBuilder
{
    public const string SCENE_NAME = "GameScene";

    private const int MAIN_MENU_SORT_ORDER = 50;
    private const int LOADING_SCREEN_SORT_ORDER = 100;
    private const int PROMPT_SORT_ORDER = 300;
    private const int SANDBOX_WINDOW_SORT_ORDER = 200;

    // A new-game card grows by a twenty-fifth in about a tenth of a second while hovered.
    public const float NEW_GAME_HOVER_SCALE = 1.04f;
    private const float NEW_GAME_HOVER_SECONDS = 0.12f;
#if DEBUG
    private const string HARNESS_BUILDING = "Cottage";
    private const string HARNESS_SECOND_BUILDING = "Temple";
#endif

    // Photo mode's depth of field: a long lens wide open, so at play distances what lies twice as far as the focus
    // blurs by several pixels; the default lens barely blurs a tenth of a pixel there.
    public const float PHOTO_FOCAL_LENGTH = 300f;
    public const float PHOTO_APERTURE = 1.4f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 MenuButtonSize = new(360f, 56f);
    private static readonly Vector2 RootButtonSize = new(360f, 48f);

    public static Color SkyColor => new(0.45f, 0.62f, 0.8f);

    public static Color LoadingColor => new(0.82f, 0.86f, 0.9f);

    /// <summary>Creases shade towards a cool blue rather than black.</summary>
    public static Color AmbientOcclusionTint => new(0.32f, 0.36f, 0.5f);

    public static void Build(Scene scene)
    {
        if (!GameContent.IsLoaded)
        {
            GameContent.Load(ContentFolder.DefaultPath);
        }

        var database = GameContent.Database;

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 10f, -20f);
        cameraObject.Transform.Rotation = Rotations.Euler(20f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = SkyColor;
        var listener = new SceneObject("Audio Listener");
        listener.Transform.SetParent(cameraObject.Transform, false);
        listener.AddComponent<AudioListener>();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var water = IslandSceneSetup.BuildWater();

        var volume = new SceneObject("Post Processing").AddComponent<PostProcessVolume>();
        volume.Profile.Add<LiftGammaGain>();
        var depthOfField = volume.Profile.Add<DepthOfField>();
        depthOfField.FocalLength = PHOTO_FOCAL_LENGTH;
        depthOfField.Aperture = PHOTO_APERTURE;
        volume.Profile.Add<CustomSSAOEffectComponent>().Tint = AmbientOcclusionTint;

        var audioManager = new SceneObject("Audio").AddComponent<AudioManager>();
        AudioManager.GameView = new AudioGameView();
        var audio = GameAudio.Build(SoundBank.ForGame());
        audio.Configure(audioManager);

        TwitchManager.Chat.Configure(TwitchChatConfiguration.Resolve(database.GetSingle<TwitchChatSettings>(), System.Environment.GetEnvironmentVariable));
        var autoSaveSettings = database.GetSingle<AutoSaveManagerSettings>();
        var root = new SceneObject("GameSceneManager").AddComponent<GameSceneManager>();
        GameSceneSettings.Apply(root, database, GameContent.InputActions, camera, sun);
        root.Volume = volume;
        PlayerSettings.SetAntiAliasing(PlayerPreferences.TryGetInt(PlayerSettings.ANTI_ALIASING, out int antiAliasing) ? antiAliasing : 1, camera);
        ScenerySetup.Wire(root, audio, water);

        BuildAutoSavePrompt(autoSaveSettings.AutoSavePromptLink);
        var loadingScreen = BuildLoadingScreen();

        var uiSettings = database.GetSingle<UIManagerSettings>();
        var rootCanvas = BuildRootCanvas(uiSettings.RootCanvas);
        var messagePrompt = BuildMessagePrompt(rootCanvas.Transform, uiSettings.MessagePromptLink);
        BuildOptionsPrompt(rootCanvas.Transform, uiSettings.OptionPromptLink);
        var inGame = BuildInGameCanvas(rootCanvas.Transform);
        var scoreBar = HudBuilder.Build(inGame.Transform, database, audio);
        var toolbar = ToolbarBuilder.Build(inGame.Transform, database);
        toolbar._buildingTooltip!.TopLimit = scoreBar.Parent?.GetComponent<RectTransform>();
        SandboxToolbarBuilder.Build(inGame.Transform, database, toolbar._basicTooltip);
        SandboxWindowBuilder.Build(rootCanvas.Transform, database, SANDBOX_WINDOW_SORT_ORDER);
        WorldTooltipBuilder.Build(inGame.Transform, database);
        CursorBuilder.Build(inGame.Transform, root.CursorManagerSettings!);
        var savePage = BuildMainMenu(uiSettings.MainMenuLink, loadingScreen, volume, audioManager, messagePrompt, database, audio, inGame);
        SaveLoadMenuBuilder.BuildSaveNamePrompt(rootCanvas.Transform, PROMPT_SORT_ORDER, uiSettings.saveInputPromptLink, savePage);
        var booths = BoothBuilder.Build(scene, database);
        BuildingPackWindowBuilder.Build(rootCanvas.Transform, toolbar, booths);
        BurnCardUiBuilder.AddPictures(toolbar._burnCardPackWindow, booths);
        var gameComplete = TravelWindowsBuilder.Build(rootCanvas.Transform, database, booths, audio);
        var ring = IslandRingBuilder.Build(inGame.Transform, database, audio, gameComplete);
        TutorialBuilder.Build(rootCanvas.Transform, database, toolbar, scoreBar, ring, loadingScreen);
#if DEBUG
        BuildPlacementHarness(database);
#endif
#if INCLUDE_DEVELOPER_CONSOLE
        DeveloperConsole.DeveloperConsoleObject.AddToScene();
#endif
    }

#if DEBUG
    /// <summary>Development builds only: the keys 1 and 2 start the building tool with a house and a temple.</summary>
    private static void BuildPlacementHarness(AssetDatabase database)
    {
        var harness = new SceneObject("Building Tool Test").AddComponent<BuildingToolTest>();
        harness.ToolSettings = database.GetSingle<BuildingToolSettings>();
        harness.TestBuilding = database.Find<BuildingSetting>(HARNESS_BUILDING);
        harness.Test02Building = database.Find<BuildingSetting>(HARNESS_SECOND_BUILDING);
    }
#endif

    private static Canvas BuildRootCanvas(ScriptableGameObjectLink? link)
    {
        var obj = new SceneObject("Interface");
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<UIFadeCanvases>();
        Link(obj, link);
        return canvas;
    }

    /// <summary>The play interface (score bar, toolbar, tooltips), one canvas so the menu can hide it while open.</summary>
    private static Canvas BuildInGameCanvas(Transform rootCanvas)
    {
        var canvas = InterfaceBuilder.HiddenCanvas("In-Game Interface", rootCanvas, 0);
        canvas.OverrideSorting = false;
        canvas.Enabled = true;
        return canvas;
    }

    private static MessagePrompt BuildMessagePrompt(Transform parent, ScriptableGameObjectLink? link)
    {
        var canvas = InterfaceBuilder.ScaleWithInterface(InterfaceBuilder.HiddenCanvas("Message Prompt", parent, PROMPT_SORT_ORDER));
        var prompt = canvas.SceneObject.AddComponent<MessagePrompt>();
        prompt.Content = canvas;
        prompt.MessageText = PromptWindow(canvas.Transform);
        prompt.StartHoveredButton = InterfaceBuilder.Button("OK", canvas.Transform, Centre, new Vector2(200f, 52f), new Vector2(0f, -70f), "prompt_ok", prompt.OnOk);
        Link(canvas.SceneObject, link);
        return prompt;
    }

    private static void BuildOptionsPrompt(Transform parent, ScriptableGameObjectLink? link)
    {
        var canvas = InterfaceBuilder.ScaleWithInterface(InterfaceBuilder.HiddenCanvas("Options Prompt", parent, PROMPT_SORT_ORDER));
        var prompt = canvas.SceneObject.AddComponent<OptionsPrompt>();
        prompt.Content = canvas;
        prompt.MessageText = PromptWindow(canvas.Transform);
        var yes = InterfaceBuilder.Button("Yes", canvas.Transform, Centre, new Vector2(180f, 52f), new Vector2(-110f, -70f), "prompt_yes", prompt.OnYes);
        var no = InterfaceBuilder.Button("No", canvas.Transform, Centre, new Vector2(180f, 52f), new Vector2(110f, -70f), "prompt_no", prompt.OnNo);
        yes.RightNeighbour = no;
        no.LeftNeighbour = yes;
        prompt.StartHoveredButton = no;
        Link(canvas.SceneObject, link);
    }

    /// <summary>The dimmed screen, the window and its message label; the buttons go on top.</summary>
    private static Label PromptWindow(Transform parent)
    {
        var shade = InterfaceBuilder.Stretched("Shade", parent);
        InterfaceBuilder.BlurredBackdrop(shade, new Color(0f, 0f, 0f, 0.45f));
        var window = InterfaceBuilder.Child("Window", parent, Centre, new Vector2(560f, 260f), Vector2.Zero);
        InterfaceBuilder.Panel(window, InterfaceBuilder.PanelColor);
        var message = InterfaceBuilder.Child("Message", window.Transform, new Vector2(0.5f, 0.62f), new Vector2(500f, 140f), Vector2.Zero);
        return InterfaceBuilder.PlainText(message, 24f, InterfaceBuilder.LightTextColor);
    }

    private static MainMenuSaveLoadPage BuildMainMenu(ScriptableGameObjectLink? link, LoadingScreen loadingScreen, PostProcessVolume volume, AudioManager audioManager, MessagePrompt messagePrompt,
        AssetDatabase database, GameAudio audio, Canvas inGameCanvas)
    {
        var menuObject = new SceneObject("Main Menu");
        var menuCanvas = menuObject.AddComponent<Canvas>();
        menuCanvas.SortOrder = MAIN_MENU_SORT_ORDER;
        menuCanvas.Enabled = false;
        var menu = menuObject.AddComponent<MainMenu>();
        var rootPage = BuildRootPage(menu, database, audio);
        var newGamePage = BuildNewGamePage(menu);
        var leaderboardPage = LeaderboardMenuBuilder.BuildPage(menu, database, MAIN_MENU_SORT_ORDER);
        var settingsPage = SettingsMenuBuilder.BuildPage(menu, database, MAIN_MENU_SORT_ORDER);
        var savePage = SaveLoadMenuBuilder.BuildPage(menu, MAIN_MENU_SORT_ORDER);
        var photoModePage = PhotoModeMenuBuilder.BuildPage(menu, database, MAIN_MENU_SORT_ORDER);
        menu._canvas = menuCanvas;
        menu._loadingScreen = loadingScreen;
        menu._gamePostprocessVolume = volume;
        menu._inputActions = GameContent.InputActions;
        menu._audioManager = audioManager;
        menu._newGamePage = newGamePage;
        menu._menuPages = [rootPage, newGamePage, leaderboardPage, savePage, settingsPage, photoModePage];
        menu._messagePrompt = messagePrompt;
        menu._inGameCanvases = [inGameCanvas];
        Link(menuObject, link);
        return savePage;
    }

    private static MainMenuRootPage BuildRootPage(MainMenu menu, AssetDatabase database, GameAudio audio)
    {
        var page = MenuPageBuilder.Page<MainMenuRootPage>(menu, "Root Page", MAIN_MENU_SORT_ORDER, MenuPageType.RootPage);
        var parent = page.Transform;
        // Title, buttons and the side panels stay together about the centre, so the column fits a 576-pixel window.
        var title = InterfaceBuilder.Child("Title", parent, Centre, new Vector2(600f, 80f), new Vector2(0f, 200f));
        InterfaceBuilder.Text(title, "main_menu_title", 64f, InterfaceBuilder.LightTextColor);

        var resume = InterfaceBuilder.Button("Continue", parent, Centre, RootButtonSize, new Vector2(0f, 118f), "main_menu_continue", menu.Continue);
        var newGame = InterfaceBuilder.Button("New Game", parent, Centre, RootButtonSize, new Vector2(0f, 64f), "main_menu_new_game",
            () => menu.SetToPage(MenuPageType.NewGame, true, false));
        var leaderboard = InterfaceBuilder.Button("Leaderboard", parent, Centre, RootButtonSize, new Vector2(0f, 10f), "main_menu_leaderboard",
            () => menu.SetToPage(MenuPageType.Leaderboard, true, false));
        var saveLoad = InterfaceBuilder.Button("Save Load", parent, Centre, RootButtonSize, new Vector2(0f, -44f), "main_menu_save_load",
            () => menu.SetToPage(MenuPageType.SaveLoad, true, false));
        var settings = InterfaceBuilder.Button("Settings", parent, Centre, RootButtonSize, new Vector2(0f, -98f), "main_menu_settings",
            () => menu.SetToPage(MenuPageType.Settings, true, false));
        var photoMode = InterfaceBuilder.Button("Photo Mode", parent, Centre, RootButtonSize, new Vector2(0f, -152f), "main_menu_photo_mode",
            () => menu.SetToPage(MenuPageType.PhotoMode, true, false));
        var quit = InterfaceBuilder.Button("Quit", parent, Centre, RootButtonSize, new Vector2(0f, -206f), "main_menu_quit", page.ShutDown);
        resume.BottomNeighbour = newGame;
        newGame.TopNeighbour = resume;
        newGame.BottomNeighbour = leaderboard;
        leaderboard.TopNeighbour = newGame;
        leaderboard.BottomNeighbour = saveLoad;
        saveLoad.TopNeighbour = leaderboard;
        saveLoad.BottomNeighbour = settings;
        settings.TopNeighbour = saveLoad;
        settings.BottomNeighbour = photoMode;
        photoMode.TopNeighbour = settings;
        photoMode.BottomNeighbour = quit;
        quit.TopNeighbour = photoMode;

        // Consoles close a game from their own system menu; only the desktop build offers to quit.
        // The flag is authored while the button is off, so the marker reads it when the button comes on.
        quit.SceneObject.SetActive(false);
        quit.SceneObject.AddComponent<PlatformSpecificObject>().Pc = true;
        quit.SceneObject.SetActive(true);
        page._continueButton = resume;
        page._startHoveredButton = resume;

        var version = InterfaceBuilder.Child("Version", parent, new Vector2(1f, 0f), new Vector2(220f, 32f), new Vector2(-120f, 26f));
        var versionNumber = version.AddComponent<BuildVersionNumber>();
        versionNumber.Text = InterfaceBuilder.PlainText(version, 20f, InterfaceBuilder.LightTextColor, Alignment.Right);
        page._versionNumber = versionNumber;

        // The full build line is for the team's own builds; the player's game switches it off as it is made.
        var watermark = InterfaceBuilder.Child("Developer Watermark", parent, Vector2.Zero, new Vector2(420f, 48f), new Vector2(220f, 30f));
        watermark.AddComponent<WatermarkUI>().GuiText = InterfaceBuilder.PlainText(watermark, 16f, InterfaceBuilder.LightTextColor, Alignment.Left);
        watermark.AddComponent<DeveloperOnlyObject>();
        LeaderboardMenuBuilder.AddToRootPage(page, menu, title, newGame, database, audio);
        return page;
    }

    private static MainMenuNewGamePage BuildNewGamePage(MainMenu menu)
    {
        var page = MenuPageBuilder.Page<MainMenuNewGamePage>(menu, "New Game Page", MAIN_MENU_SORT_ORDER, MenuPageType.NewGame);
        page._mainMenu = menu;
        var parent = page.Transform;
        MenuPageBuilder.Title(parent, "main_menu_new_game", 0.78f, new Vector2(600f, 70f), 48f);

        var highscore = InterfaceBuilder.Button("High Score Game", parent, Centre, new Vector2(420f, 160f), new Vector2(-230f, 0f), "new_game_highscore",
            page.OnStartNewHighScoreGameButtonClicked);
        highscore.OnHover.AddListener(() => page.OnHover(highscore));
        highscore.OnExit.AddListener(() => page.OnExit(highscore));
        var sandbox = InterfaceBuilder.Button("Sandbox Game", parent, Centre, new Vector2(420f, 160f), new Vector2(230f, 0f), "new_game_sandbox",
            page.OnStartNewSandboxGameButtonClicked);
        sandbox.OnHover.AddListener(() => page.OnHover(sandbox));
        sandbox.OnExit.AddListener(() => page.OnExit(sandbox));
        highscore.RightNeighbour = sandbox;
        sandbox.LeftNeighbour = highscore;
        GrowOnHover(highscore);
        GrowOnHover(sandbox);
        page._newGameButtons = [highscore, sandbox];
        page._newGameButtonNames = [highscore.SceneObject.GetComponentInChildren<Label>()!, sandbox.SceneObject.GetComponentInChildren<Label>()!];
        foreach (Label name in page._newGameButtonNames)
        {
            // A card's caption at heading size, inset from the card's edges, on one line where it can be.
            name.FontSize = 40f;
            name.RectTransform.StretchToParent(24f, 16f, 24f, 16f);
            InterfaceBuilder.OneLine(name, 18f).WordWrap = true;
        }

        page._startHoveredButton = highscore;

        var hint = InterfaceBuilder.Child("Hint", parent, new Vector2(0.5f, 0.3f), new Vector2(700f, 40f), Vector2.Zero);
        InterfaceBuilder.Text(hint, "new_game_hint", 24f, InterfaceBuilder.LightTextColor);
        return page;
    }

    /// <summary>
    /// The card grows a little while hovered and settles back when left; the button is authored while off, so the
    /// animation hears its first hover.
    /// </summary>
    private static void GrowOnHover(StationButton button)
    {
        var obj = button.SceneObject;
        obj.SetActive(false);
        var hover = obj.AddComponent<ButtonAnimationGroup>();
        hover.Button = button;
        hover.ScalingObject = obj.Transform;
        hover.ShowGroup = HoverScale(obj, new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, NEW_GAME_HOVER_SCALE, 0f, 0f)));
        hover.HideGroup = HoverScale(obj, new Curve(new Keyframe(0f, NEW_GAME_HOVER_SCALE, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)));
        obj.SetActive(true);
    }

    private static AnimationGroup HoverScale(SceneObject obj, Curve curve)
    {
        var group = obj.AddComponent<AnimationGroup>();
        group.AnimationEntries = [new AnimationGroupEntry { TransformToAnimate = obj.Transform, CustomCurve = curve, Duration = NEW_GAME_HOVER_SECONDS, InitializationScale = 1f }];
        return group;
    }

    /// <summary>The link is set after the component is created, so the object registers here.</summary>
    private static void Link(SceneObject obj, ScriptableGameObjectLink? link)
    {
        obj.AddComponent<GameObjectLink>().Link = link;
        link?.RegisterGameObject(obj);
    }

    private static LoadingScreen BuildLoadingScreen()
    {
        var canvasObject = new SceneObject("Loading Screen");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = LOADING_SCREEN_SORT_ORDER;
        canvas.OverrideSorting = true;

        var panel = new SceneObject("Loading Panel");
        panel.Transform.SetParent(canvasObject.Transform, false);
        panel.AddComponent<RectTransform>().StretchToParent();
        InterfaceBuilder.ScaleWithInterface(panel);
        var background = panel.AddComponent<Image>();
        background.Color = LoadingColor;
        var group = panel.AddComponent<CanvasGroup>();

        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(panel.Transform, false);
        tip.AddComponent<RectTransform>().SetAnchor(new Vector2(0.5f, 0.2f), new Vector2(900f, 80f), Vector2.Zero);
        var tipText = tip.AddComponent<Label>();
        tipText.FontSize = 28f;
        tipText.Alignment = Alignment.Center;
        tipText.WordWrap = true;
        tipText.Color = InterfaceBuilder.TextColor;

        var screen = canvasObject.AddComponent<LoadingScreen>();
        screen._canvas = canvas;
        screen._canvasGroup = group;
        screen._tipText = tipText;
        screen._firstTimeTip = new LocalizedString("loading_tip_first_time");
        screen._genericTips =
        [
            new LocalizedString("loading_tip_neighbours"), new LocalizedString("loading_tip_packs"), new LocalizedString("loading_tip_forests"),
            new LocalizedString("loading_tip_biomes"), new LocalizedString("loading_tip_next_island"), new LocalizedString("loading_tip_reroll"),
            new LocalizedString("loading_tip_properties"), new LocalizedString("loading_tip_resources"), new LocalizedString("loading_tip_cliffs"),
            new LocalizedString("loading_tip_water"),
        ];
        screen._pcTips = [new LocalizedString("loading_tip_camera"), new LocalizedString("loading_tip_zoom")];
        screen._canvasGameplayFadeDuration = 0.3f;
        screen._canvasLoadFadeDuration = 0.3f;
        screen._cameraSweepAwayDuration = 0.4f;
        screen._cameraSweepInDuration = 0.4f;
        screen._cameraSweepAwayDst = 30f;
        screen._cameraSweepInDst = 30f;
        return screen;
    }

    private static void BuildAutoSavePrompt(ScriptableGameObjectLink? link)
    {
        var indicator = new SceneObject("Auto Save Prompt");
        var canvas = indicator.AddComponent<Canvas>();
        var prompt = indicator.AddComponent<AutoSavePrompt>();
        prompt._canvas = canvas;
        prompt._animator = indicator.AddComponent<UiAnimator>();
        Link(indicator, link);
    }
}
