using Ovra.Engine.Scenes;

namespace Ovra.Engine.Audio;

/// <summary>The ears of the mix: 3D sounds are placed relative to the enabled listener last switched on.</summary>
public sealed class AudioListener : Component
{
    public static AudioListener? Current { get; private set; }

    /// <summary>The master volume of everything heard, 0..1.</summary>
    public static float Volume
    {
        get => AudioSystem.Renderer.MasterVolume;
        set => AudioSystem.Renderer.MasterVolume = value;
    }

    protected override void OnEnabled() => Current = this;

    protected override void OnDisabled()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    internal static void Forget() => Current = null;
}
