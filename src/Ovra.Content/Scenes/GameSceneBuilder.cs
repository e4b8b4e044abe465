using Ovra.UI.General;
using Ovra.Buildings;
using System.Numerics;
using Ovra.Audio;
using Ovra.Content.Loading;
using Ovra.Content.Settings;
using Ovra.Content.Sound;
using Ovra.Core.AssetManagement;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine;
using Ovra.Engine.Audio;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.SceneManagers;
using Ovra.UI.AutoSaving;
using Ovra.UI.LoadingScreens;
using Ovra.UI.MainMenus;

namespace Ovra.Content.Scenes;

/// <summary>
/// The game scene: the camera with its listener, a sun over the generated island, the managers' root with its authored
/// settings, the audio component, the loading screen, the saving indicator and the main menu that starts the game.
/// </summary>
public static class GameSceneBuilder
{
    public const string SCENE_NAME = "GameScene";

    private const int LOADING_SCREEN_SORT_ORDER = 100;

    public static Color SkyColor => new(0.45f, 0.62f, 0.8f);

    public static Color LoadingColor => new(0.82f, 0.86f, 0.9f);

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

        var volume = new SceneObject("Post Processing").AddComponent<PostProcessVolume>();
        volume.Profile.Add<LiftGammaGain>();

        var audioManager = new SceneObject("Audio").AddComponent<AudioManager>();
        GameAudio.Build(SoundBank.Build()).Configure(audioManager);

        var autoSaveSettings = database.GetSingle<AutoSaveManagerSettings>();
        var root = new SceneObject("GameSceneManager").AddComponent<GameSceneManager>();
        GameSceneSettings.Apply(root, database, GameContent.InputActions, camera, sun);

        BuildAutoSavePrompt(autoSaveSettings.AutoSavePromptLink);
        var loadingScreen = BuildLoadingScreen();

        var menuCanvas = new SceneObject("Main Menu").AddComponent<Canvas>();
        menuCanvas.Enabled = false;
        var newGamePage = menuCanvas.SceneObject.AddComponent<MainMenuNewGamePage>();
        newGamePage._pageType = MenuPageType.NewGame;
        var menu = menuCanvas.SceneObject.AddComponent<MainMenu>();
        newGamePage._mainMenu = menu;
        menu._canvas = menuCanvas;
        menu._loadingScreen = loadingScreen;
        menu._gamePostprocessVolume = volume;
        menu._audioManager = audioManager;
        menu._newGamePage = newGamePage;
        menu._menuPages = [newGamePage];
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

        var screen = canvasObject.AddComponent<LoadingScreen>();
        screen._canvas = canvas;
        screen._canvasGroup = group;
        screen._tipText = tipText;
        screen._firstTimeTip = new LocalizedString("loading_tip_first_time");
        screen._genericTips = [new LocalizedString("loading_tip_neighbours"), new LocalizedString("loading_tip_packs")];
        screen._pcTips = [new LocalizedString("loading_tip_camera")];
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
        indicator.AddComponent<GameObjectLink>().Link = link;
        link?.RegisterGameObject(indicator);
    }
}
