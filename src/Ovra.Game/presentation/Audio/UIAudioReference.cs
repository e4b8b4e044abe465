namespace Ovra.Audio;

/// <summary>One row of the interface sound table.</summary>
public struct UIAudioReference
{
    public UIAudio UIAudio;
    public AudioReference AudioReference;

    public UIAudioReference(UIAudio uiAudio, AudioReference audioReference)
    {
        UIAudio = uiAudio;
        AudioReference = audioReference;
    }
}
