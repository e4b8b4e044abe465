using Ovra.Content.Loading;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Content.Scenes;

/// <summary>
/// The scene shown in place of the game when its content is broken: a plain screen that says which files are at
/// fault and where. Its text is not localized, since the text tables may be what is broken.
/// </summary>
public static class ContentErrorSceneBuilder
{
    public const string SCENE_NAME = "ContentErrorScene";
    public const string HEADING = "Ovra cannot start: some of its content is broken.";
    public const string TEXT_OBJECT = "Content Errors";

    private const float MARGIN = 40f;
    private const float TEXT_SIZE = 20f;

    // More lines than a window shows would only push the first, most telling ones out of sight.
    private const int MAX_SHOWN = 20;

    public static Color BackgroundColor => new(0.12f, 0.12f, 0.14f);

    public static Color TextColor => new(0.95f, 0.95f, 0.95f);

    /// <summary>Registers the scene with the errors it shows.</summary>
    public static void Register(IReadOnlyList<ContentError> errors) => SceneLoader.Register(SCENE_NAME, scene => Build(errors));

    public static string Message(IReadOnlyList<ContentError> errors)
    {
        var lines = new List<string> { HEADING, string.Empty };
        for (int i = 0; i < errors.Count && i < MAX_SHOWN; i++)
        {
            lines.Add(errors[i].ToString());
        }

        if (errors.Count > MAX_SHOWN)
        {
            lines.Add("… and " + (errors.Count - MAX_SHOWN) + " more; the log lists them all.");
        }

        return string.Join('\n', lines);
    }

    private static void Build(IReadOnlyList<ContentError> errors)
    {
        var cameraObject = new SceneObject("Error Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = BackgroundColor;
        camera.CullingMask = 0;

        var canvasObject = new SceneObject("ErrorCanvas");
        canvasObject.AddComponent<Canvas>();
        var text = new SceneObject(TEXT_OBJECT);
        text.Transform.SetParent(canvasObject.Transform, false);
        text.AddComponent<RectTransform>().StretchToParent(MARGIN, MARGIN, MARGIN, MARGIN);
        InterfaceBuilder.PlainText(text, TEXT_SIZE, TextColor, Alignment.TopLeft).Text = Message(errors);
    }
}
