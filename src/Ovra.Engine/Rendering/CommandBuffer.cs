using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>
/// An ordered list of render commands that a pass records and the pipeline runs through the backend. Commands run
/// in order when the buffer is executed; global values set in it take effect at their place in the list.
/// </summary>
public sealed class CommandBuffer
{
    /// <summary>A blit that maps the whole source onto the whole destination.</summary>
    public static readonly Vector4 IDENTITY_SCALE_BIAS = new(1f, 1f, 0f, 0f);

    private RenderCommand[] _commands = new RenderCommand[16];

    public CommandBuffer(string name = "CommandBuffer") => Name = name;

    public string Name { get; set; }

    public int Count { get; private set; }

    public ReadOnlySpan<RenderCommand> Commands => new(_commands, 0, Count);

    public void Clear()
    {
        Array.Clear(_commands, 0, Count);
        Count = 0;
    }

    /// <summary>Renders into this colour target (null: the screen) and depth target (null: none).</summary>
    public void SetRenderTarget(RenderTexture? color, RenderTexture? depth = null) =>
        Add(new RenderCommand { Kind = RenderCommandKind.SetRenderTarget, Target = color, DepthTarget = depth });

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color color) =>
        Add(new RenderCommand { Kind = RenderCommandKind.Clear, ClearDepth = clearDepth, ClearColor = clearColor, Color = color });

    /// <summary>Draws one renderer's sub-mesh with the given material and shader pass (null material: the renderer's own).</summary>
    public void DrawRenderer(Renderer renderer, Material? material, int subMesh = 0, int pass = 0) =>
        Add(new RenderCommand { Kind = RenderCommandKind.DrawRenderer, Renderer = renderer, Material = material, SubMesh = subMesh, Pass = pass });

    /// <summary>Draws a list with each item's own material, or with <paramref name="overrideMaterial"/> when given.</summary>
    public void DrawRenderers(DrawList list, Material? overrideMaterial = null, int pass = 0) =>
        Add(new RenderCommand { Kind = RenderCommandKind.DrawRenderers, List = list, Material = overrideMaterial, Pass = pass });

    /// <summary>
    /// Full-screen copy from <paramref name="source"/> into <paramref name="destination"/> (null: the screen) through a
    /// material pass (null: a plain copy), sampling the source at uv * scale + bias.
    /// </summary>
    public void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = 0, Vector4? scaleBias = null, FilterMode filter = FilterMode.Bilinear) =>
        Add(new RenderCommand
        {
            Kind = RenderCommandKind.Blit,
            Source = source,
            Target = destination,
            Material = material,
            Pass = pass,
            ScaleBias = scaleBias ?? IDENTITY_SCALE_BIAS,
            Filter = filter,
        });

    /// <summary>Plain copy between two textures of the same size.</summary>
    public void Copy(Texture source, RenderTexture destination) =>
        Add(new RenderCommand { Kind = RenderCommandKind.Copy, Source = source, Target = destination });

    public void SetGlobalFloat(string name, float value) =>
        Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalFloat, Name = name, Float = value });

    public void SetGlobalVector(string name, Vector4 value) =>
        Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalVector, Name = name, Vector = value });

    public void SetGlobalColor(string name, Color value) => SetGlobalVector(name, value.ToVector4());

    public void SetGlobalMatrix(string name, Matrix4x4 value) =>
        Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalMatrix, Name = name, Matrix = value });

    public void SetGlobalTexture(string name, Texture? value) =>
        Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalTexture, Name = name, Source = value });

    /// <summary>
    /// Asks for the texture's pixels. The callback runs on the main thread in a later frame, with the pixels or with
    /// <see cref="ReadbackRequest.HasError"/> set.
    /// </summary>
    public ReadbackRequest RequestReadback(RenderTexture source, Action<ReadbackRequest> callback)
    {
        var request = new ReadbackRequest(source.Width, source.Height, source.Format, callback);
        Add(new RenderCommand { Kind = RenderCommandKind.RequestReadback, Source = source, Readback = request });
        return request;
    }

    private void Add(in RenderCommand command)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[Count++] = command;
    }
}
