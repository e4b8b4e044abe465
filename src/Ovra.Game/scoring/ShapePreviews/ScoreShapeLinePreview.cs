using Ovra.Buildings;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Scores;

/// <summary>One drawn sight or view ray, with a renderer per ray style; only the style in use is shown.</summary>
public sealed class ScoreShapeLinePreview : Component
{
    private MeshRenderer? _shaman;
    private MeshRenderer? _pyre;
    private MeshRenderer? _lightHouse;
    private MeshRenderer? _mill;

    public void SetRenderers(MeshRenderer shaman, MeshRenderer pyre, MeshRenderer lightHouse, MeshRenderer mill)
    {
        _shaman = shaman;
        _pyre = pyre;
        _lightHouse = lightHouse;
        _mill = mill;
    }

    /// <summary>Shows the renderer of the style and returns it; any style past the first three draws as the mill's.</summary>
    public MeshRenderer? Enable(RayType type)
    {
        MeshRenderer? renderer = type switch
        {
            RayType.Shaman => _shaman,
            RayType.Pyre => _pyre,
            RayType.LightHouse => _lightHouse,
            _ => _mill,
        };
        renderer?.SceneObject.SetActive(true);
        return renderer;
    }

    public void Disable()
    {
        Hide(_shaman);
        Hide(_pyre);
        Hide(_lightHouse);
        Hide(_mill);
    }

    private static void Hide(MeshRenderer? renderer)
    {
        if (renderer is { IsAlive: true })
        {
            renderer.SceneObject.SetActive(false);
        }
    }
}
