/*
 * Turns each backend call into one line of text and draws nothing. Tests pass it to
 * RenderPipeline.Render and compare Calls, or give Calls to a RecordingPass so that pass lines
 * fall between the backend's own.
 */
using System.Numerics;
using Ovra.Engine.Rendering;

namespace Ovra.Engine.Tests.Rendering;

/// <summary>A backend that writes each call it gets as a line, for checking the order of a frame.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    /// <summary>
    /// One list for the backend's whole life, so a test must clear it between frames; clearing it
    /// leaves Blits as it is.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>Each blit's source and destination (null: the screen), in call order.</summary>
    public List<(Texture Source, RenderTexture? Destination)> Blits { get; } = new();

    public bool SupportsFloatTargets { get; set; } = true;

    public void BeginCamera(CameraFrame frame) => Calls.Add("begin " + frame.Camera.Name);

    public void EndCamera(CameraFrame frame) => Calls.Add("end " + frame.Camera.Name);

    public void SetRenderTarget(RenderTexture? color, RenderTexture? depth) => Calls.Add("target " + (color?.Name ?? "screen"));

    public void Clear(bool clearColor, bool clearDepth, Color color) => Calls.Add("clear");

    public void Draw(in DrawItem item, Material? material, int pass) => Calls.Add($"draw {item.Renderer.Name} {material?.Name} {pass}");

    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass, Vector4 scaleBias, FilterMode filter)
    {
        Calls.Add($"blit {source.Name} > {destination?.Name ?? "screen"}{(material == null ? string.Empty : " via " + material.ShaderName)}");
        // Kept by reference because two textures may share a name: "blit _CameraColorTexture >
        // _CameraColorTexture" does not tell whether source and destination differ.
        Blits.Add((source, destination));
    }

    public void Copy(Texture source, RenderTexture destination) => Calls.Add($"copy {source.Name} > {destination.Name}");

    public void ReadPixels(RenderTexture source, ReadbackRequest request) => Calls.Add("read " + source.Name);

    public void ReleaseTexture(Texture texture) => Calls.Add("release " + texture.Name);
}
