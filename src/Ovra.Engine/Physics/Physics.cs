/*
 * Gives callers one static entry point for physics queries and holds the settings shared by all
 * scenes. Each query looks up the active scene's world at the moment of the call and passes its
 * arguments on unchanged, so a scene switch takes effect with the next query. The trigger and
 * back-face switches live here rather than in a world, and HitsTriggers combines the trigger
 * switch with what a single query asks for. Reset puts the settings back but leaves the worlds
 * alone.
 */
using System.Numerics;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Physics;

/// <summary>
/// Physics queries on the active scene's world, and the process-wide query settings. With no active scene every
/// query finds nothing. See <see cref="PhysicsWorld"/> for what each query sees and how buffers fill.
/// </summary>
public static class Physics
{
    /// <summary>Every layer; the mask a query uses when it is given none.</summary>
    public const int ALL_LAYERS = -1;

    /// <summary>
    /// Stands in when no scene is active, which spares each query a null check. It is shared for
    /// the life of the process, so a collider added to it would turn up in every query made without
    /// a scene.
    /// </summary>
    private static readonly PhysicsWorld Empty = new();

    /// <summary>Whether rays meet the back faces of mesh triangles. Off by default.</summary>
    public static bool QueriesHitBackfaces { get; set; }

    /// <summary>Whether queries told <see cref="QueryTriggerInteraction.UseGlobal"/> see trigger colliders. On by default.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Acceleration of ballistic bodies, in units per second squared.</summary>
    public static Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>
    /// A property rather than a static field because static initializers run in textual order: a
    /// field declared here would still be zero when Gravity above is initialized.
    /// </summary>
    private static Vector3 DefaultGravity => new(0f, -9.81f, 0f);

    private static PhysicsWorld World => Scene.Active?.Physics ?? Empty;

    /// <summary>
    /// Without an active scene this does nothing; it does not fall back to Empty as the queries do.
    /// A sync is also when kinematic bodies look for touches, so it does more than refresh
    /// positions.
    /// </summary>
    public static void SyncTransforms() => Scene.Active?.Physics.SyncTransforms();

    /// <summary>
    /// Runs the same world query as the overload with a hit and drops the result, so it saves the
    /// caller a variable but no work.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit of one ray per origin along one direction, on worker threads; a miss has no collider.</summary>
    public static void RaycastBatch(Vector3[] origins, int count, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastBatch(origins, count, direction, results, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// The ray's direction goes on as it is; nothing is normalized at this level.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static int RaycastNonAlloc(Ray ray, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggers);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Span<Collider?> results, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphereNonAlloc(position, radius, results, layerMask, triggers);

    /// <summary>
    /// The filter, distance and mask have no defaults, so a call that leaves out the filter binds
    /// to the unfiltered overload.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, IRaycastFilter filter, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, filter, triggers);

    /// <summary>
    /// The array is passed by ref, so the world can put another one in its place. Read the results
    /// through the same variable after the call, not through an earlier copy of the reference.
    /// </summary>
    public static int OverlapSphereAll(Vector3 position, float radius, ref Collider?[] results, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphereAll(position, radius, ref results, layerMask, triggers);

    /// <summary>
    /// The orientation has to be given: a default Quaternion is all zeros, which is not a rotation,
    /// so pass Quaternion.Identity for an unturned box.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Span<Collider?> results, Quaternion orientation, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, triggers);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.CheckSphere(position, radius, layerMask, triggers);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.CheckBox(center, halfExtents, orientation, layerMask, triggers);

    /// <summary>
    /// An explicit Collide or Ignore wins over the global switch. UseGlobal, and any value not
    /// named here, takes QueriesHitTriggers as it stands at the time of the call.
    /// </summary>
    internal static bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    /// <summary>Back to the defaults; the engine loop calls this when it starts.</summary>
    internal static void Reset()
    {
        // Static values outlive a run of the engine loop, so a setting missing from this list
        // would carry over into the next run in the same process.
        QueriesHitBackfaces = false;
        QueriesHitTriggers = true;
        Gravity = DefaultGravity;
    }
}
