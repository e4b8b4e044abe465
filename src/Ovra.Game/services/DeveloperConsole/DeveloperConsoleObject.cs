#if INCLUDE_DEVELOPER_CONSOLE
using Ovra.Engine.Scenes;

namespace DeveloperConsole;

/// <summary>The scene object "[ Developer Console ]": runs the console window once per frame, over every canvas.</summary>
public sealed class DeveloperConsoleObject : Component
{
    public const string OBJECT_NAME = "[ Developer Console ]";

    /// <summary>Initializes the console once per process and shows it in the active scene.</summary>
    public static DeveloperConsoleObject AddToScene()
    {
        if (!DevCon.IsInitialized)
        {
            DevCon.Initialize();
        }

        return new SceneObject(OBJECT_NAME).AddComponent<DeveloperConsoleObject>();
    }

    protected override void Update() => DevCon.Instance?.Gui.OnGUI();
}
#endif
