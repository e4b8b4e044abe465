using Ovra.Core.ManagerSystem;
using Ovra.Engine.Rendering;
using Ovra.Environment.Effect;
using Ovra.RenderFeature;

namespace Ovra.FX;

/// <summary>Switches the photo filters: the renderer features named in the filter list, and the water material with them.</summary>
public sealed class FilterManager : IManager
{
    private readonly FilterManagerSettings _settings;

    public FilterManager(FilterManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    public FilterManagerSettings Settings => _settings;

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy()
    {
        DisableFilters();
        return null;
    }

    public void Update()
    {
    }

    /// <summary>Only the named filter's features are on afterwards; a newly switched-on filter restarts its effect.</summary>
    /// <param name="timeOfDay">-1, or the filter's own time of day in 0 to 1.</param>
    public void SetFilter(string name, out float timeOfDay)
    {
        timeOfDay = -1f;
        foreach (RendererData data in _settings.RenderData)
        {
            foreach (RendererFeature feature in data.Features)
            {
                if (!IsFilter(feature.Name))
                {
                    continue;
                }

                bool on = feature.Name == name;
                bool wasOn = feature.IsActive;
                feature.SetActive(on);
                if (on && !wasOn && feature is IFilter filter)
                {
                    filter.ResetFilter();
                }
            }
        }

        FilterManagerSettings.FilterInfo? info = Array.Find(_settings.FilterNames, f => f.Name == name);
        if (info == null)
        {
            return;
        }

        if (info.OverrideTimeOfDay)
        {
            timeOfDay = Math.Clamp(info.TimeOfDay, 0f, 1f);
        }

        RootManager.FindManager<EnvironmentEffectManager>()?.UpdateWaterMaterial(info.OverrideWaterMaterial);
    }

    /// <summary>Every filter off, then the water material saved when photo mode opened.</summary>
    public void DisableFilters()
    {
        foreach (RendererData data in _settings.RenderData)
        {
            foreach (RendererFeature feature in data.Features)
            {
                if (IsFilter(feature.Name))
                {
                    feature.SetActive(false);
                }
            }
        }

        RootManager.FindManager<EnvironmentEffectManager>()?.RestoreWaterMaterial();
    }

    private bool IsFilter(string nameToCheck)
    {
        foreach (FilterManagerSettings.FilterInfo info in _settings.FilterNames)
        {
            if (info.Name == nameToCheck)
            {
                return true;
            }
        }

        return false;
    }
}
