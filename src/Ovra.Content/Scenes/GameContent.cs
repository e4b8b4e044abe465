using Ovra.Content.Loading;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;

namespace Ovra.Content.Scenes;

/// <summary>The content the game scene is built from, loaded once at start-up: the asset database (with the buildings' interface icons and the prompts' glyphs drawn) and the input actions.</summary>
public static class GameContent
{
    public const string INPUT_ACTIONS_FILE = "OvraInputActions.json";

    private static AssetDatabase? _database;
    private static InputActionAsset? _inputActions;

    public static AssetDatabase Database => _database ?? throw new InvalidOperationException("The game content has not been loaded.");

    public static InputActionAsset InputActions => _inputActions ?? throw new InvalidOperationException("The game content has not been loaded.");

    public static bool IsLoaded => _database != null && _inputActions != null;

    /// <summary>Loads the content folder; every problem in it is logged, and the assets at fault are left out.</summary>
    public static void Load(string contentRoot)
    {
        var database = AssetDatabase.Load(contentRoot);
        foreach (var error in database.Errors)
        {
            Log.Error("Content: " + error);
        }

        Art.Icons.BuildingIcons.Apply(database, SpriteAtlas.Default);
        Art.Icons.ButtonPromptGlyphs.Apply(database, SpriteAtlas.Default);
        _inputActions = InputActionAsset.Load(Path.Combine(contentRoot, AssetDatabase.INPUT_FOLDER, INPUT_ACTIONS_FILE));
        _database = database;
    }
}
