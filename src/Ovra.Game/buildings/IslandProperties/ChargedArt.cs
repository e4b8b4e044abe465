using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>Sets one material property on every mesh renderer beneath an object, for art that starts charged.</summary>
internal static class ChargedArt
{
    public static void Set(SceneObject root, string property, float value)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, true);
        foreach (MeshRenderer renderer in renderers)
        {
            for (int i = 0; i < renderer.MaterialCount; i++)
            {
                renderer.GetInstanceMaterial(i).SetFloat(property, value);
            }
        }
    }
}
