using Ovra.Engine.Audio;

namespace Ovra.Content.Sound;

/// <summary>Every synthesized clip of the game, made once at start-up.</summary>
public sealed class SoundBank
{
    /// <summary>Biome names in biome order; the ambience beds are named after them.</summary>
    public static readonly IReadOnlyList<string> Biomes = ["Temperate", "Tundra", "Tropical", "Desert", "Fantasy", "Lava", "Luminescent"];

    // Quiet by default: sixteen of the loudest clips at once still peak below -1 dBFS.
    internal const float EFFECT_PEAK = 0.05f;
    internal const float BED_PEAK = 0.03f;

    private const int EFFECT_RATE = 48000;
    private const int BED_RATE = 24000;

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<AudioClip> _loops = [];
    private readonly List<AudioClip> _ordered = [];

    private SoundBank()
    {
    }

    public IReadOnlyList<AudioClip> Clips => _ordered;

    public static SoundBank Build()
    {
        var bank = new SoundBank();
        InterfaceSounds.AddTo(bank);
        GameSounds.AddTo(bank);
        MusicComposer.AddTo(bank);
        AmbienceSounds.AddTo(bank);
        return bank;
    }

    public AudioClip Get(string name) =>
        _clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No synthesized sound named \"{name}\".");

    public bool Contains(string name) => _clips.ContainsKey(name);

    /// <summary>Loops join end to start without a seam; every other clip fades in and out.</summary>
    public bool IsLoop(AudioClip clip) => _loops.Contains(clip);

    internal static SynthBuffer Effect(float seconds) => new(seconds, EFFECT_RATE);

    internal static SynthBuffer Bed(float seconds) => new(seconds, BED_RATE);

    internal void AddOneShot(string name, SynthBuffer buffer, float peak = EFFECT_PEAK)
    {
        buffer.FadeEnds(0.005f);
        buffer.RemoveDc();
        buffer.FadeEnds(0.005f);
        Normalize(buffer.Data, peak);
        Add(new AudioClip(name, buffer.Data, 1, buffer.Rate), false);
    }

    internal void AddLoop(string name, SynthBuffer buffer, float crossfadeSeconds, float peak)
    {
        var loop = buffer.ToLoop(crossfadeSeconds);
        var sum = 0d;
        foreach (var sample in loop)
        {
            sum += sample;
        }

        var mean = (float)(sum / loop.Length);
        for (var i = 0; i < loop.Length; i++)
        {
            loop[i] -= mean;
        }

        Normalize(loop, peak);
        Add(new AudioClip(name, loop, 1, buffer.Rate), true);
    }

    private void Add(AudioClip clip, bool loop)
    {
        _clips.Add(clip.Name, clip);
        _ordered.Add(clip);
        if (loop)
        {
            _loops.Add(clip);
        }
    }

    private static void Normalize(float[] data, float peak)
    {
        var max = 0f;
        foreach (var sample in data)
        {
            max = Math.Max(max, Math.Abs(sample));
        }

        if (max <= 0f)
        {
            return;
        }

        var factor = peak / max;
        for (var i = 0; i < data.Length; i++)
        {
            data[i] *= factor;
        }
    }
}
