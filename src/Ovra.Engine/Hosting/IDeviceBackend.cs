namespace Ovra.Engine.Hosting;

/// <summary>Writes this frame's device state (keyboard, mouse, window size) into the engine.</summary>
public interface IDeviceBackend
{
    void Poll();
}
