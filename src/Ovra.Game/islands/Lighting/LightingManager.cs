using Ovra.Core.ManagerSystem;

namespace Ovra.Lighting;

/// <summary>Owns the island's light: hands biome light settings to the day-night cycle and the cloud cover and updates both each frame.</summary>
public sealed class LightingManager : IManager
{
    private readonly DayNightCycle _dayNightCycle;
    private readonly CloudCover _cloudCover;
    private readonly LightSettings _defaultLightSetting;
    private LightSettings _settings;

    public LightingManager(LightSettings lightSettings, DayNightCycle dayNightCycle, CloudCover cloudCover)
    {
        ArgumentNullException.ThrowIfNull(lightSettings);
        ArgumentNullException.ThrowIfNull(dayNightCycle);
        ArgumentNullException.ThrowIfNull(cloudCover);
        _settings = lightSettings;
        _defaultLightSetting = lightSettings;
        _dayNightCycle = dayNightCycle;
        _cloudCover = cloudCover;
        _cloudCover.SetCloudSettings(lightSettings);
        _cloudCover.InitializeCloudBuffer();
    }

    public LightSettings Settings => _settings;

    public DayNightCycle DayNightCycle => _dayNightCycle;

    public CloudCover CloudCover => _cloudCover;

    /// <summary>Applies a biome's light; nothing before the lighting manager is initialized; none means the default settings.</summary>
    public static void SetBiomeLightSettings(LightSettings? lightSettings)
    {
        if (Find() is not { } manager || !RootManager.IsManagerInitialized<LightingManager>())
        {
            return;
        }

        LightSettings settings = lightSettings ?? manager._defaultLightSetting;
        manager._settings = settings;
        manager._dayNightCycle.SetLightSettings(settings);
        manager._cloudCover.SetCloudSettings(settings);
    }

    /// <summary>The running root's lighting manager; none without a root or when the root has none.</summary>
    internal static LightingManager? Find() => RootManager.FindManager<LightingManager>();

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
        _dayNightCycle.DayNightUpdate();
        _cloudCover.UpdateCloudRender();
    }
}
