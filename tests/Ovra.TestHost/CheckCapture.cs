using Ovra.Engine.Raylib.Drawing;
using Ovra.Engine.Raylib.Window;
using Ovra.Engine.Rendering;

namespace Ovra.TestHost;

/// <summary>What the window checks share: a picture of a render texture read back and written as a PNG once the frame has settled.</summary>
internal static class CheckCapture
{
    private const float FRAME_TIME = 1f / 60f;

    /// <summary>Runs <paramref name="settleFrames"/> frames, reads the texture back (waiting as many frames again) and writes it; false when any step failed.</summary>
    public static bool TrySave(RaylibHost host, RenderTexture texture, string path, int settleFrames)
    {
        for (var i = 0; i < settleFrames; i++)
        {
            host.Loop.RunFrame(FRAME_TIME);
        }

        var done = false;
        var saved = false;
        var commands = new CommandBuffer("Check capture");
        commands.RequestReadback(texture, r =>
        {
            done = true;
            saved = !r.HasError && new FrameCapture(r.Width, r.Height, r.GetData().ToArray()).SavePng(path);
        });
        RenderPipeline.ExecuteCommandBuffer(commands);
        for (var i = 0; i < settleFrames && !done; i++)
        {
            host.Loop.RunFrame(FRAME_TIME);
        }

        return saved;
    }
}
