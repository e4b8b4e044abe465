/*
 * Keeps at most one current weather object and one current wind object, and passes their state on
 * to the audio and to the listeners of OnWeatherEffectChange. The objects come from
 * PickWeatherEffect for an island, ForceWeatherAndWind for the sandbox, or Restore for a save; all
 * three create them through Spawn. Initialize must first wait for the managers it depends on,
 * because Restore looks the weather up by its guid. ClearWeatherEffects destroys both objects and
 * also serves as the teardown.
 */
using Google.FlatBuffers;
using Ovra.Audio;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Island;

/// <summary>The island's weather and wind objects: picked per island, forced by the sandbox, saved with the game.</summary>
public sealed class WeatherEffectManager : IManager, ISerializedManager
{
    private readonly WeatherSettings _settings;
    /// <summary>
    /// Null stands for no weather, and likewise for the wind below. Both hold spawned copies, not
    /// the templates of the settings, so destroying them leaves the settings intact.
    /// </summary>
    private SceneObject? _currentWeather;
    private SceneObject? _currentWind;
    /// <summary>
    /// Kept apart from the weather object because it is saved as its own field and restored from
    /// there.
    /// </summary>
    private bool _playRainSfx;

    public WeatherEffectManager(WeatherSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>Raised with whether a weather object is present.</summary>
    public static event Action<bool>? OnWeatherEffectChange;

    public SceneObject? CurrentWeather => _currentWeather;

    public SceneObject? CurrentWind => _currentWind;

    public bool PlayRainSfx => _playRainSfx;

    public SaveTableSlot SaveTableSlot => SaveTableSlot.WeatherEffects;

    public IEnumerator<string?>? Initialize()
    {
        // Each step handed out by the wait is passed on, so the caller keeps driving this routine
        // until the other manager is ready.
        foreach (string step in RootManager.WaitFor<IslandPropertiesManager>())
        {
            yield return step;
        }

        foreach (string step in RootManager.WaitFor<GuidManager>())
        {
            yield return step;
        }

        if (GameState.SaveData?.WeatherEffects is { } saved)
        {
            Restore(saved, RootManager.GetManager<GuidManager>());
        }
    }

    public IEnumerator<string?>? Destroy()
    {
        ClearWeatherEffects();
        yield break;
    }

    public void Update()
    {
    }

    /// <summary>
    /// Looks for a row of the island's property first and falls back to the biome's lottery, so a
    /// property row overrides the biome entirely, even when it has no weather object. The first
    /// matching row ends the search. Clear the previous effects before calling, since the fields
    /// are simply assigned here.
    /// </summary>
    public void PickWeatherEffect(IslandProperties property, BiomeType biome)
    {
        foreach (PropertiesWeather row in _settings.PropertiesSettings)
        {
            if (row.Properties != property)
            {
                continue;
            }

            if (row.WeatherObject != null)
            {
                _currentWeather = Spawn(row.WeatherObject);
            }

            // Wind is rolled separately from the weather, so a row can give either, both or
            // neither.
            if (GlobalRandom.Value <= row.WindChance)
            {
                _currentWind = Spawn(_settings.WindEffect);
            }

            OnWeatherEffectChange?.Invoke(_currentWeather != null);
            _playRainSfx = row.UseRainAmbience;
            AudioManager.SetWeather(_playRainSfx, _currentWind != null);
            return;
        }

        foreach (BiomeWeatherEffect row in _settings.BiomeSettings)
        {
            if (row.Biome != biome)
            {
                continue;
            }

            Weather? picked = RollForWeather(row, out bool wind);
            if (picked?.WeatherObject != null)
            {
                _currentWeather = Spawn(picked.WeatherObject);
            }

            if (wind)
            {
                _currentWind = Spawn(_settings.WindEffect);
            }

            OnWeatherEffectChange?.Invoke(_currentWeather != null);
            // Rain ambience needs a drawn weather that asks for it and an object that really
            // exists; a weather row without an object stays silent.
            _playRainSfx = picked != null && picked.UseRainAmbience && _currentWeather != null;
            AudioManager.SetWeather(_playRainSfx, _currentWind != null);
            return;
        }

        // Reached when neither list has a matching row: the audio goes quiet and listeners are
        // told there is no weather.
        AudioManager.SetWeather(false, false);
        OnWeatherEffectChange?.Invoke(false);
    }

    /// <summary>
    /// The lottery of a biome row. Rolls 0 to the no-weather tickets (inclusive) give no weather; above that the
    /// weathers take the rolls up to their running ticket sums.
    /// </summary>
    public static Weather? RollForWeather(BiomeWeatherEffect row, out bool wind)
    {
        // With 2 no-weather tickets and weathers of 3 and 5 the total is 10: rolls 0 to 2 give no
        // weather, 3 to 5 the first weather, and 6 upwards the second.
        int total = row.NoWeather.Tickets;
        foreach (Weather weather in row.Weathers)
        {
            total += weather.Tickets;
        }

        // With no tickets at all the roll is 0, which the next test turns into no weather, so an
        // empty row is valid.
        int roll = total > 0 ? GlobalRandom.Range(0, total) : 0;
        if (roll <= row.NoWeather.Tickets)
        {
            wind = GlobalRandom.Value <= row.NoWeather.WindChance;
            return null;
        }

        int running = row.NoWeather.Tickets;
        foreach (Weather weather in row.Weathers)
        {
            running += weather.Tickets;
            if (roll <= running)
            {
                wind = GlobalRandom.Value <= weather.WindChance;
                return weather;
            }
        }

        // With ticket counts of zero or more the last running sum equals the total, so the loop
        // has already returned; this closes the path for the compiler and for negative counts.
        wind = false;
        return null;
    }

    /// <summary>
    /// Can be called with nothing in place, and then still raises the event with false. The fields
    /// are set to null so that later checks and saves see no weather or wind. The rain flag and the
    /// audio are left to the caller.
    /// </summary>
    public void ClearWeatherEffects()
    {
        if (_currentWeather != null)
        {
            SceneObject.Destroy(_currentWeather);
            _currentWeather = null;
        }

        OnWeatherEffectChange?.Invoke(false);
        if (_currentWind != null)
        {
            SceneObject.Destroy(_currentWind);
            _currentWind = null;
        }
    }

    /// <summary>
    /// The sandbox's weather by (part of) its name. Whatever the outcome (empty name, no such weather), the
    /// ambience and the saved rain flag end up matching the objects actually in place.
    /// </summary>
    public void ForceWeatherAndWind(string weatherName, bool wind)
    {
        // FindWeather compares against lower-cased names, so the text is lowered once here; null
        // counts as empty.
        string name = (weatherName ?? string.Empty).ToLowerInvariant();
        // Wind is added only when none is blowing; passing false leaves an existing wind in place.
        if (wind && _currentWind == null)
        {
            _currentWind = Spawn(_settings.WindEffect);
        }

        // The length test matters because every string contains the empty string, so an empty name
        // would otherwise match the first weather listed.
        if (name.Length > 0 && FindWeather(name, out SceneObject? template, out bool rain))
        {
            _currentWeather = Spawn(template);
            _playRainSfx = rain;
            OnWeatherEffectChange?.Invoke(true);
        }
        else if (_currentWeather == null)
        {
            _playRainSfx = false;
        }

        AudioManager.SetWeather(_playRainSfx && _currentWeather != null, _currentWind != null);
    }

    /// <summary>
    /// FlatBuffers forbids building another table, string or vector between start and end, so the
    /// guid has to be an inline struct, written right where it is added. A weather whose copy
    /// carries no PrefabWithGuid is saved without an id.
    /// </summary>
    public Offset<SerializedWeatherEffect> Serialize(FlatBufferBuilder builder)
    {
        SerializedWeatherEffect.StartSerializedWeatherEffect(builder);
        SerializedWeatherEffect.AddHaveWind(builder, _currentWind != null);
        SerializedWeatherEffect.AddPlayRainSound(builder, _playRainSfx);
        if (_currentWeather?.GetComponent<PrefabWithGuid>() is { } id)
        {
            SerializedWeatherEffect.AddWeatherEffect(builder, id.Guid.Serialize(builder));
        }

        return SerializedWeatherEffect.EndSerializedWeatherEffect(builder);
    }

    int ISerializedManager.SerializeTable(FlatBufferBuilder builder) => Serialize(builder).Value;

    /// <summary>
    /// Rebuilds the objects from the save without any roll. If the guid leads to no prefab the
    /// island simply has no weather object; the rain flag is taken from the save either way.
    /// </summary>
    private void Restore(SerializedWeatherEffect saved, GuidManager guids)
    {
        if (saved.HaveWind)
        {
            _currentWind = Spawn(_settings.WindEffect);
        }

        AssetGuid id = saved.WeatherEffect.Deserialize();
        if (guids.TryGetPrefabFromGuid(id, out SceneObject? template) && template != null)
        {
            _currentWeather = Spawn(template);
        }

        OnWeatherEffectChange?.Invoke(_currentWeather != null);
        _playRainSfx = saved.PlayRainSound;
        AudioManager.SetWeather(_playRainSfx, _currentWind != null);
    }

    /// <summary>
    /// Expects a lower-case name and returns the first weather whose object name contains it, biome
    /// rows before property rows. A short text such as "storm" therefore finds whichever matching
    /// weather is listed first.
    /// </summary>
    private bool FindWeather(string name, out SceneObject? template, out bool rain)
    {
        foreach (BiomeWeatherEffect row in _settings.BiomeSettings)
        {
            foreach (Weather weather in row.Weathers)
            {
                if (weather.WeatherObject != null && weather.WeatherObject.Name.ToLowerInvariant().Contains(name, StringComparison.Ordinal))
                {
                    template = weather.WeatherObject;
                    rain = weather.UseRainAmbience;
                    return true;
                }
            }
        }

        foreach (PropertiesWeather row in _settings.PropertiesSettings)
        {
            if (row.WeatherObject != null && row.WeatherObject.Name.ToLowerInvariant().Contains(name, StringComparison.Ordinal))
            {
                template = row.WeatherObject;
                rain = row.UseRainAmbience;
                return true;
            }
        }

        template = null;
        rain = false;
        return false;
    }

    /// <summary>
    /// A null template gives null, so an unset wind effect means no wind. The copy is activated
    /// explicitly, since its template may be inactive.
    /// </summary>
    private static SceneObject? Spawn(SceneObject? template)
    {
        if (template == null)
        {
            return null;
        }

        SceneObject copy = new Template(template).Instantiate();
        copy.SetActive(true);
        return copy;
    }
}
