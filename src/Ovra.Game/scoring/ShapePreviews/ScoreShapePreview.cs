using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Scores;

/// <summary>One drawn score area or shape collider: a mesh and the material it is drawn in.</summary>
public sealed class ScoreShapePreview : Component
{
    private MeshRenderer? _renderer;

    public MeshRenderer Renderer => _renderer ??= SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();

    public void SetUp(Mesh? mesh, Material? material)
    {
        MeshRenderer renderer = Renderer;
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
