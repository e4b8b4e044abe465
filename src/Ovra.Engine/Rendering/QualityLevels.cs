namespace Ovra.Engine.Rendering;

/// <summary>The five quality levels and the pipeline asset each one renders with.</summary>
public static class QualityLevels
{
    public const int COUNT = 5;

    private static readonly RenderPipelineAsset?[] Pipelines = new RenderPipelineAsset?[COUNT];
    private static int _current = COUNT - 1;

    /// <summary>The level in use, 0 (lowest) to 4.</summary>
    public static int Current
    {
        get => _current;
        set => _current = Math.Clamp(value, 0, COUNT - 1);
    }

    /// <summary>The pipeline of the current level; none renders the scene without features.</summary>
    public static RenderPipelineAsset? ActivePipeline => Pipelines[_current];

    public static void SetPipeline(int level, RenderPipelineAsset? asset)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, COUNT);
        Pipelines[level] = asset;
    }

    public static RenderPipelineAsset? GetPipeline(int level) => Pipelines[level];

    /// <summary>Display refreshes per frame: 0 paces by <see cref="TargetFrameRate"/>, 1 every refresh, 2 every second one.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Frames per second aimed at while <see cref="VSyncCount"/> is 0; 0 or less runs unpaced.</summary>
    public static int TargetFrameRate { get; set; }

    internal static void Reset()
    {
        Array.Clear(Pipelines);
        _current = COUNT - 1;
        VSyncCount = 1;
        TargetFrameRate = 0;
    }
}
