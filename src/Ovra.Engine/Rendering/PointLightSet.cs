using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>
/// The point lights a camera draws with: of the enabled point lights that shine, the ones nearest the viewer, at most
/// <see cref="MAX_LIGHTS"/>, nearest first. Each is its position with its range and its colour times its intensity.
/// </summary>
public sealed class PointLightSet
{
    public const int MAX_LIGHTS = 8;

    private readonly Vector4[] _positions = new Vector4[MAX_LIGHTS];
    private readonly Vector3[] _colors = new Vector3[MAX_LIGHTS];
    private readonly float[] _distances = new float[MAX_LIGHTS];

    public int Count { get; private set; }

    /// <summary>World positions in xyz, ranges in w.</summary>
    public ReadOnlySpan<Vector4> Positions => _positions.AsSpan(0, Count);

    public ReadOnlySpan<Vector3> Colors => _colors.AsSpan(0, Count);

    public void Gather(Vector3 viewer, IReadOnlyList<Light> lights)
    {
        ArgumentNullException.ThrowIfNull(lights);
        Count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            Light light = lights[i];
            if (light.Type != LightType.Point || light.Intensity <= 0f || light.Range <= 0f)
            {
                continue;
            }

            Vector3 position = light.Transform.Position;
            float distance = Vector3.DistanceSquared(viewer, position);
            if (Count == MAX_LIGHTS && distance >= _distances[Count - 1])
            {
                continue;
            }

            // Keep the list sorted by distance: shift farther ones down and drop the farthest when full.
            int slot = Math.Min(Count, MAX_LIGHTS - 1);
            while (slot > 0 && _distances[slot - 1] > distance)
            {
                _distances[slot] = _distances[slot - 1];
                _positions[slot] = _positions[slot - 1];
                _colors[slot] = _colors[slot - 1];
                slot--;
            }

            Color c = light.Color;
            _distances[slot] = distance;
            _positions[slot] = new Vector4(position, light.Range);
            _colors[slot] = new Vector3(c.R, c.G, c.B) * light.Intensity;
            Count = Math.Min(Count + 1, MAX_LIGHTS);
        }
    }
}
