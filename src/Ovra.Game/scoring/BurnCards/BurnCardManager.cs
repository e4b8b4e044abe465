/*
 * Runs the life of a played boon card and saves and restores the boon state. ActivateCard makes a
 * card the single active one and lets it act; the card, or the code that used its effect, then
 * reports back through FinishedCurrentCard, while DeactivateCurrentCard drops it without counting
 * a use. A finished building-effect card stays remembered so that undoing the placement can return
 * it to the toolbar. Initialization builds the card lookup, waits for the managers it depends on,
 * loads the save and only then sets up the toolbar's cards.
 */
using Google.FlatBuffers;
using Ovra.Audio;
using Ovra.BuildingRewards;
using Ovra.Code.Core.Utility;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Platform;
using Ovra.Scores;
using Ovra.UI.BuildingBar;
using PlatformToolkit;

namespace Ovra.BurnCards;

/// <summary>
/// The boon cards of a game: which card is being played, how a card is activated, finished and deactivated, which
/// card an undo of a placement gives back, the card-to-pack lookup, the pack offers and the manager's save table.
/// </summary>
public sealed partial class BurnCardManager : IManager, ISerializedManager
{
    /// <summary>More entries in one saved pack list than any authored settings hold: a save with more is damaged.</summary>
    public const int MAX_SAVED_PACK_ENTRIES = 256;

    private readonly BurnCardManagerSettings _settings;
    /// <summary>
    /// Keyed by reference, so two card objects with equal content remain separate entries.
    /// </summary>
    private readonly Dictionary<BurnCard, BurnCardPack> _burnCardToPackLookup = new(ReferenceEqualityComparer.Instance);
    private BurnCard? _activeCard;
    private BurnCard? _lastUsedBuildingCard;

    public BurnCardManager(BurnCardManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>Raised when a card is played, before it acts.</summary>
    public static event Action<BurnCard>? OnCardActivated;

    /// <summary>Raised for every card that ends a use.</summary>
    public static event Action<BurnCard>? OnCardFinished;

    /// <summary>The high-score main toolbar, when the scene holds one.</summary>
    public static BuildingBarHighscore? Toolbar => RootManager.HasInstance ? RootManager.FindManager<BuildingRewardManager>()?.BuildingBarHighscore : null;

    public BurnCardManagerSettings Settings => _settings;

    public SaveTableSlot SaveTableSlot => SaveTableSlot.BurnCardManager;

    public bool HaveActiveCard => _activeCard != null;

    public BurnCard? ActiveCard => _activeCard;

    public BurnCard? DemolishBurnCard => _settings.Demolish;

    public BurnCard? SpiritBurnCard => _settings.Spirit;

    /// <summary>The building-effect card used for the latest placement, kept for its undo.</summary>
    public BurnCard? LastUsedBuildingCard => _lastUsedBuildingCard;

    public IEnumerator<string?>? Initialize() => InitializeSteps();

    public IEnumerator<string?>? Destroy() => DestroySteps();

    public void Update()
    {
    }

    public void ActivateCard(BurnCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        // Ends a card still in play first, so there is at most one active card.
        DeactivateCurrentCard();
        // Must be set before Activate: instant cards such as AddPack call FinishedCurrentCard from
        // inside it, and that call does nothing while no card is active.
        _activeCard = card;
        OnCardActivated?.Invoke(card);
        card.Activate();
        AudioManager.PlayUI(UIAudio.ActivateBurnCard);
    }

    /// <summary>
    /// Ends one use of the active card: raises the event, optionally checks for game over,
    /// remembers a building-effect card, deactivates the card and counts the use. Without an active
    /// card it does nothing.
    /// </summary>
    public void FinishedCurrentCard(bool forceDeactivate, bool doGameOverCheck)
    {
        BurnCard? card = _activeCard;
        if (card == null)
        {
            return;
        }

        OnCardFinished?.Invoke(card);
        if (doGameOverCheck)
        {
            RootManager.FindManager<ScoreManager>()?.CheckForGameOver();
        }

        // An event handler or the game-over check may have ended or replaced the card. The rest
        // would then act on the wrong card, so this call stops without counting a use.
        if (!ReferenceEquals(_activeCard, card))
        {
            return;
        }

        if (card.Type == BurnCardType.BuildingEffect)
        {
            _lastUsedBuildingCard = card;
        }

        // A custom tool stays active after a use unless the caller forces the end, so it can
        // report several uses from one activation.
        if (card.Type != BurnCardType.CustomTool || forceDeactivate)
        {
            card.Deactivate();
            _activeCard = null;
        }

        // Each finished use counts, also one that leaves a custom tool active. The comparison is
        // at-or-above, so uses past the target ask for the unlock again.
        if (RootManager.FindManager<MiscTrackerManager>() is { } tracker
            && tracker.Increase(MiscTrackerManager.BOONS_USED_ON_ISLAND) >= GameAchievements.AchBlessed.TargetUnlock)
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchBlessed);
        }
    }

    /// <summary>Ends the active card without counting a use or raising an event.</summary>
    public void DeactivateCurrentCard()
    {
        BurnCard? card = _activeCard;
        if (card == null)
        {
            return;
        }

        card.Deactivate();
        card.CleanUp();
        _activeCard = null;
    }

    /// <summary>Gives back the building-effect card of the latest placement and forgets it; false when there was none.</summary>
    public bool TryToUndoLastBuildingBurnCard()
    {
        BurnCard? card = _lastUsedBuildingCard;
        if (card == null)
        {
            return false;
        }

        // Returns the card and takes back the use that FinishedCurrentCard counted. Clearing the
        // field makes a second undo return false instead of giving the card twice.
        Toolbar?.AddBurnCards([card], false, false, true, true);
        _lastUsedBuildingCard = null;
        RootManager.FindManager<MiscTrackerManager>()?.DecreaseMinZero(MiscTrackerManager.BOONS_USED_ON_ISLAND);
        return true;
    }

    public void ResetLastBuildingBurnCard() => _lastUsedBuildingCard = null;

    public bool HaveActiveCardOfType<T>()
        where T : BurnCard => _activeCard is T;

    public bool TryToGetActiveCardOfType<T>(out T? card)
        where T : BurnCard
    {
        card = _activeCard as T;
        return card != null;
    }

    /// <summary>The first pack in settings order that lists the card; none for no card or a card no pack lists.</summary>
    public BurnCardPack? GetPackFromCard(BurnCard? card) => card != null && _burnCardToPackLookup.TryGetValue(card, out BurnCardPack? pack) ? pack : null;

    /// <summary>The card's pack is used up for the rest of the game.</summary>
    public void RegisterOneTimeUseBurnCard(BurnCard card)
    {
        // A card that no pack lists leaves the set unchanged.
        if (GetPackFromCard(card) is { } pack)
        {
            _usedOneTimePacks.Add(pack);
        }
    }

    public void RewardBurnCardsFromPack(BurnCardPack pack, bool decreasePackCounter, bool setSelection)
    {
        ArgumentNullException.ThrowIfNull(pack);
        Toolbar?.AddBurnCards(pack.BurnCards, decreasePackCounter, setSelection, decreasePackCounter, true);
    }

    public Offset<SerializedBurnCardManager> Serialize(FlatBufferBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // Outside the high-score mode no toolbar is read: the buttons are left out and the pack
        // count is saved as 0.
        BuildingBarHighscore? toolbar = GameState.GameMode == GameMode.Highscore ? Toolbar : null;
        VectorOffset buttons = toolbar?.SerializeBurnCardButtons(builder) ?? default;
        // FlatBuffers does not allow a vector to be built inside an open table, so all vectors are
        // finished before the table starts.
        VectorOffset pool = SerializePacks(builder, _burnCardPackPool);
        VectorOffset display = SerializePacks(builder, _currentPacksToDisplay);
        VectorOffset sealedPool = SerializePacks(builder, _sealedBoonPool);
        VectorOffset used = SerializePacks(builder, _usedOneTimePacks);
        SerializedBurnCardManager.StartSerializedBurnCardManager(builder);
        SerializedBurnCardManager.AddBurnCardButtons(builder, buttons);
        SerializedBurnCardManager.AddOwnedBurnCardPacks(builder, toolbar?.BurnCardPackCount ?? 0);
        SerializedBurnCardManager.AddHavePickedBurnCardPackOnce(builder, _havePickedBurnCardPackOnce);
        SerializedBurnCardManager.AddBurnCardPackPool(builder, pool);
        SerializedBurnCardManager.AddCurrentPacksToDisplay(builder, display);
        if (_lastUsedBuildingCard != null)
        {
            // The id is a struct, which FlatBuffers stores inline, so it has to be written here
            // while the table is open.
            SerializedBurnCardManager.AddLastUsedBurnCard(builder, _lastUsedBuildingCard.Guid.Serialize(builder));
        }

        SerializedBurnCardManager.AddSealedBoonPool(builder, sealedPool);
        SerializedBurnCardManager.AddUsedOneTimePacks(builder, used);
        return SerializedBurnCardManager.EndSerializedBurnCardManager(builder);
    }

    int ISerializedManager.SerializeTable(FlatBufferBuilder builder) => Serialize(builder).Value;

    /// <summary>
    /// FlatBuffers builds vectors from back to front, so packs A, B, C are stored as C, B, A.
    /// Deserialize reads the ordered lists from the end to get A, B, C again.
    /// </summary>
    private static VectorOffset SerializePacks(FlatBufferBuilder builder, IReadOnlyCollection<BurnCardPack> packs)
    {
        if (packs.Count == 0)
        {
            // A default offset leaves the field out of the table, and its length then reads as 0
            // on loading.
            return default;
        }

        SerializedStructsVectorHelper.StartSerializedAssetGuidVector(builder, packs.Count);
        foreach (BurnCardPack pack in packs)
        {
            pack.Guid.Serialize(builder);
        }

        return builder.EndVector();
    }

    private static bool HaveSaveData => GameState.SaveData?.BurnCardManager is not null;

    private void Deserialize(SerializedBurnCardManager save)
    {
        GuidManager guids = RootManager.GetManager<GuidManager>();
        // Checked before any list is filled, so an oversized save is rejected with the manager's
        // state untouched.
        if (save.BurnCardPackPoolLength > MAX_SAVED_PACK_ENTRIES || save.CurrentPacksToDisplayLength > MAX_SAVED_PACK_ENTRIES
            || save.SealedBoonPoolLength > MAX_SAVED_PACK_ENTRIES || save.UsedOneTimePacksLength > MAX_SAVED_PACK_ENTRIES
            || save.BurnCardButtonsLength > MAX_SAVED_PACK_ENTRIES)
        {
            throw new InvalidDataException("The saved boon packs hold more than " + MAX_SAVED_PACK_ENTRIES + " entries in one list.");
        }

        // Backwards, to undo the reversed storage; the order matters most for the sealed queue,
        // which is used from the front.
        for (int i = save.BurnCardPackPoolLength - 1; i >= 0; i--)
        {
            AddResolved(guids, save.BurnCardPackPool(i), _burnCardPackPool);
        }

        for (int i = save.CurrentPacksToDisplayLength - 1; i >= 0; i--)
        {
            AddResolved(guids, save.CurrentPacksToDisplay(i), _currentPacksToDisplay);
        }

        for (int i = save.SealedBoonPoolLength - 1; i >= 0; i--)
        {
            AddResolved(guids, save.SealedBoonPool(i), _sealedBoonPool);
        }

        // A set has no order to restore, so this list is read forwards.
        for (int i = 0; i < save.UsedOneTimePacksLength; i++)
        {
            if (save.UsedOneTimePacks(i) is { } id && guids.GetScriptableObjectFromGuid<BurnCardPack>(id.Deserialize()) is { } pack)
            {
                _usedOneTimePacks.Add(pack);
            }
        }

        _havePickedBurnCardPackOnce = save.HavePickedBurnCardPackOnce;
        AssetGuid last = save.LastUsedBurnCard.Deserialize();
        // The default id means the save remembered no card.
        if (last != default)
        {
            _lastUsedBuildingCard = guids.GetScriptableObjectFromGuid<BurnCard>(last);
        }
    }

    /// <summary>
    /// An id that is missing or no longer resolves to a pack is skipped, and the other entries
    /// still load.
    /// </summary>
    private static void AddResolved(GuidManager guids, SerializedAssetGuid? id, List<BurnCardPack> list)
    {
        if (id is { } saved && guids.GetScriptableObjectFromGuid<BurnCardPack>(saved.Deserialize()) is { } pack)
        {
            list.Add(pack);
        }
    }

    private void BuildLookup()
    {
        _burnCardToPackLookup.Clear();
        foreach (BurnCardPack pack in _settings.BurnCardPacks)
        {
            foreach (BurnCard? card in pack.BurnCards)
            {
                if (card == null)
                {
                    Log.Error("null card in pack " + pack.Name + "!");
                    continue;
                }

                // Keeps the first entry: if packs A and B both list a card, it belongs to A, the
                // earlier one in the settings.
                _burnCardToPackLookup.TryAdd(card, pack);
            }
        }
    }

    private IEnumerator<string?> InitializeSteps()
    {
        BuildLookup();
        // Deserialize turns saved ids into packs through the GuidManager, and Toolbar is found
        // through the BuildingRewardManager, so both waits come before either is used.
        foreach (string wait in RootManager.WaitForIfRegistered<GuidManager>())
        {
            yield return wait;
        }

        foreach (string wait in RootManager.WaitForIfRegistered<BuildingRewardManager>())
        {
            yield return wait;
        }

        SerializedBurnCardManager? save = HaveSaveData ? GameState.SaveData!.Value.BurnCardManager : null;
        if (save is { } table)
        {
            Deserialize(table);
        }

        if (GameState.GameMode == GameMode.Highscore)
        {
            // Also called without a save; the toolbar then receives null.
            Toolbar?.InitializeBurnCards(save);
        }
    }

    private IEnumerator<string?> DestroySteps()
    {
        // Only CleanUp runs here, with no Deactivate and no finish event, so tearing down the game
        // does not count as a use.
        _activeCard?.CleanUp();
        _activeCard = null;
        _validPacks.Clear();
        _burnCardPackPool.Clear();
        yield break;
    }
}
