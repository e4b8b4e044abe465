/*
 * Times ray casts and sphere overlaps against a scene that does not change between queries. Setup
 * builds terrain and buildings from the same Height function, then fills the ray and point arrays;
 * the benchmark methods only read those arrays and the layer mask, so their order does not matter.
 * The result buffers are shared and overwritten from query to query, and only the counts are kept.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using PhysicsApi = Ovra.Engine.Physics.Physics;

namespace Ovra.Benchmarks.Physics;

/// <summary>
/// An island of a 50,000-triangle terrain mesh spanning ±512 and 1,000 box buildings on it. Each benchmark runs
/// one query for each of 256 prepared rays or points; the figures are per query.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    /// <summary>
    /// Also the OperationsPerInvoke value, so each benchmark loop must run exactly this many
    /// queries for the per-query figures to hold.
    /// </summary>
    private const int QUERIES = 256;
    /// <summary>
    /// 125 × 200 cells of two triangles give the 50,000 triangles; a cell measures 8.192 by 5.12
    /// units.
    /// </summary>
    private const int CELLS_X = 125;
    private const int CELLS_Z = 200;
    private const float HALF_SPAN = 512f;
    private const int BUILDING_LAYER = 6;
    private const int GROUND_LAYER = 27;

    private readonly Vector3[] _rayOrigins = new Vector3[QUERIES];
    private readonly Vector3[] _rayDirections = new Vector3[QUERIES];
    private readonly Vector3[] _viewOrigins = new Vector3[QUERIES];
    private readonly Vector3[] _viewDirections = new Vector3[QUERIES];
    private readonly Vector3[] _points = new Vector3[QUERIES];
    /// <summary>
    /// Allocated once so the measured loops create no arrays; its length caps the hits stored for
    /// one ray at 64.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[64];
    private readonly Collider?[] _colliders = new Collider?[64];
    private HeadlessHost _host = null!;
    private int _mask;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var terrain = new SceneObject("terrain") { Layer = GROUND_LAYER };
        terrain.AddComponent<MeshCollider>().SharedMesh = Terrain();

        // The fixed seed repeats the same scene and queries; adding or reordering a draw below
        // changes everything drawn after it.
        var random = new Random(1234);
        for (int i = 0; i < 1000; i++)
        {
            float x = Range(random, -400f, 400f);
            float z = Range(random, -400f, 400f);
            var size = new Vector3(Range(random, 2f, 6f), Range(random, 2f, 8f), Range(random, 2f, 6f));
            var building = new SceneObject("building") { Layer = BUILDING_LAYER };
            // Half the box height lifts the centre off the ground: a box 4 high is centred 2 above
            // Height.
            building.Transform.Position = new Vector3(x, Height(x, z) + (size.Y * 0.5f), z);
            building.Transform.Rotation = Rotations.Euler(0f, Range(random, 0f, 360f), 0f);
            building.AddComponent<BoxCollider>().Size = size;
        }

        // Runs once after the last placement, which keeps this work out of the measured queries.
        PhysicsApi.SyncTransforms();
        _mask = (1 << BUILDING_LAYER) | (1 << GROUND_LAYER);

        for (int i = 0; i < QUERIES; i++)
        {
            // Probe rays: from above, mostly straight down, as placement and surface probes cast them.
            float x = Range(random, -400f, 400f);
            float z = Range(random, -400f, 400f);
            _rayOrigins[i] = new Vector3(x, 100f, z);
            // At 0.3 sideways per unit down, a ray falling from 100 to -20, the lowest Height,
            // drifts at most 36 on an axis, so it stays over the terrain.
            _rayDirections[i] = Vector3.Normalize(new Vector3(Range(random, -0.3f, 0.3f), -1f, Range(random, -0.3f, 0.3f)));

            // View rays: from a camera height at a shallow angle, so they cross much of the terrain's hierarchy.
            float yaw = Range(random, 0f, MathF.Tau);
            _viewOrigins[i] = new Vector3(Range(random, -300f, 300f), 80f, Range(random, -300f, 300f));
            // Before normalizing, the horizontal part has length 1, so the ray falls 0.6 per unit,
            // about 31 degrees; going from 80 to -20 takes about 167 units and ends within ±467.
            _viewDirections[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), -0.6f, MathF.Cos(yaw)));

            float px = Range(random, -400f, 400f);
            float pz = Range(random, -400f, 400f);
            _points[i] = new Vector3(px, Height(px, pz) + 1f, pz);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = QUERIES)]
    public int RaycastNearest()
    {
        int hits = 0;
        for (int i = 0; i < QUERIES; i++)
        {
            if (PhysicsApi.Raycast(_rayOrigins[i], _rayDirections[i], out _, 1000f, _mask))
            {
                hits++;
            }
        }

        // Returning the count uses the query results, so the loop cannot be optimised away.
        return hits;
    }

    [Benchmark(OperationsPerInvoke = QUERIES)]
    public int RaycastNearestView()
    {
        int hits = 0;
        for (int i = 0; i < QUERIES; i++)
        {
            if (PhysicsApi.Raycast(_viewOrigins[i], _viewDirections[i], out _, 1000f, _mask))
            {
                hits++;
            }
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = QUERIES)]
    public int RaycastAll()
    {
        int hits = 0;
        for (int i = 0; i < QUERIES; i++)
        {
            hits += PhysicsApi.RaycastNonAlloc(_rayOrigins[i], _rayDirections[i], _hits, 1000f, _mask);
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = QUERIES)]
    public int RaycastAllView()
    {
        int hits = 0;
        for (int i = 0; i < QUERIES; i++)
        {
            hits += PhysicsApi.RaycastNonAlloc(_viewOrigins[i], _viewDirections[i], _hits, 1000f, _mask);
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = QUERIES)]
    public int OverlapSphere()
    {
        int found = 0;
        for (int i = 0; i < QUERIES; i++)
        {
            found += PhysicsApi.OverlapSphereNonAlloc(_points[i], 10f, _colliders, _mask);
        }

        return found;
    }

    private static Mesh Terrain()
    {
        var vertices = new Vector3[(CELLS_X + 1) * (CELLS_Z + 1)];
        for (int ix = 0; ix <= CELLS_X; ix++)
        {
            for (int iz = 0; iz <= CELLS_Z; iz++)
            {
                float x = -HALF_SPAN + (ix * 2f * HALF_SPAN / CELLS_X);
                float z = -HALF_SPAN + (iz * 2f * HALF_SPAN / CELLS_Z);
                // Vertices run along z first, so one step in x is 201 entries; the indices below
                // rely on that stride.
                vertices[(ix * (CELLS_Z + 1)) + iz] = new Vector3(x, Height(x, z), z);
            }
        }

        var indices = new int[CELLS_X * CELLS_Z * 6];
        int k = 0;
        for (int ix = 0; ix < CELLS_X; ix++)
        {
            for (int iz = 0; iz < CELLS_Z; iz++)
            {
                int v = (ix * (CELLS_Z + 1)) + iz;
                // Both triangles share the diagonal from v to v + 202, and their order makes the
                // cross product of their edges point up.
                indices[k++] = v;
                indices[k++] = v + 1;
                indices[k++] = v + CELLS_Z + 2;
                indices[k++] = v;
                indices[k++] = v + CELLS_Z + 2;
                indices[k++] = v + CELLS_Z + 1;
            }
        }

        return new Mesh("Terrain") { Vertices = vertices, Indices = indices };
    }

    /// <summary>
    /// The amplitudes 15 and 5 keep the result within ±20.
    /// </summary>
    private static float Height(float x, float z) => (15f * MathF.Sin(x * 0.02f) * MathF.Cos(z * 0.015f)) + (5f * MathF.Sin((x * 0.07f) + (z * 0.05f)));

    /// <summary>
    /// A draw of 0.25 between -400 and 400 gives -200; rounding to float can make the draw 1, so
    /// max itself is possible.
    /// </summary>
    private static float Range(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
