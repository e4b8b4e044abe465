/*
 * Met by the sandbox manager's finished event, not by a click. The manager found when tracking
 * begins is kept so that release unsubscribes from the same one; if there is none, nothing is
 * watched.
 */
using Ovra.Core.ManagerSystem;
using Ovra.Sandbox;

namespace Ovra.UI.Tutorial;

/// <summary>A sandbox island generation finished since tracking began.</summary>
public sealed class PressGenerateIslandButtonRequirement : PressRequirement
{
    private SandboxManager? _sandbox;

    protected override void Watch()
    {
        _sandbox = RootManager.HasInstance ? RootManager.FindManager<SandboxManager>() : null;
        if (_sandbox != null)
        {
            _sandbox.OnIslandGenerationFinished += OnPressed;
        }
    }

    protected override void Release()
    {
        if (_sandbox != null)
        {
            _sandbox.OnIslandGenerationFinished -= OnPressed;
            _sandbox = null;
        }
    }
}
