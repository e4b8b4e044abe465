using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Photo;

/// <summary>
/// The photo effects on their own post-processing volume, apart from the gamma setting's: one colour filter at a time
/// as a grading preset, and depth of field.
/// </summary>
public sealed class PhotoEffects : Component
{
    private LiftGammaGain? _grading;
    private DepthOfField? _depthOfField;

    public FilterManagerSettings? Settings { get; set; }

    public PostProcessVolume? Volume { get; set; }

    public IReadOnlyList<PhotoFilter> Filters => Settings?.FilterNames ?? [];

    /// <summary>The shown filter's name, or none.</summary>
    public string? ActiveFilter { get; private set; }

    public bool DepthOfFieldActive => _depthOfField is { Active: true };

    /// <summary>Shows only the named filter; the time of day it asks for (0..1), or -1 when it keeps the player's.</summary>
    public float SetFilter(string name)
    {
        var filter = Filters.FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.Ordinal));
        if (filter == null || Grading() is not { } grading)
        {
            DisableFilters();
            return -1f;
        }

        grading.Gamma = filter.Gamma;
        grading.GammaOverride = true;
        grading.Active = true;
        ActiveFilter = filter.Name;
        return filter.OverrideTimeOfDay ? Math.Clamp(filter.TimeOfDay, 0f, 1f) : -1f;
    }

    public void DisableFilters()
    {
        if (_grading != null)
        {
            _grading.GammaOverride = false;
            _grading.Active = false;
        }

        ActiveFilter = null;
    }

    public void ActivateDepthOfField()
    {
        if (DepthOfField() is { } dof)
        {
            dof.FocusDistance = Settings?.FocusDistance ?? dof.FocusDistance;
            dof.Aperture = Settings?.Aperture ?? dof.Aperture;
            dof.Active = true;
        }
    }

    public void DisableDepthOfField()
    {
        if (_depthOfField != null)
        {
            _depthOfField.Active = false;
        }
    }

    private LiftGammaGain? Grading()
    {
        if (_grading == null && Volume != null)
        {
            _grading = Volume.Profile.TryGet(out LiftGammaGain g) ? g : Volume.Profile.Add<LiftGammaGain>();
        }

        return _grading;
    }

    private DepthOfField? DepthOfField()
    {
        if (_depthOfField == null && Volume != null)
        {
            _depthOfField = Volume.Profile.TryGet(out DepthOfField d) ? d : Volume.Profile.Add<DepthOfField>();
        }

        return _depthOfField;
    }
}
