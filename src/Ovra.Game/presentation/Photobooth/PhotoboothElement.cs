using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Photobooth;

/// <summary>
/// One booth: a disabled camera of its own that renders into the booth's texture only when a picture is taken, and
/// the art object of the last picture, which lives until the end of that frame.
/// </summary>
public sealed class PhotoboothElement : Component
{
    internal RenderTexture? _boothTexture;
    internal SceneObject? _boothAsset;
    internal Camera? _boothCamera;

    /// <summary>Gives the booth its copy of the camera template, pointed at the booth's texture; it never renders on its own.</summary>
    public void Init(Camera? photoboothCamera)
    {
        if (photoboothCamera == null)
        {
            Log.Error($"Photo booth '{SceneObject.Name}' has no camera template; it cannot take pictures.");
            return;
        }

        var copy = new Template(photoboothCamera.SceneObject).Instantiate(Transform);
        var camera = copy.GetComponent<Camera>()!;
        camera.Enabled = false;
        camera.TargetTexture = _boothTexture;
        copy.SetActive(true);
        _boothCamera = camera;
    }

    /// <summary>Places a copy of <paramref name="boothAsset"/> (when given), renders the booth once, then removes the copy.</summary>
    public void SetupBooth(SceneObject? boothAsset)
    {
        if (boothAsset != null)
        {
            var copy = new Template(boothAsset).Instantiate(Transform);
            copy.SetActive(true);
            _boothAsset = copy;
        }

        _boothCamera?.Render();
        Clear();
    }

    /// <summary>Removes the last art object; the removal takes effect at the end of the frame.</summary>
    public void Clear()
    {
        if (_boothAsset != null && _boothAsset.IsAlive)
        {
            SceneObject.Destroy(_boothAsset);
        }
    }

    protected override void OnDestroyed() => _boothTexture?.Release();
}
