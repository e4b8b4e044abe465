using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.SplashScreens;

namespace Ovra.Content.Scenes;

/// <summary>The first scene: the game's name and a pulsing island icon on a calm background while "GameScene" loads behind it.</summary>
public static class SplashSceneBuilder
{
    public const string SCENE_NAME = "SplashScene";

    public const float ICON_SIZE = 220f;

    public const string GAME_NAME = "Ovra";

    public static Color BackgroundColor => new(0.11f, 0.2f, 0.26f);

    public static Color IconColor => new(0.95f, 0.78f, 0.36f);

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Splash Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = BackgroundColor;
        camera.CullingMask = 0;

        var canvasObject = new SceneObject("SplashCanvas");
        canvasObject.AddComponent<Canvas>();

        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(canvasObject.Transform, false);
        var rect = icon.AddComponent<RectTransform>();
        rect.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(ICON_SIZE, ICON_SIZE), Vector2.Zero);
        var image = icon.AddComponent<Image>();
        image.Sprite = SpriteAtlas.Default.Get("SplashIcon") ?? SpriteAtlas.Default.AddCircle("SplashIcon", 256);
        image.Color = IconColor;
        var group = icon.AddComponent<CanvasGroup>();

        // The name is a proper name, the same in every language, so it needs no table (none is loaded yet).
        var title = new SceneObject("Title");
        title.Transform.SetParent(canvasObject.Transform, false);
        title.AddComponent<RectTransform>().SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(600f, 110f), new Vector2(0f, -ICON_SIZE / 2f - 70f));
        var name = title.AddComponent<Label>();
        name.Text = GAME_NAME;
        name.FontSize = 72f;
        name.Alignment = Alignment.Center;
        name.Color = IconColor;

        var starter = canvasObject.AddComponent<MobileSplashScreenStarter>();
        starter._flashingIconCanvasGroup = group;
    }
}
