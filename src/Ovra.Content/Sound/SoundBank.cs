using Ovra.Engine.Audio;

namespace Ovra.Content.Sound;

/// <summary>
/// Every synthesized clip of the game. The game makes it once per process, on worker threads from the moment the
/// program starts (<see cref="StartBuilding"/>), so the game scene and every new game take the finished bank; a
/// start after the first takes the bank kept in the data folder (<see cref="SoundBankCache"/>) instead of synthesizing.
/// Each clip keeps its synthesis rate and is held as 16-bit samples (<see cref="AudioClip"/>), half the float size.
/// </summary>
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
    private readonly List<Recipe> _recipes = [];

    private static readonly object SharedGate = new();
    private static Task<SoundBank>? _shared;

    private SoundBank()
    {
    }

    public IReadOnlyList<AudioClip> Clips => _ordered;

    /// <summary>The process's bank: waits for the synthesis begun by <see cref="StartBuilding"/>, or begins it now.</summary>
    public static SoundBank Shared => StartBuilding().GetAwaiter().GetResult();

    /// <summary>
    /// Begins making the process's bank on worker threads, once; later calls return the same work. With
    /// <paramref name="keptPath"/> the bank kept there by an earlier start of this build is taken, or the synthesized
    /// one is kept there.
    /// </summary>
    public static Task<SoundBank> StartBuilding(string? keptPath = null)
    {
        lock (SharedGate)
        {
            return _shared ??= keptPath == null ? Task.Run(Build) : Task.Run(() => LoadOrBuild(keptPath));
        }
    }

    /// <summary>The bank kept at <paramref name="path"/> when it is whole and of this build; else a synthesized one, kept there for the next start.</summary>
    public static SoundBank LoadOrBuild(string path)
    {
        var key = SoundBankCache.CurrentKey();
        if (SoundBankCache.TryRead(path, key, out var kept))
        {
            var bank = new SoundBank();
            foreach (var (clip, loop) in kept)
            {
                bank.Add(clip, loop);
            }

            return bank;
        }

        var built = Build();
        SoundBankCache.TryWrite(path, key, built);
        return built;
    }

    /// <summary>A new bank. The long clips (music and ambience) have seeds of their own and are rendered in parallel.</summary>
    public static SoundBank Build()
    {
        var bank = new SoundBank();
        InterfaceSounds.AddTo(bank);
        GameSounds.AddTo(bank);
        MusicComposer.AddTo(bank);
        AmbienceSounds.AddTo(bank);
        ScenerySounds.AddTo(bank);
        bank.RenderRecipes();
        return bank;
    }

    public AudioClip Get(string name) =>
        _clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No synthesized sound named \"{name}\".");

    public bool Contains(string name) => _clips.ContainsKey(name);

    /// <summary>Loops join end to start without a seam; every other clip fades in and out.</summary>
    public bool IsLoop(AudioClip clip) => _loops.Contains(clip);

    internal static SynthBuffer Effect(float seconds) => new(seconds, EFFECT_RATE);

    internal static SynthBuffer Bed(float seconds) => new(seconds, BED_RATE);

    internal void AddOneShot(string name, SynthBuffer buffer, float peak = EFFECT_PEAK) => Add(OneShot(name, buffer, peak), false);

    internal void AddLoop(string name, SynthBuffer buffer, float crossfadeSeconds, float peak) => Add(Loop(name, buffer, crossfadeSeconds, peak), true);

    /// <summary>A clip made later, on a worker thread, from a recipe that shares no state with any other.</summary>
    internal void AddOneShot(string name, Func<SynthBuffer> synthesize, float peak = EFFECT_PEAK) =>
        _recipes.Add(new Recipe(name, synthesize, false, 0f, peak));

    /// <inheritdoc cref="AddOneShot(string, Func{SynthBuffer}, float)"/>
    internal void AddLoop(string name, Func<SynthBuffer> synthesize, float crossfadeSeconds, float peak) =>
        _recipes.Add(new Recipe(name, synthesize, true, crossfadeSeconds, peak));

    // The clips keep the order of their recipes, whichever finishes first.
    private void RenderRecipes()
    {
        var clips = new AudioClip[_recipes.Count];
        Parallel.For(0, _recipes.Count, i =>
        {
            var recipe = _recipes[i];
            var buffer = recipe.Synthesize();
            clips[i] = recipe.IsLoop ? Loop(recipe.Name, buffer, recipe.Crossfade, recipe.Peak) : OneShot(recipe.Name, buffer, recipe.Peak);
        });

        for (var i = 0; i < clips.Length; i++)
        {
            Add(clips[i], _recipes[i].IsLoop);
        }

        _recipes.Clear();
    }

    private static AudioClip OneShot(string name, SynthBuffer buffer, float peak)
    {
        buffer.FadeEnds(0.005f);
        buffer.RemoveDc();
        buffer.FadeEnds(0.005f);
        Normalize(buffer.Data, peak);
        return new AudioClip(name, buffer.Data, 1, buffer.Rate);
    }

    private static AudioClip Loop(string name, SynthBuffer buffer, float crossfadeSeconds, float peak)
    {
        var loop = buffer.FoldToLoop(crossfadeSeconds);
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
        return AudioClip.FromSamples(name, loop, 1, buffer.Rate);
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

    private static void Normalize(Span<float> data, float peak)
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

    private readonly record struct Recipe(string Name, Func<SynthBuffer> Synthesize, bool IsLoop, float Crossfade, float Peak);
}
