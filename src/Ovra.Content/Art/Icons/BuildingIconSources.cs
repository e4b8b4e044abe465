using System.Numerics;
using Ovra.Buildings;
using Ovra.Engine;
using Ovra.Engine.Rendering;

namespace Ovra.Content.Art.Icons;

/// <summary>What the building icons are drawn from: each type's default art meshes, placed in the art's space, and its palette's rim, light and accent colours.</summary>
internal sealed class BuildingIconSources
{
    public BuildingIconSources(IReadOnlyList<BuildingSetting> types, List<(Mesh Mesh, Matrix4x4 Placement)>[] shapes, (Color Rim, Color Light, Color Accent)[] looks)
    {
        Types = types;
        Shapes = shapes;
        Looks = looks;
    }

    public IReadOnlyList<BuildingSetting> Types { get; }

    public List<(Mesh Mesh, Matrix4x4 Placement)>[] Shapes { get; }

    public (Color Rim, Color Light, Color Accent)[] Looks { get; }
}
