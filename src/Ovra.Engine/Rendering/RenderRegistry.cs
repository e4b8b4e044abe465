namespace Ovra.Engine.Rendering;

/// <summary>The enabled cameras, lights and renderers, in the order they were enabled.</summary>
public static class RenderRegistry
{
    private static readonly List<Camera> CameraList = new();
    private static readonly List<Light> LightList = new();
    private static readonly List<MeshRenderer> RendererList = new();

    public static IReadOnlyList<Camera> Cameras => CameraList;

    public static IReadOnlyList<Light> Lights => LightList;

    public static IReadOnlyList<MeshRenderer> Renderers => RendererList;

    internal static void Add(Camera c) => CameraList.Add(c);

    internal static void Remove(Camera c) => CameraList.Remove(c);

    internal static void Add(Light l) => LightList.Add(l);

    internal static void Remove(Light l) => LightList.Remove(l);

    internal static void Add(MeshRenderer r) => RendererList.Add(r);

    internal static void Remove(MeshRenderer r) => RendererList.Remove(r);

    internal static void Clear()
    {
        CameraList.Clear();
        LightList.Clear();
        RendererList.Clear();
    }
}
