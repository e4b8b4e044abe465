using Ovra.Engine.Scenes;

namespace Ovra.Tools;

/// <summary>On the preview's root: marks its colliders as the held building's and leads back to the tool's state.</summary>
public sealed class BuildingToolBlueprint : Component
{
    public BuildingToolState? State { get; set; }

    /// <summary>The object, or one of its ancestors, carries a blueprint: it belongs to a held preview.</summary>
    public static bool IsPartOfPreview(Transform? transform)
    {
        for (Transform? t = transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<BuildingToolBlueprint>() != null)
            {
                return true;
            }
        }

        return false;
    }
}
