using Ovra.Core.ManagerSystem;
using Ovra.Sandbox;

namespace Ovra.UI.Tutorial;

/// <summary>A sandbox island generation finished since tracking began.</summary>
public sealed class PressGenerateIslandButtonRequirement : ScriptableRequirement
{
    private readonly Action _onFinished;
    private bool _buttonPressed;
    private SandboxManager? _sandbox;

    public PressGenerateIslandButtonRequirement() => _onFinished = () => _buttonPressed = true;

    public override void BeginTracking()
    {
        Release();
        _sandbox = RootManager.HasInstance ? RootManager.FindManager<SandboxManager>() : null;
        if (_sandbox != null)
        {
            _sandbox.OnIslandGenerationFinished += _onFinished;
        }

        _buttonPressed = false;
    }

    public override void ResetTracking()
    {
        Release();
        _buttonPressed = false;
    }

    public override bool IsFullfilled() => _buttonPressed;

    private void Release()
    {
        if (_sandbox != null)
        {
            _sandbox.OnIslandGenerationFinished -= _onFinished;
            _sandbox = null;
        }
    }
}
