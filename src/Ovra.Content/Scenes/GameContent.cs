using Ovra.Buildings;
using Ovra.Content.Art.Icons;
using Ovra.Content.Loading;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;
using Ovra.UI.MainMenus;

namespace Ovra.Content.Scenes;

/// <summary>
/// The content the game scene is built from, loaded once per process: the asset database (with the buildings'
/// interface icons and the prompts' glyphs drawn) and the input actions. Every scene built later, every new game
/// included, reuses it.
/// </summary>
public static class GameContent
{
    public const string INPUT_ACTIONS_FILE = "OvraInputActions.json";

    private static AssetDatabase? _database;
    private static InputActionAsset? _inputActions;
    private static (string Root, Task<(AssetDatabase Database, BuildingIconImages? Icons, BuildingIconDrawing? Drawing)> Load)? _pending;
    private static BuildingIconDrawing? _iconDrawing;

    public static AssetDatabase Database => _database ?? throw new InvalidOperationException("The game content has not been loaded.");

    public static InputActionAsset InputActions => _inputActions ?? throw new InvalidOperationException("The game content has not been loaded.");

    public static bool IsLoaded => _database != null && _inputActions != null;

    /// <summary>The building types whose icons a start that found none kept has still to draw.</summary>
    public static int BuildingIconsLeftToDraw => _iconDrawing?.Left ?? 0;

    /// <summary>Done once every building icon is drawn and, where a start drew them, kept for the next.</summary>
    public static Task BuildingIconsKept => _iconDrawing?.Kept ?? Task.CompletedTask;

    /// <summary>Every problem of the loaded content, each naming its file and place; the game starts only without any.</summary>
    public static IReadOnlyList<ContentError> Errors => _errors;

    private static List<ContentError> _errors = [];

    /// <summary>
    /// Loads the content folder and checks it whole. Nothing here throws: every problem is logged and kept in
    /// <see cref="Errors"/>, so a broken file gives a message naming it rather than a broken game.
    /// </summary>
    public static void Load(string contentRoot)
    {
        BeginLoad(contentRoot);
        EndLoad();
    }

    /// <summary>
    /// Starts reading the asset database on a worker thread, so that it loads while the window opens. The assets
    /// and their templates are made outside every scene; nothing else is touched until <see cref="EndLoad"/>. With
    /// <paramref name="iconCacheFile"/> the building icons drawn at one start are kept there for the next, and a start
    /// that finds none kept draws them once the game has started, each shown one sooner on the spot.
    /// </summary>
    public static void BeginLoad(string contentRoot, string? iconCacheFile = null)
    {
        if (_pending != null)
        {
            throw new InvalidOperationException("The game content is already loading.");
        }

        _pending = (contentRoot, Task.Run(() =>
        {
            var database = AssetDatabase.Load(contentRoot);
            if (database.Errors.Count == 0)
            {
                Art.Buildings.BuildingNightGlow.Apply(database);
            }

            var (icons, drawing) = database.Errors.Count == 0 ? DrawIcons(database, iconCacheFile) : (null, null);
            return (database, icons, drawing);
        }));
    }

    /// <summary>On the main thread: takes the database, checks it, reads the input actions and draws the icons; see <see cref="Load"/>.</summary>
    public static void EndLoad()
    {
        var (contentRoot, load) = _pending ?? throw new InvalidOperationException("The game content is not loading.");
        _pending = null;
        var errors = new List<ContentError>();
        string inputFile = AssetDatabase.INPUT_FOLDER + "/" + INPUT_ACTIONS_FILE;
        try
        {
            var (database, icons, drawing) = load.GetAwaiter().GetResult();
            errors.AddRange(database.Errors);
            GameContentCheck.CheckDatabase(database, errors);
            GameContentCheck.CheckEnglishTable(Application.StreamingAssetsPath, UsedTextKeys.Collect(database), errors);
            try
            {
                _inputActions = InputActionAsset.Load(Path.Combine(contentRoot, inputFile));
                GameContentCheck.CheckInputActions(_inputActions, inputFile, errors);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                errors.Add(new ContentError(inputFile, null, e.Message));
                _inputActions = null;
            }

            // The icons are drawn from the building types; broken types could not be drawn.
            if (errors.Count == 0)
            {
                UseIcons(database, icons, drawing);
                Art.Icons.BurnCardIcons.Apply(database, SpriteAtlas.Default);
                Art.Icons.ButtonPromptGlyphs.Apply(database, SpriteAtlas.Default);
                Art.Icons.CursorImages.Apply(SpriteAtlas.Default);
            }

            _database = database;
        }
        catch (Exception e)
        {
            // A fault the checks above did not foresee still ends as a message, never as a crash at start.
            Log.Exception(e, "Loading the content");
            errors.Add(new ContentError(Path.GetFileName(contentRoot.TrimEnd('/', '\\')), null, "The content could not be loaded: " + e.Message));
        }

        foreach (var error in errors)
        {
            Log.Error("Content: " + error);
        }

        _errors = errors;
    }

    /// <summary>
    /// The building icons, drawn ahead on the worker or, with a kept file, read from it or made ready to draw later;
    /// content that breaks the drawing is left for <see cref="EndLoad"/> to report.
    /// </summary>
    private static (BuildingIconImages? Icons, BuildingIconDrawing? Drawing) DrawIcons(AssetDatabase database, string? cacheFile)
    {
        try
        {
            return cacheFile == null ? (BuildingIcons.Draw(database), null) : BuildingIcons.LoadOrPrepare(database, cacheFile);
        }
        catch (Exception)
        {
            // Drawn again on the main thread, where the failure becomes the content problem it names.
            return (null, null);
        }
    }

    private static void UseIcons(AssetDatabase database, BuildingIconImages? icons, BuildingIconDrawing? drawing)
    {
        MainMenu.OnGameStarted -= StartDrawingIcons;
        _iconDrawing = drawing;
        if (drawing == null)
        {
            BuildingSetting.IconDrawer = null;
            BuildingIcons.Apply(icons ?? BuildingIcons.Draw(database), SpriteAtlas.Default);
            return;
        }

        // Drawing them all would hold up the start: the game's first toolbar draws just its own.
        BuildingSetting.IconDrawer = static type => _iconDrawing?.Show(type, SpriteAtlas.Default);
        MainMenu.OnGameStarted += StartDrawingIcons;
    }

    private static void StartDrawingIcons()
    {
        MainMenu.OnGameStarted -= StartDrawingIcons;
        _iconDrawing?.Start();
    }
}
