namespace Ovra.Engine.Hosting;

public sealed class HeadlessOptions
{
    /// <summary>Seconds per frame.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>The persistent data folder; a fresh temporary folder (deleted on dispose) when not given.</summary>
    public string? DataPath { get; init; }

    public string? StreamingAssetsPath { get; init; }

    public bool LogToConsole { get; init; }

    /// <summary>The wall-clock time the host's fixed clock starts at.</summary>
    public DateTime StartTime { get; init; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);
}
