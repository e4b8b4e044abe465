using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Platform;
using Ovra.Engine.Raylib.Window;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.TestHost;

/// <summary>
/// The window tests' check of interface sprites whose atlas pages live in GL alone: a red sprite on a page that filled
/// up before anything drew it, a green one on the open page, and a blue one added to that page after it was uploaded
/// and its pixels dropped, each drawn in a square of its own on black ("atlas.png"). Fails when a page kept its pixels.
/// </summary>
internal static class AtlasCheck
{
    public const string SCENE_NAME = "AtlasCheck";
    public const int SIZE = 100;
    public const int LEFT = 40;
    public const int STEP = 160;
    public const int TOP = 100;

    private const int SETTLE_FRAMES = 3;

    public static int Run(RaylibHost host, string folder)
    {
        Directory.CreateDirectory(folder);
        var atlas = new SpriteAtlas();
        SpriteAtlas.Default = atlas;
        var red = atlas.Add("Red", SIZE, SIZE, static (_, _) => new Color32(230, 30, 30, 255));

        // Fills the first page: the next sprite opens the second and seals the first.
        atlas.Add("Filler", SpriteAtlas.PAGE_SIZE - 24, 900, static (_, _) => new Color32(0, 0, 0, 255));
        var green = atlas.Add("Green", SIZE, SIZE, static (_, _) => new Color32(30, 200, 30, 255));
        var images = new List<Image>();
        SceneLoader.Register(SCENE_NAME, scene => Build(images));
        SceneLoader.LoadSceneImmediate(SCENE_NAME);
        images[0].Sprite = red;
        images[1].Sprite = green;
        Settle(host);

        var blue = atlas.Add("Blue", SIZE, SIZE, static (_, _) => new Color32(30, 30, 230, 255));
        images[2].Sprite = blue;
        Settle(host);
        foreach (var page in atlas.Pages)
        {
            if (!page.IsReleased || page.Patches.Count > 0)
            {
                Log.Error($"Atlas check: page {page.Name} was not left to GL alone (released {page.IsReleased}, {page.Patches.Count} patches waiting).");
                return 1;
            }
        }

        if (red.Texture == green.Texture || green.Texture != blue.Texture)
        {
            Log.Error("Atlas check: the sprites are not on the pages the check draws from.");
            return 1;
        }

        host.Renderer.CaptureNextFrame();
        host.Loop.RunFrame(1f / 60f);
        if (host.Renderer.LastCapture?.SavePng(Path.Combine(folder, "atlas.png")) != true)
        {
            Log.Error("Atlas check: the picture could not be read back.");
            return 1;
        }

        return 0;
    }

    private static void Settle(RaylibHost host)
    {
        for (var i = 0; i < SETTLE_FRAMES; i++)
        {
            host.Loop.RunFrame(1f / 60f);
        }
    }

    private static void Build(List<Image> images)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0f, 0f, 0f);
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        for (var i = 0; i < 3; i++)
        {
            var obj = new SceneObject("Square " + i);
            obj.Transform.SetParent(root.Transform, false);
            var rect = obj.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            rect.AnchoredPosition = new Vector2(LEFT + (i * STEP), -TOP);
            rect.SizeDelta = new Vector2(SIZE, SIZE);
            images.Add(obj.AddComponent<Image>());
        }
    }
}
