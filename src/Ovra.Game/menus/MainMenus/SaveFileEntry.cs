using System.Globalization;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Localization;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>
/// One row of the save page: a listed save file with its picture, name and date. The row keeps the path the file was
/// found at; the save's own metadata is only shown, escaped, and every saved index is checked before it names anything.
/// </summary>
public sealed class SaveFileEntry : Component
{
    private const string UNKNOWN_DATE = "?";

    internal RawImage? _screenshot;
    internal Label? _nameText;
    internal Label? _dateText;
    internal StationButton? _button;
    internal SceneObject? _highscoreIcon;
    internal SceneObject? _sandboxIcon;
    internal LocalizedString _sandboxOrigin = new("save_page_origin_sandbox");
    internal LocalizedString _highscoreOrigin = new("save_page_origin_highscore");
    internal LocalizedString _unknownValue = new("save_page_unknown");
    internal LocalizedString _damagedText = new("save_page_damaged");
    internal LocalizedString _noIslandProperty = new("save_page_no_island_property");

    private ListedSave? _save;
    private UiTexture? _picture;
    private string _saveName = string.Empty;
    private bool _haveSubscribedToEvents;

    public event Action<SaveFileEntry>? OnButtonHover;

    public event Action<SaveFileEntry>? OnButtonExit;

    public event Action<SaveFileEntry>? OnButtonPress;

    /// <summary>The file name in the save folder.</summary>
    public string SaveName => _saveName;

    /// <summary>The file the row stands for; the only path deleting or loading it uses.</summary>
    public string FilePath => _save?.Path ?? string.Empty;

    public SerializedGameState? SerializedGameState => _save?.State;

    public bool Damaged => _save == null || _save.Damaged;

    public bool IsHighscore => _save is { IsHighscore: true };

    public GameMode GameMode => IsHighscore ? GameMode.Highscore : GameMode.Sandbox;

    public UiTexture? Screenshot { get; private set; }

    public int CurrentScore => SerializedGameState?.ScoreManager?.Score ?? 0;

    public StationButton? Button => _button;

    /// <summary>Shows <paramref name="save"/>; <paramref name="displayName"/> replaces the file name on the label.</summary>
    public void Initialize(ListedSave save, string? displayName = null)
    {
        _save = save;
        _saveName = save.FileName;
        SetText(_nameText, RichText.Escape(displayName ?? save.FileName));
        SerializedGameMetaData? metaData = save.State?.GameMetaData;
        _highscoreIcon?.SetActive(!save.Damaged && save.IsHighscore);
        _sandboxIcon?.SetActive(!save.Damaged && !save.IsHighscore);
        Screenshot = metaData is { } shown ? ShownPicture(GameState.DeserializeThumbnail(shown), _picture) : null;
        _picture = Screenshot ?? _picture;
        if (_screenshot != null)
        {
            _screenshot.Texture = Screenshot;
        }

        SetText(_dateText, save.Damaged ? RichText.Escape(_damagedText.Value) : DisplayDate(metaData?.Date));
        if (!_haveSubscribedToEvents && _button != null)
        {
            _button.OnHover.AddListener(Hovered);
            _button.OnExit.AddListener(Exited);
            _button.OnClick.AddListener(Pressed);
            _haveSubscribedToEvents = true;
        }
    }

    /// <summary>The saved biome's name, or the unknown text for an index that names no biome.</summary>
    public string GetLocalizedBiome()
    {
        int index = SerializedGameState?.LevelGenerationManager?.BiomeIndex ?? 0;
        if (index == (int)BiomeType.None || !Enum.IsDefined(typeof(BiomeType), index)
            || LevelGenerationManager.GetBiomeSettings(((BiomeType)index).ToString()) is not { } biome)
        {
            return _unknownValue.Value;
        }

        return Text(biome.LocalizedName);
    }

    /// <summary>"island/islands" of a run, or the unknown text when the saved island lies outside the run.</summary>
    public string GetIslandNumberDisplayString()
    {
        int index = SerializedGameState?.LevelGenerationManager?.IslandIndex ?? -1;
        int count = RootManager.FindManager<LevelGenerationManager>()?.Settings.Levels.Length ?? 0;
        if (index < 0 || index >= count)
        {
            return _unknownValue.Value;
        }

        return string.Format(CultureInfo.CurrentCulture, "{0}/{1}", index + 1, count);
    }

    public string GetLocalizedIslandproperty()
    {
        int saved = SerializedGameState?.IslandPropertiesManager?.ActiveProperty ?? 0;
        if (!Enum.IsDefined(typeof(IslandProperties), saved))
        {
            return _unknownValue.Value;
        }

        var property = (IslandProperties)saved;
        if (property == IslandProperties.None)
        {
            return _noIslandProperty.Value;
        }

        return RootManager.FindManager<IslandPropertiesManager>()?.GetPropertiesData(property) is { } data
            ? Text(data.LocalizedName)
            : _unknownValue.Value;
    }

    public string GetLocalizedOrigin() =>
        SerializedGameState?.GameMetaData?.GameModeOrigin == (int)GameMode.Highscore ? _highscoreOrigin.Value : _sandboxOrigin.Value;

    protected override void OnDestroyed()
    {
        if (_haveSubscribedToEvents && _button != null)
        {
            _button.OnHover.RemoveListener(Hovered);
            _button.OnExit.RemoveListener(Exited);
            _button.OnClick.RemoveListener(Pressed);
        }
    }

    /// <summary>
    /// The decoded picture as an interface texture; a picture of the same size given in <paramref name="reuse"/> is
    /// filled instead of a new one, so every texture shown stays with the renderer.
    /// </summary>
    private static UiTexture? ShownPicture(Texture2D? decoded, UiTexture? reuse)
    {
        if (decoded == null)
        {
            return null;
        }

        UiTexture picture = reuse is { } given && given.Width == decoded.Width && given.Height == decoded.Height
            ? given
            : new UiTexture(decoded.Width, decoded.Height, decoded.Name);
        decoded.GetPixels().CopyTo(picture.Pixels);
        picture.MarkChanged();
        return picture;
    }

    private static string DisplayDate(string? date) =>
        DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime parsed)
            ? parsed.ToString("G", CultureInfo.CurrentCulture)
            : UNKNOWN_DATE;

    /// <summary>The text of a key named by content, or the unknown text when the table has none.</summary>
    private string Text(string key) => LocalizationHandler.ContainsKey(key) ? LocalizationHandler.GetLocalizedValue(key) : _unknownValue.Value;

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private void Hovered() => OnButtonHover?.Invoke(this);

    private void Exited() => OnButtonExit?.Invoke(this);

    private void Pressed() => OnButtonPress?.Invoke(this);
}
