namespace PlatformToolkit;

/// <summary>The game-services client: sign-in and achievement reports.</summary>
public interface IGameServices
{
    bool IsSignedIn { get; }

    /// <summary>Whether the achievement is already recorded, or a report of it is on its way.</summary>
    bool IsUnlockedOrPending(string achievementId);

    /// <summary>Reports a completion in percent; <paramref name="onCompleted"/> receives the success flag on the main loop.</summary>
    void ReportAchievement(string achievementId, double percentComplete, Action<bool> onCompleted);
}
