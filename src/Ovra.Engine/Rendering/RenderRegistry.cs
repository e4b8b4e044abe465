namespace Ovra.Engine.Rendering;

/// <summary>The enabled cameras, lights, renderers and post-processing volumes, in the order they were enabled.</summary>
public static class RenderRegistry
{
    private static readonly List<Camera> CameraList = new();
    private static readonly List<Light> LightList = new();
    private static readonly RegistrationList<MeshRenderer> RendererList = new();
    private static readonly RegistrationList<Renderer> AllRendererList = new(static (r, slot) => r.RegistrationSlot = slot);
    private static readonly List<PostProcessVolume> VolumeList = new();

    public static IReadOnlyList<Camera> Cameras => CameraList;

    public static IReadOnlyList<Light> Lights => LightList;

    /// <summary>The enabled mesh renderers.</summary>
    public static IReadOnlyList<MeshRenderer> Renderers => RendererList;

    /// <summary>Every enabled renderer: meshes, lines, texts and particle effects.</summary>
    public static IReadOnlyList<Renderer> AllRenderers => AllRendererList;

    /// <summary>Every enabled renderer in its slot (see <see cref="Renderer.RegistrationSlot"/>), holes left by removals included.</summary>
    internal static RegistrationList<Renderer> AllRendererSlots => AllRendererList;

    public static IReadOnlyList<PostProcessVolume> Volumes => VolumeList;

    internal static void Add(Camera c) => CameraList.Add(c);

    internal static void Remove(Camera c) => CameraList.Remove(c);

    internal static void Add(Light l) => LightList.Add(l);

    internal static void Remove(Light l) => LightList.Remove(l);

    internal static void Add(Renderer r)
    {
        if (!AllRendererList.Add(r))
        {
            return;
        }

        CullIndex.Add(r);
        if (r is MeshRenderer m)
        {
            RendererList.Add(m);
        }
    }

    internal static void Remove(Renderer r)
    {
        if (!AllRendererList.Remove(r))
        {
            return;
        }

        CullIndex.Remove(r);
        if (r is MeshRenderer m)
        {
            RendererList.Remove(m);
        }
    }

    internal static void Add(PostProcessVolume v) => VolumeList.Add(v);

    internal static void Remove(PostProcessVolume v) => VolumeList.Remove(v);

    /// <summary>Forgets every registered object and resets the pipeline's per-process state (a new engine loop starts).</summary>
    internal static void Clear()
    {
        CameraList.Clear();
        LightList.Clear();
        RendererList.Clear();
        AllRendererList.Clear();
        VolumeList.Clear();
        CullIndex.Clear();
        RenderPipeline.Reset();
    }
}
