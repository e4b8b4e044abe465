using Ovra.Engine;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Photobooth;

/// <summary>
/// The scene's photo booths, kept away from the island. A picture puts an art object into one booth, renders that
/// booth's camera once under the booth's own ambient light and takes the object away again.
/// </summary>
public sealed class MainPhotobooth : Component
{
    private static MainPhotobooth? _mainPhotobooth;

    internal Camera? _photoboothCamera;
    internal Light? _photoboothLight;
    internal List<PhotoboothElement> _photobooths = new();
    internal Color _ambientSkyColor;
    internal Color _ambientEquatorColor;
    internal Color _ambientGroundColor;

    /// <summary>Takes a picture of <paramref name="asset"/> (a template object, or none for an empty booth) in booth <paramref name="index"/>.</summary>
    public static void SetupBooth(int index, SceneObject? asset)
    {
        var main = _mainPhotobooth;
        if (main == null || !main.IsAlive)
        {
            Log.Warning("The scene has no photo booth; the picture is not taken.");
            return;
        }

        if (index < 0 || index >= main._photobooths.Count)
        {
            Log.Error($"There is no photo booth {index}; the scene has {main._photobooths.Count}.");
            return;
        }

        var sky = RenderSettings.AmbientSkyColor;
        var equator = RenderSettings.AmbientEquatorColor;
        var ground = RenderSettings.AmbientGroundColor;
        RenderSettings.AmbientSkyColor = main._ambientSkyColor;
        RenderSettings.AmbientEquatorColor = main._ambientEquatorColor;
        RenderSettings.AmbientGroundColor = main._ambientGroundColor;
        try
        {
            main._photobooths[index].SetupBooth(asset);
        }
        finally
        {
            // The island keeps its own light even when a picture fails.
            RenderSettings.AmbientSkyColor = sky;
            RenderSettings.AmbientEquatorColor = equator;
            RenderSettings.AmbientGroundColor = ground;
        }
    }

    protected override void OnCreated()
    {
        _mainPhotobooth = this;
        foreach (var booth in _photobooths)
        {
            booth.Init(_photoboothCamera);
        }

        if (_photoboothLight != null)
        {
            new Template(_photoboothLight.SceneObject).Instantiate().SetActive(true);
        }
    }

    protected override void OnDestroyed()
    {
        if (_mainPhotobooth == this)
        {
            _mainPhotobooth = null;
        }
    }
}
