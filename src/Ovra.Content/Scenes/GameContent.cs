using Ovra.Content.Loading;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;

namespace Ovra.Content.Scenes;

/// <summary>
/// The content the game scene is built from, loaded once per process: the asset database (with the buildings'
/// interface icons drawn) and the input actions. Every scene built later, every new game included, reuses it.
/// </summary>
public static class GameContent
{
    public const string INPUT_ACTIONS_FILE = "OvraInputActions.json";

    private static AssetDatabase? _database;
    private static InputActionAsset? _inputActions;
    private static (string Root, Task<AssetDatabase> Load)? _pending;

    public static AssetDatabase Database => _database ?? throw new InvalidOperationException("The game content has not been loaded.");

    public static InputActionAsset InputActions => _inputActions ?? throw new InvalidOperationException("The game content has not been loaded.");

    public static bool IsLoaded => _database != null && _inputActions != null;

    /// <summary>Loads the content folder; every problem in it is logged, and the assets at fault are left out.</summary>
    public static void Load(string contentRoot)
    {
        BeginLoad(contentRoot);
        EndLoad();
    }

    /// <summary>
    /// Starts reading the asset database on a worker thread, so that it loads while the window opens. The assets
    /// and their templates are made outside every scene; nothing else is touched until <see cref="EndLoad"/>.
    /// </summary>
    public static void BeginLoad(string contentRoot)
    {
        if (_pending != null)
        {
            throw new InvalidOperationException("The game content is already loading.");
        }

        _pending = (contentRoot, Task.Run(() => AssetDatabase.Load(contentRoot)));
    }

    /// <summary>On the main thread: waits for the database, logs its problems, draws the icons and reads the input actions.</summary>
    public static void EndLoad()
    {
        var (contentRoot, load) = _pending ?? throw new InvalidOperationException("The game content is not loading.");
        _pending = null;
        var database = load.GetAwaiter().GetResult();
        foreach (var error in database.Errors)
        {
            Log.Error("Content: " + error);
        }

        Art.Icons.BuildingIcons.Apply(database, SpriteAtlas.Default);
        _inputActions = InputActionAsset.Load(Path.Combine(contentRoot, AssetDatabase.INPUT_FOLDER, INPUT_ACTIONS_FILE));
        _database = database;
    }
}
