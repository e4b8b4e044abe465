using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Scores;

/// <summary>
/// One preview icon: a world pose that the interface image follows on screen. The image is projected after the
/// camera has moved, so it stays pinned to its world point.
/// </summary>
public sealed class ScorePreviewIcon : Component
{
    /// <summary>World size of an icon at scale 1.</summary>
    public const float ICON_WORLD_SIZE = 2f;

    private Image _image = null!;

    public Image Image => _image;

    public Sprite? Sprite
    {
        get => _image.Sprite;
        set => _image.Sprite = value;
    }

    public Color Color
    {
        get => _image.Color;
        set => _image.Color = value;
    }

    public Vector3 WorldPosition { get; private set; }

    public Quaternion WorldRotation { get; private set; } = Quaternion.Identity;

    public float Scale { get; private set; } = 1f;

    public void Place(Vector3 position, Quaternion rotation, float scale)
    {
        WorldPosition = position;
        WorldRotation = rotation;
        Scale = scale;
        Project();
    }

    protected override void OnCreated()
    {
        _image = SceneObject.GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        _image.RaycastTarget = false;
        RectTransform rect = _image.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
    }

    protected override void LateUpdate() => Project();

    private void Project()
    {
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        Vector3 centre = camera.WorldToScreenPoint(WorldPosition);
        Vector3 up = Vector3.Transform(Vector3.UnitY, WorldRotation);
        Vector3 top = camera.WorldToScreenPoint(WorldPosition + (up * (ICON_WORLD_SIZE * Scale)));
        float pixels = centre.Z > 0f ? Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(top.X, top.Y)) : 0f;
        RectTransform rect = _image.RectTransform;
        rect.AnchoredPosition = new Vector2(centre.X, centre.Y);
        rect.SizeDelta = new Vector2(pixels, pixels);
    }
}
