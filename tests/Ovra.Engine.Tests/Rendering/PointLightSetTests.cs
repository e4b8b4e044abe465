using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Rendering;

/// <summary>The point lights a camera draws with: the nearest that shine, at most the shader's number, nearest first.</summary>
public sealed class PointLightSetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_nearest_shining_point_lights_are_taken_nearest_first_with_colour_times_intensity_and_range()
    {
        // Farther lights are enabled first, so keeping the nearest means dropping ones already taken.
        var lights = new List<Light>();
        for (int i = 12; i >= 1; i--)
        {
            lights.Add(Point(new Vector3(i, 0f, 0f), intensity: i, range: 2f * i));
        }

        Point(new Vector3(0.5f, 0f, 0f), intensity: 0f, range: 4f);
        Point(new Vector3(0.2f, 0f, 0f), intensity: 1f, range: 0f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Intensity = 3f;

        var set = new PointLightSet();
        set.Gather(Vector3.Zero, RenderRegistry.Lights);
        Assert.Equal(PointLightSet.MAX_LIGHTS, set.Count);
        for (int i = 0; i < set.Count; i++)
        {
            float x = i + 1;
            Assert.Equal(new Vector4(x, 0f, 0f, 2f * x), set.Positions[i]);
            Assert.Equal(new Vector3(1f, 0.5f, 0.25f) * x, set.Colors[i]);
        }

        // Switched off, a light leaves the set and the next nearest takes its place.
        lights[^1].SceneObject.SetActive(false);
        set.Gather(Vector3.Zero, RenderRegistry.Lights);
        Assert.Equal(new Vector4(2f, 0f, 0f, 4f), set.Positions[0]);
        Assert.Equal(new Vector4(9f, 0f, 0f, 18f), set.Positions[^1]);
    }

    private static Light Point(Vector3 position, float intensity, float range)
    {
        var light = new SceneObject("Point").AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.5f, 0.25f, 1f);
        light.Intensity = intensity;
        light.Range = range;
        light.Transform.Position = position;
        return light;
    }
}
