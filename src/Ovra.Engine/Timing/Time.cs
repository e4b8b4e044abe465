namespace Ovra.Engine.Timing;

/// <summary>Frame time, as the host advances it once per frame.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public static float GameTime { get; private set; }

    public static float UnscaledTime { get; private set; }

    public static int FrameCount { get; private set; }

    /// <summary>The longest frame step the loop accepts; a stall beyond it slows the game instead of jumping it.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Scaled seconds since the active scene was loaded.</summary>
    public static float TimeSinceSceneLoad => GameTime - (Scenes.Scene.Active?.LoadedAtGameTime ?? 0f);

    public static float RealtimeSinceStartup => (float)Clock.RealtimeSeconds;

    public static IClock Clock { get; set; } = new SystemClock();

    internal static void Reset(IClock clock)
    {
        Clock = clock;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        GameTime = 0f;
        UnscaledTime = 0f;
        FrameCount = 0;
        _timeScale = 1f;
    }

    internal static void Advance(float unscaledDelta)
    {
        var step = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = step;
        DeltaTime = step * _timeScale;
        UnscaledTime += step;
        GameTime += DeltaTime;
        FrameCount++;
    }
}
