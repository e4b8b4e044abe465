/*
 * Checks on a booted game that tree crowns and flowers really sway about their pivots, and within
 * their limits. Both tests run one frame, gather the swaying components through Motions, record
 * the rotations, run SAMPLE_FRAMES more and compare. Crown then confirms that the mesh hangs below
 * the pivot and not on it. The class fixture shares one running game between the tests, so each
 * compares with a pose it recorded itself.
 */
using System.Numerics;
using Ovra.Animation;
using Ovra.Buildings;
using Ovra.Core.Animation;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.TestGame;

namespace Ovra.Game.Tests.Islands;

/// <summary>The booted game's trees and flowers sway from pivots at the foot of their crowns.</summary>
public sealed class SceneryMotionGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    // About half a second apart, so a sine of one radian per second has clearly moved.
    private const int SAMPLE_FRAMES = 30;

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void Tree_crowns_bend_along_the_island_wind_from_their_pivots_and_keep_their_own_turns()
    {
        _game.Run(1);
        List<SwayWithWindDirection> sways = Motions<SwayWithWindDirection>(static b => b.Setting.IsTree);
        Assert.True(sways.Count > 10, "only " + sways.Count + " trees sway");
        Vector4 global = ShaderGlobals.GetVector(WindDirection.SHADER_NAME);
        var wind = Vector2.Normalize(new Vector2(global.X, global.Y));

        List<Quaternion> before = sways.ConvertAll(static s => s.Transform.Rotation);
        // The parents' rotations are recorded as well, because a sway applied to the trunk would
        // also move the crown and pass the check on the pivot alone.
        List<Quaternion> roots = sways.ConvertAll(static s => s.Transform.Parent!.Rotation);
        _game.Run(SAMPLE_FRAMES);
        int moved = 0;
        for (int i = 0; i < sways.Count; i++)
        {
            Transform pivot = sways[i].Transform;
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so 0.999999 stands for a turn of about 0.16 degrees; smaller turns do not
            // count as movement.
            if (Quaternion.Dot(before[i], pivot.Rotation) < 0.999999f)
            {
                moved++;
            }

            // The crown leans along the wind, never more than the sway's 7.5 degrees; the trunk stays as it stood.
            Vector3 up = Vector3.Transform(Vector3.UnitY, pivot.Rotation);
            // The Y of the turned up vector is the cosine of the lean. Clamping keeps a rounding
            // error just above 1 from making Acos return NaN.
            Assert.True(MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI < 7.6f, pivot.SceneObject.Name + " leans by more than the sway");
            var lean = new Vector2(up.X, up.Z);
            // A lean of 0.02 is about 1.1 degrees; below that the direction is too uncertain to
            // compare. Above it, Abs accepts a sway to either side, and 0.95 allows about 18
            // degrees off the wind's line.
            if (lean.Length() > 0.02f)
            {
                Assert.True(MathF.Abs(Vector2.Dot(Vector2.Normalize(lean), wind)) > 0.95f, pivot.SceneObject.Name + " leans along " + lean + ", the wind blows along " + wind);
            }

            Assert.Equal(roots[i], pivot.Parent!.Rotation);
        }

        Assert.True(moved > sways.Count / 2, moved + " of " + sways.Count + " crowns moved");

        // The pivot stands up the trunk where the crown starts, so the crown bends from there and not from the ground.
        Assert.All(sways, static s => Assert.True(s.Transform.LocalPosition.Y > 0.2f, s.SceneObject.Name + " bends from the ground"));
        Assert.All(sways, static s => Assert.NotNull(Crown(s.Transform).SceneObject.GetComponent<MeshRenderer>()));
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Flowers_nod_about_their_authored_direction_in_their_own_space()
    {
        _game.Run(1);
        List<SwayLocal> sways = Motions<SwayLocal>(static b => b.Setting.IsFlower);
        Assert.NotEmpty(sways);
        List<Quaternion> before = sways.ConvertAll(static s => s.Transform.LocalRotation);
        _game.Run(SAMPLE_FRAMES);
        for (int i = 0; i < sways.Count; i++)
        {
            SwayLocal sway = sways[i];
            Assert.True(sway.SwayIntensity > 0f);
            Assert.NotEqual(before[i], sway.Transform.LocalRotation);
            Vector3 up = Vector3.Transform(Vector3.UnitY, sway.Transform.LocalRotation);
            // Intensity times the length of the direction is the largest lean in degrees, with 0.1
            // to spare for rounding.
            Assert.True(MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI < sway.SwayIntensity * sway.SwayDirection.Length() + 0.1f);
            Assert.NotNull(Crown(sway.Transform).SceneObject.GetComponent<MeshRenderer>());
        }
    }

    /// <summary>
    /// Takes at most one motion from a building, and passes over buildings whose art is inactive or
    /// has no T.
    /// </summary>
    private List<T> Motions<T>(Func<Building, bool> kind)
        where T : IAnimation
    {
        var found = new List<T>();
        foreach (Building building in _game.Buildings.Buildings)
        {
            if (kind(building) && building.ArtInstance.ActiveInHierarchy && building.ArtInstance.GetComponentInChildren<T>() is { } motion)
            {
                found.Add(motion);
            }
        }

        return found;
    }

    private static Transform Crown(Transform pivot)
    {
        // The mesh must be the pivot's sole child, or GetChild(0) could return something else.
        Assert.Equal(1, pivot.ChildCount);
        Transform crown = pivot.GetChild(0);
        Assert.Equal(pivot.SceneObject.Name, crown.SceneObject.Name + " Pivot");
        return crown;
    }
}
