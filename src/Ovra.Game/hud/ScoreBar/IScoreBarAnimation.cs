namespace Ovra.UI.Scoring;

/// <summary>One of the score bar's animations (bump, badge show and hide), played once in unscaled time.</summary>
public interface IScoreBarAnimation
{
    bool IsRunning { get; }

    void Play();

    void Stop();

    /// <summary>Puts the animated parts back to their resting scales.</summary>
    void SetDefaultScales();
}
