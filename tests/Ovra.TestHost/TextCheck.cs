using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Platform;
using Ovra.Engine.Raylib.Window;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.TestHost;

/// <summary>
/// The window tests' check of the interface's text: white letters of three scripts at one font size on black, each
/// in its own column with the same top, drawn by the real rasteriser ("text.png").
/// </summary>
internal static class TextCheck
{
    public const string SCENE_NAME = "TextCheck";
    public const float FONT_SIZE = 96f;
    public const int COLUMN_LEFT = 40;
    public const int COLUMN_WIDTH = 240;
    public const int TOP = 100;

    // The same order as the columns, left to right.
    public static readonly string[] Samples = ["H", "日", "한"];

    private const int SETTLE_FRAMES = 3;

    public static int Run(RaylibHost host, string folder)
    {
        Directory.CreateDirectory(folder);
        SceneLoader.Register(SCENE_NAME, Build);
        SceneLoader.LoadSceneImmediate(SCENE_NAME);
        for (var i = 0; i < SETTLE_FRAMES; i++)
        {
            host.Loop.RunFrame(1f / 60f);
        }

        host.Renderer.CaptureNextFrame();
        host.Loop.RunFrame(1f / 60f);
        if (host.Renderer.LastCapture?.SavePng(Path.Combine(folder, "text.png")) != true)
        {
            Log.Error("Text check: the picture could not be read back.");
            return 1;
        }

        return 0;
    }

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0f, 0f, 0f);
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        for (var i = 0; i < Samples.Length; i++)
        {
            var obj = new SceneObject("Sample " + Samples[i]);
            obj.Transform.SetParent(root.Transform, false);
            var rect = obj.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            rect.AnchoredPosition = new Vector2(COLUMN_LEFT + (i * COLUMN_WIDTH), -TOP);
            rect.SizeDelta = new Vector2(COLUMN_WIDTH - 40, 2 * FONT_SIZE);
            var label = obj.AddComponent<Label>();
            label.FontSize = FONT_SIZE;
            label.Color = new Color(1f, 1f, 1f);
            label.Text = Samples[i];
        }
    }
}
