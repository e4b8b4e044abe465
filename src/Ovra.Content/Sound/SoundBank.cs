using Ovra.Engine.Audio;
using Ovra.Engine.Platform;
using Ovra.UI.MainMenus;

namespace Ovra.Content.Sound;

/// <summary>
/// Every synthesized clip of the game, made once per process. A start takes the bank kept in the data folder by an
/// earlier one (<see cref="SoundBankCache"/>); the first start of a build instead has every clip at once by name and
/// form, the short ones synthesized, and the long ones (music and beds) given their samples on worker threads once
/// the game has started, playing silence until then; the bank is kept once all are in.
/// Each clip keeps its synthesis rate and is held as 16-bit samples (<see cref="AudioClip"/>), half the float size.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Biome names in biome order; the ambience beds are named after them.</summary>
    public static readonly IReadOnlyList<string> Biomes = ["Temperate", "Tundra", "Tropical", "Desert", "Fantasy", "Lava", "Luminescent"];

    // Quiet by default: sixteen of the loudest clips at once still peak below -1 dBFS.
    internal const float EFFECT_PEAK = 0.05f;
    internal const float BED_PEAK = 0.03f;

    internal const int EFFECT_RATE = 48000;
    internal const int BED_RATE = 24000;

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<AudioClip> _loops = [];
    private readonly List<AudioClip> _ordered = [];
    private readonly List<(AudioClip Clip, Recipe Recipe)> _recipes = [];
    private readonly object _gate = new();
    private (string Path, byte[] Key)? _keep;
    private Task? _synthesis;

    private static readonly object SharedGate = new();
    private static Task<SoundBank>? _shared;

    private SoundBank()
    {
    }

    public IReadOnlyList<AudioClip> Clips => _ordered;

    /// <summary>Every clip has its samples, and a bank to be kept is written (or its writing given up).</summary>
    public bool IsComplete => _synthesis is { IsCompletedSuccessfully: true };

    /// <summary>The process's whole bank: waits for the work begun by <see cref="StartBuilding"/>, or begins it now, and synthesizes what is left.</summary>
    public static SoundBank Shared
    {
        get
        {
            var bank = StartBuilding().GetAwaiter().GetResult();
            bank.Finish();
            return bank;
        }
    }

    /// <summary>
    /// The process's bank for the game scene, without waiting for the long clips: those still to be synthesized get
    /// their samples once the game has started.
    /// </summary>
    public static SoundBank ForGame()
    {
        var bank = StartBuilding().GetAwaiter().GetResult();
        MainMenu.OnGameStarted -= SynthesizeShared;
        if (!bank.IsComplete)
        {
            MainMenu.OnGameStarted += SynthesizeShared;
        }

        return bank;
    }

    /// <summary>
    /// Begins making the process's bank on worker threads, once; later calls return the same work. With
    /// <paramref name="keptPath"/> the bank kept there by an earlier start of this build is taken, or one is prepared
    /// (see <see cref="LoadOrPrepare"/>); without it every clip is synthesized.
    /// </summary>
    public static Task<SoundBank> StartBuilding(string? keptPath = null)
    {
        lock (SharedGate)
        {
            return _shared ??= keptPath == null ? Task.Run(Build) : Task.Run(() => LoadOrPrepare(keptPath));
        }
    }

    /// <summary>The bank kept at <paramref name="path"/> when it is whole and of this build; else a synthesized one, kept there for the next start.</summary>
    public static SoundBank LoadOrBuild(string path)
    {
        var bank = LoadOrPrepare(path);
        bank.Finish();
        return bank;
    }

    /// <summary>
    /// The bank kept at <paramref name="path"/> when it is whole and of this build; else one with every clip, the long
    /// ones still without samples until <see cref="StartSynthesis"/> or <see cref="Finish"/>, after which it is kept
    /// there. Nothing is kept before every clip is in.
    /// </summary>
    public static SoundBank LoadOrPrepare(string path)
    {
        var key = SoundBankCache.CurrentKey();
        var bank = new SoundBank();
        if (SoundBankCache.TryRead(path, key, out var kept))
        {
            foreach (var (clip, loop) in kept)
            {
                bank.Add(clip, loop);
            }

            bank._synthesis = Task.CompletedTask;
            return bank;
        }

        bank.Declare();
        bank._keep = (path, key);
        return bank;
    }

    /// <summary>A new bank, every clip synthesized; the long clips (music and beds) have seeds of their own and are rendered in parallel.</summary>
    public static SoundBank Build()
    {
        var bank = new SoundBank();
        bank.Declare();
        bank.Finish();
        return bank;
    }

    /// <summary>
    /// Begins giving the clips still without samples theirs on background workers: a quarter of the processors, beside
    /// the building icons' half, so the game that has just started keeps its pace.
    /// </summary>
    public void StartSynthesis() => _ = Synthesize(Math.Max(1, System.Environment.ProcessorCount / 4));

    /// <summary>Gives every clip still without samples theirs, on all processors, and waits for any already being synthesized.</summary>
    public void Finish() => Synthesize(System.Environment.ProcessorCount).GetAwaiter().GetResult();

    public AudioClip Get(string name) =>
        _clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No synthesized sound named \"{name}\".");

    public bool Contains(string name) => _clips.ContainsKey(name);

    /// <summary>Loops join end to start without a seam; every other clip fades in and out.</summary>
    public bool IsLoop(AudioClip clip) => _loops.Contains(clip);

    internal static SynthBuffer Effect(float seconds) => new(seconds, EFFECT_RATE);

    internal static SynthBuffer Bed(float seconds) => new(seconds, BED_RATE);

    internal void AddOneShot(string name, SynthBuffer buffer, float peak = EFFECT_PEAK) =>
        Add(AudioClip.FromSamples(name, OneShot(buffer, peak), 1, buffer.Rate), false);

    internal void AddLoop(string name, SynthBuffer buffer, float crossfadeSeconds, float peak) =>
        Add(AudioClip.FromSamples(name, Loop(buffer, crossfadeSeconds, peak), 1, buffer.Rate), true);

    /// <summary>
    /// A clip of <paramref name="seconds"/> at <paramref name="rate"/> whose samples <paramref name="synthesize"/> adds
    /// later, on a worker thread, into a silent buffer of that length; it shares no state with any other recipe.
    /// </summary>
    internal void AddOneShot(string name, float seconds, int rate, Action<SynthBuffer> synthesize, float peak = EFFECT_PEAK) =>
        AddRecipe(name, SynthBuffer.FrameCount(seconds, rate), new Recipe(seconds, rate, synthesize, false, 0f, peak));

    /// <inheritdoc cref="AddOneShot(string, float, int, Action{SynthBuffer}, float)"/>
    /// <remarks>The cross-fade that joins its end to its start shortens the loop by its own length.</remarks>
    internal void AddLoop(string name, float seconds, int rate, Action<SynthBuffer> synthesize, float crossfadeSeconds, float peak) =>
        AddRecipe(name, SynthBuffer.LoopFrameCount(SynthBuffer.FrameCount(seconds, rate), crossfadeSeconds, rate),
            new Recipe(seconds, rate, synthesize, true, crossfadeSeconds, peak));

    private static void SynthesizeShared()
    {
        MainMenu.OnGameStarted -= SynthesizeShared;
        StartBuilding().GetAwaiter().GetResult().StartSynthesis();
    }

    private void Declare()
    {
        InterfaceSounds.AddTo(this);
        GameSounds.AddTo(this);
        MusicComposer.AddTo(this);
        AmbienceSounds.AddTo(this);
        ScenerySounds.AddTo(this);
    }

    private void AddRecipe(string name, int frames, Recipe recipe)
    {
        var clip = AudioClip.Pending(name, 1, recipe.Rate, frames);
        _recipes.Add((clip, recipe));
        Add(clip, recipe.IsLoop);
    }

    private Task Synthesize(int workers)
    {
        lock (_gate)
        {
            return _synthesis ??= Task.Run(() => SynthesizeAll(workers));
        }
    }

    // The bank is kept only once every clip is in: a game closed sooner leaves nothing, and the next start synthesizes again.
    private void SynthesizeAll(int workers)
    {
        try
        {
            Parallel.For(0, _recipes.Count, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
            {
                var (clip, recipe) = _recipes[i];
                var buffer = new SynthBuffer(recipe.Seconds, recipe.Rate);
                recipe.Synthesize(buffer);
                clip.SetSamples(recipe.IsLoop ? Loop(buffer, recipe.Crossfade, recipe.Peak) : OneShot(buffer, recipe.Peak));
            });
        }
        catch (AggregateException e)
        {
            Log.Exception(e, "Synthesizing the sounds");
            throw;
        }

        if (_keep is { } keep)
        {
            SoundBankCache.TryWrite(keep.Path, keep.Key, this);
        }
    }

    private static Span<float> OneShot(SynthBuffer buffer, float peak)
    {
        buffer.FadeEnds(0.005f);
        buffer.RemoveDc();
        buffer.FadeEnds(0.005f);
        Normalize(buffer.Data, peak);
        return buffer.Data;
    }

    private static Span<float> Loop(SynthBuffer buffer, float crossfadeSeconds, float peak)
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
        return loop;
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

    private readonly record struct Recipe(float Seconds, int Rate, Action<SynthBuffer> Synthesize, bool IsLoop, float Crossfade, float Peak);
}
