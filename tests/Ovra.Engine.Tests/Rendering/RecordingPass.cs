/*
 * Appends its name to a list supplied by the caller and counts its setups. With
 * RecordingBackend.Calls as that list, its line shows where in the frame it ran.
 */
using Ovra.Engine.Rendering;

namespace Ovra.Engine.Tests.Rendering;

/// <summary>A pass that notes its name in the backend's journal when it executes.</summary>
internal sealed class RecordingPass : RenderPass
{
    private readonly List<string> _journal;
    private readonly string _name;

    public RecordingPass(string name, RenderPassEvent at, List<string> journal)
    {
        _name = name;
        _journal = journal;
        RenderPassEvent = at;
    }

    public int SetupCount { get; private set; }

    public int LastSetupWidth { get; private set; }

    public override void OnCameraSetup(CameraFrame frame)
    {
        SetupCount++;
        // Holds only the last frame's width, which tells the tests what size the camera drew at.
        LastSetupWidth = frame.Width;
    }

    public override void Execute(RenderContext context, CameraFrame frame) => _journal.Add("pass " + _name);
}
