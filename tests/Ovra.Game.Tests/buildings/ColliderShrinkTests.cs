/*
 * Checks how a placed building narrows its colliders when shrunk repeatedly. Amounts add up in
 * ColliderModifier, heights and spheres stay as they are.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;

namespace Ovra.Game.Tests.Buildings;

public sealed class ColliderShrinkTests : IDisposable
{
    private readonly BuildingWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Shrinking_takes_only_the_horizontal_sizes_down_not_below_zero_and_leaves_spheres_alone()
    {
        BuildingSetting barn = _world.Type("Barn");
        // The template is changed before placing, so the building's copy starts with these
        // colliders.
        SceneObject body = barn.ArtPrefabs[0].Transform.GetChild(0).SceneObject;
        body.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 2f, 1f);
        body.AddComponent<SphereCollider>().Radius = 1.5f;
        _world.Start();
        Building building = _world.Place(barn, Vector3.Zero);
        BoxCollider box = building.Colliders.OfType<BoxCollider>().Single();
        SphereCollider sphere = building.Colliders.OfType<SphereCollider>().Single();

        building.ShrinkColliders(1.5f);
        // 4 - 1.5 leaves 2.5, while 1 - 1.5 stops at 0.
        Assert.Equal(new Vector3(2.5f, 2f, 0f), box.Size);

        building.ShrinkColliders(1f);
        Assert.Equal(new Vector3(1.5f, 2f, 0f), box.Size);
        // The sum of both calls, 1.5 + 1.
        Assert.Equal(2.5f, building.ColliderModifier);
        Assert.Equal(1.5f, sphere.Radius);
    }
}
