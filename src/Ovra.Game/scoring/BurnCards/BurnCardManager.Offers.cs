/*
 * Draws boon packs for two kinds of caller: windows that offer a choice, and cards that take one
 * sealed pack. GetBurnCardPacks either draws from the pool, which remembers its offer until it is
 * cleared, or straight from the settings; both collect candidates in one scratch list and share
 * Draw. Picked, discarded and rerolled packs leave the pool, which is refilled from the settings
 * when it can no longer fill an offer. The sealed queue is separate: it is shuffled once per
 * refill and then used from the front. Used one-time packs are kept out of the refilled pool.
 */
using Ovra.Engine;
using Ovra.Island.Generation;

namespace Ovra.BurnCards;

/// <summary>Which boon packs the player is offered: the pool the toolbar's offers use up, the settings-wide draw and the sealed queue.</summary>
public sealed partial class BurnCardManager
{
    /// <summary>
    /// Scratch candidates of the running draw. Both draws empty it at their end, and the settings
    /// draw relies on that because its loop starts from the count.
    /// </summary>
    private readonly List<BurnCardPack> _validPacks = new();
    private readonly List<BurnCardPack> _burnCardPackPool = new();
    /// <summary>
    /// The offer as last shown, so that asking again gives the same packs instead of a new draw.
    /// </summary>
    private readonly List<BurnCardPack> _currentPacksToDisplay = new();
    private readonly List<BurnCardPack> _sealedBoonPool = new();
    private readonly HashSet<BurnCardPack> _rerolledBurnCards = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<BurnCardPack> _usedOneTimePacks = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Until a pack has been picked, IsValidPack refuses packs that are not allowed in the first
    /// draw.
    /// </summary>
    private bool _havePickedBurnCardPackOnce;

    public IReadOnlyList<BurnCardPack> BurnCardPackPool => _burnCardPackPool;

    public IReadOnlyList<BurnCardPack> CurrentPacksToDisplay => _currentPacksToDisplay;

    public IReadOnlyList<BurnCardPack> SealedBoonPool => _sealedBoonPool;

    public IReadOnlyCollection<BurnCardPack> UsedOneTimePacks => _usedOneTimePacks;

    public bool HavePickedBurnCardPackOnce => _havePickedBurnCardPackOnce;

    /// <summary>Appends up to <paramref name="maxPacks"/> packs to <paramref name="result"/>, never one already in it.</summary>
    public void GetBurnCardPacks(int maxPacks, List<BurnCardPack> result, bool usePoolSystem, BurnCardPack? blackListedPack, LevelGeneration? level)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (usePoolSystem)
        {
            DrawFromPool(maxPacks, result, blackListedPack, level);
        }
        else
        {
            DrawFromSettings(maxPacks, result, blackListedPack, level);
        }
    }

    public void RemovePickedBurnCardPackFromPool(BurnCardPack pack)
    {
        _havePickedBurnCardPackOnce = true;
        _burnCardPackPool.Remove(pack);
    }

    /// <summary>The remembered offer leaves the pool; the remembered list itself stays.</summary>
    public void DiscardCurrentSelection()
    {
        foreach (BurnCardPack pack in _currentPacksToDisplay)
        {
            _burnCardPackPool.Remove(pack);
        }
    }

    public void ClearCurrentPacksToDisplay() => _currentPacksToDisplay.Clear();

    public void AddRerolledBurnCardPack(BurnCardPack pack) => _rerolledBurnCards.Add(pack);

    public void ClearRerolledBurnCards() => _rerolledBurnCards.Clear();

    public bool IsRerolled(BurnCardPack pack) => _rerolledBurnCards.Contains(pack);

    /// <summary>
    /// The reroll of the remembered offer: its packs leave the pool and are marked rerolled, then a new pool draw
    /// fills <paramref name="result"/>. A draw that finds nothing puts everything back as it was and returns false.
    /// </summary>
    public bool TryRerollOffer(int maxPacks, List<BurnCardPack> result, BurnCardPack? blackListedPack, LevelGeneration? level)
    {
        ArgumentNullException.ThrowIfNull(result);
        // Copies, because the discard, the marking and a refill during the draw change all three
        // collections.
        var pool = new List<BurnCardPack>(_burnCardPackPool);
        var shown = new List<BurnCardPack>(_currentPacksToDisplay);
        var rerolled = new List<BurnCardPack>(_rerolledBurnCards);
        DiscardCurrentSelection();
        ClearCurrentPacksToDisplay();
        foreach (BurnCardPack pack in shown)
        {
            AddRerolledBurnCardPack(pack);
        }

        // The list may already hold packs, so success is measured by growth, not by the list being
        // non-empty.
        int before = result.Count;
        GetBurnCardPacks(maxPacks, result, true, blackListedPack, level);
        if (result.Count > before)
        {
            return true;
        }

        _burnCardPackPool.Clear();
        _burnCardPackPool.AddRange(pool);
        _currentPacksToDisplay.Clear();
        _currentPacksToDisplay.AddRange(shown);
        _rerolledBurnCards.Clear();
        _rerolledBurnCards.UnionWith(rerolled);
        return false;
    }

    /// <summary>The next sealed pack the island accepts, reshuffling the queue when none in it qualifies.</summary>
    public BurnCardPack PickSealedBoonCard(LevelGeneration? island, BurnCardPack? bannedPack)
    {
        if (_settings.SealedBoonCards.Length == 0)
        {
            throw new InvalidOperationException("BurnCardManagerSettings holds no sealed boon packs to draw from.");
        }

        if (island == null)
        {
            // Without an island no pack is tested, so only an empty queue needs a refill.
            if (_sealedBoonPool.Count == 0)
            {
                RefillSealedPool();
            }

            return TakeSealed(0);
        }

        int index = FindSealed(island, bannedPack);
        if (index < 0)
        {
            RefillSealedPool();
            index = FindSealed(island, bannedPack);
        }

        // If even the full queue has no match, the index is still -1 and becomes 0: the front pack
        // is taken, so the caller gets a pack in every case.
        return TakeSealed(Math.Max(index, 0));
    }

    private static bool AcceptsProperties(LevelGeneration? level, BurnCardPack pack) => level == null || level.IslandSettings.IsPackValid(pack.IslandProperties);

    private bool IsValidPack(BurnCardPack pack, BurnCardPack? blackListedPack, LevelGeneration? level)
    {
        if (!_havePickedBurnCardPackOnce && !pack.AllowedInFirstDraw)
        {
            return false;
        }

        return !ReferenceEquals(pack, blackListedPack) && AcceptsProperties(level, pack) && !_rerolledBurnCards.Contains(pack) && !_usedOneTimePacks.Contains(pack);
    }

    /// <summary>
    /// Rebuilds the pool in settings order and forgets the rerolled marks, so packs rerolled
    /// earlier can be offered again.
    /// </summary>
    private void FillBurnCardPackPool()
    {
        _burnCardPackPool.Clear();
        _rerolledBurnCards.Clear();
        foreach (BurnCardPack pack in _settings.BurnCardPacks)
        {
            if (!_usedOneTimePacks.Contains(pack))
            {
                _burnCardPackPool.Add(pack);
            }
        }
    }

    private void DrawFromPool(int maxPacks, List<BurnCardPack> result, BurnCardPack? blackListedPack, LevelGeneration? level)
    {
        // The remembered offer comes first. With 3 wanted and 3 still accepted by the island, they
        // are returned without a draw. If one is refused, 2 are kept, the memory is cleared and
        // the draw below adds the third.
        if (_currentPacksToDisplay.Count > 0)
        {
            foreach (BurnCardPack pack in _currentPacksToDisplay)
            {
                if (AcceptsProperties(level, pack) && !result.Contains(pack))
                {
                    result.Add(pack);
                }
            }

            if (result.Count == maxPacks)
            {
                return;
            }

            _currentPacksToDisplay.Clear();
        }

        int valid = 0;
        foreach (BurnCardPack pack in _burnCardPackPool)
        {
            if (IsValidPack(pack, blackListedPack, level))
            {
                valid++;
            }
        }

        // Too few candidates refill the whole pool: with 3 wanted and 2 valid, every pack not used
        // up is put back before candidates are collected.
        if (valid < maxPacks)
        {
            FillBurnCardPackPool();
        }

        foreach (BurnCardPack pack in _burnCardPackPool)
        {
            // A pack kept from the remembered offer is not drawn a second time into the same offer.
            if (IsValidPack(pack, blackListedPack, level) && !result.Contains(pack))
            {
                _validPacks.Add(pack);
            }
        }

        Draw(maxPacks, result, blackListedPack, level);
        // Remembers the whole offer, kept packs included; the list is empty at this point, so
        // nothing is entered twice.
        _currentPacksToDisplay.AddRange(result);
        _validPacks.Clear();
    }

    private void DrawFromSettings(int maxPacks, List<BurnCardPack> result, BurnCardPack? blackListedPack, LevelGeneration? level)
    {
        // Passes add up, so a pack can be in the list more than once. With 2 eligible packs and 3
        // wanted, the first pass gives 2 entries and the second 4, which ends the loop.
        while (_validPacks.Count < maxPacks)
        {
            // Read before the clearing below: if marks were still set, the next pass can find
            // packs this one had to skip, so an empty pass must not end the loop yet.
            bool rerolledWasEmpty = _rerolledBurnCards.Count == 0;
            int added = 0;
            foreach (BurnCardPack pack in _settings.BurnCardPacks)
            {
                if (!ReferenceEquals(pack, blackListedPack) && !_rerolledBurnCards.Contains(pack) && !_usedOneTimePacks.Contains(pack)
                    && AcceptsProperties(level, pack) && !result.Contains(pack))
                {
                    _validPacks.Add(pack);
                    added++;
                }
            }

            if (_validPacks.Count < maxPacks)
            {
                _rerolledBurnCards.Clear();
            }

            // Nothing can change any more: the draw returns what it has.
            if (added == 0 && rerolledWasEmpty)
            {
                break;
            }
        }

        Draw(maxPacks, result, blackListedPack, level);
        _validPacks.Clear();
    }

    private void Draw(int maxPacks, List<BurnCardPack> result, BurnCardPack? blackListedPack, LevelGeneration? level)
    {
        while (_validPacks.Count > 0 && result.Count < maxPacks)
        {
            BurnCardPack pack = _validPacks[GlobalRandom.Range(0, _validPacks.Count)];
            result.Add(pack);
            // Removes every copy of the pick, since the settings draw may have listed it several
            // times.
            _validPacks.RemoveAll(p => ReferenceEquals(p, pack));
            if (_validPacks.Count > 0)
            {
                continue;
            }

            // Reached whenever the last candidate is taken. The refill also drops the rerolled
            // marks, so those packs may now fill open places. If no pack outside the offer is
            // left, the list stays empty and the offer ends up shorter than asked.
            FillBurnCardPackPool();
            foreach (BurnCardPack refill in _burnCardPackPool)
            {
                if (!ReferenceEquals(refill, blackListedPack) && AcceptsProperties(level, refill) && !result.Contains(refill))
                {
                    _validPacks.Add(refill);
                }
            }
        }
    }

    /// <summary>
    /// Searches front to back, so packs the island refuses keep their place for a later one.
    /// Returns -1 when none fits.
    /// </summary>
    private int FindSealed(LevelGeneration island, BurnCardPack? bannedPack)
    {
        for (int i = 0; i < _sealedBoonPool.Count; i++)
        {
            BurnCardPack pack = _sealedBoonPool[i];
            if (AcceptsProperties(island, pack) && !_usedOneTimePacks.Contains(pack) && !ReferenceEquals(pack, bannedPack))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Drops what is left of the queue and starts over with all sealed packs, swapping each
    /// position with a random one. Used one-time packs are included; FindSealed skips them.
    /// </summary>
    private void RefillSealedPool()
    {
        _sealedBoonPool.Clear();
        _sealedBoonPool.AddRange(_settings.SealedBoonCards);
        for (int i = 0; i < _sealedBoonPool.Count; i++)
        {
            int j = GlobalRandom.Range(0, _sealedBoonPool.Count);
            (_sealedBoonPool[i], _sealedBoonPool[j]) = (_sealedBoonPool[j], _sealedBoonPool[i]);
        }
    }

    /// <summary>
    /// Needs a valid index into a filled queue; the packs behind the taken one move up in order.
    /// </summary>
    private BurnCardPack TakeSealed(int index)
    {
        BurnCardPack pack = _sealedBoonPool[index];
        _sealedBoonPool.RemoveAt(index);
        return pack;
    }
}
