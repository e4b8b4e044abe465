/*
 * Holds the current island's special property and turns it into effects elsewhere in the game.
 * Changes go through SetActiveProperty, which stores the value and raises the static
 * OnPropertiesSet. Initialize restores a saved property and listens for finished burn cards;
 * Destroy undoes both, so the two must be paired. A finished card reaches DoAuroraEffect through
 * OnBurnCardUsed, while the bonus getters answer 0 unless their property is active.
 */
using System.IO;
using Google.FlatBuffers;
using Ovra.BurnCards;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Scores;

namespace Ovra.Island;

/// <summary>The special property of the current island: announces changes, pays the Aurora bonus and saves the property.</summary>
public sealed class IslandPropertiesManager : IManager, ISerializedManager
{
    private readonly IslandPropertiesManagerSettings _settings;
    private IslandProperties _active;

    public IslandPropertiesManager(IslandPropertiesManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>Raised when the active property changes.</summary>
    public static event Action<IslandProperties>? OnPropertiesSet;

    public IslandProperties Active => _active;

    public IslandPropertiesManagerSettings Settings => _settings;

    public SaveTableSlot SaveTableSlot => SaveTableSlot.IslandPropertiesManager;

    public IEnumerator<string?>? Initialize()
    {
        // Without saved data the property stays as it was. A restored one goes through
        // SetActiveProperty, so subscribers hear of it as they would of any change.
        if (GameState.SaveData?.IslandPropertiesManager is { } saved)
        {
            SetActiveProperty(Validate(saved.ActiveProperty));
        }

        // Removing the handler first keeps it subscribed once even if Initialize runs twice; a
        // double subscription would pay the bonus twice per card.
        BurnCardManager.OnCardFinished -= OnBurnCardFinished;
        BurnCardManager.OnCardFinished += OnBurnCardFinished;
        yield break;
    }

    public IEnumerator<string?>? Destroy()
    {
        BurnCardManager.OnCardFinished -= OnBurnCardFinished;
        SetActiveProperty(IslandProperties.None);
        yield break;
    }

    public void Update()
    {
    }

    /// <summary>A saved property value must name a property; anything else fails the load with a clear message.</summary>
    public static IslandProperties Validate(int saved)
    {
        // The enum cast accepts any integer, so the check has to come before it: 4 gives
        // SacredRock, while 5 throws.
        if (!Enum.IsDefined(typeof(IslandProperties), saved))
        {
            throw new InvalidDataException("The save names island property " + saved + ", which does not exist.");
        }

        return (IslandProperties)saved;
    }

    public void SetActiveProperty(IslandProperties property)
    {
        // Setting the value already held raises no event, so subscribers can treat each call as a
        // real change.
        if (property == _active)
        {
            return;
        }

        _active = property;
        OnPropertiesSet?.Invoke(property);
    }

    public void ResetProperty() => SetActiveProperty(IslandProperties.None);

    /// <summary>
    /// A linear search in which the first matching row wins; null means the settings hold no row
    /// for the property, and callers must expect that.
    /// </summary>
    public IslandPropertiesData? GetPropertiesData(IslandProperties property)
    {
        foreach (IslandPropertiesData row in _settings.IslandPropertiesData)
        {
            if (row.IslandProperties == property)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>A finished boon card: pays the Aurora bonus on an Aurora island.</summary>
    public void OnBurnCardUsed()
    {
        if (_active == IslandProperties.Aurora)
        {
            DoAuroraEffect();
        }
    }

    /// <summary>Only the manager of the running game pays; the event outlives every game.</summary>
    private void OnBurnCardFinished(BurnCard card)
    {
        if (ReferenceEquals(RootManager.FindManager<IslandPropertiesManager>(), this))
        {
            OnBurnCardUsed();
        }
    }

    public void DoAuroraEffect() => RootManager.GetManager<ScoreManager>().ModifyScore(_settings.AuroraScore, false);

    public int GetStellarBonusBurnCardPacks() => _active == IslandProperties.Stellar ? _settings.StellarBonusPacks : 0;

    public int GetAuroraBonusBurnCardScore() => _active == IslandProperties.Aurora ? _settings.AuroraScore : 0;

    /// <summary>
    /// Stores the enum's number, which Validate checks on load, so renumbering the enum's members
    /// would change the meaning of existing saves.
    /// </summary>
    public Offset<SerializedIslandPropertiesManager> Serialize(FlatBufferBuilder builder) =>
        SerializedIslandPropertiesManager.CreateSerializedIslandPropertiesManager(builder, (int)_active);

    int ISerializedManager.SerializeTable(FlatBufferBuilder builder) => Serialize(builder).Value;
}
