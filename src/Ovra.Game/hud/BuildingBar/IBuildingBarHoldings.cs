namespace Ovra.UI.BuildingBar;

/// <summary>
/// What the score manager reads and changes on the main toolbar, the one authority on what the player holds. The
/// toolbar registers itself as <see cref="Current"/> and clears it when it goes; while none is registered no pack is
/// handed out and no game over is decided.
/// </summary>
public interface IBuildingBarHoldings
{
    static IBuildingBarHoldings? Current { get; set; }

    /// <summary>Building packs waiting to be opened.</summary>
    int BuildingPackCount { get; }

    /// <summary>Nothing is left to play: no building, pack, buffered score or card that keeps the game going.</summary>
    bool ShouldTriggerGameOver();

    void AddNewBuildingPack(bool animate);

    void RemoveBuildingPack();

    void AddNewBurnCardPack(bool animate);
}
