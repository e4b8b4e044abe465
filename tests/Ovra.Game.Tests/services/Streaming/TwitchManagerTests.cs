/*
 * Checks how TwitchManager turns stored preference indexes into seconds and switches.
 * PlayerPreferences is static and shared, so it is reset before and after each test; a test stores
 * an index, or leaves it unset, and then asks the manager. None of these tests connects to a chat.
 */
using Ovra.Core.SaveLoad;
using Ovra.Streaming;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Services.Streaming;

/// <summary>The poll length, the cooldown and the vote switches as the preferences set them.</summary>
public sealed class TwitchManagerTests : IDisposable
{
    public TwitchManagerTests() => PlayerPreferences.Reset();

    public void Dispose() => PlayerPreferences.Reset();

    /// <summary>
    /// Null leaves the preference unset, which gives 30 seconds; -4 falls back to the entry of
    /// index 0 and 7 to that of index 2.
    /// </summary>
    [Theory]
    [InlineData(null, 30f)]
    [InlineData(0, 20f)]
    [InlineData(2, 40f)]
    [InlineData(-4, 20f)]
    [InlineData(7, 40f)]
    public void The_poll_length_follows_its_preference_and_an_index_outside_the_table_is_clamped(int? index, float seconds)
    {
        if (index is { } i)
        {
            PlayerPreferences.SetInt(PlayerSettings.TWITCH_VOTE_DURATION, i);
        }

        Assert.Equal(seconds, TwitchManager.PollDuration);
    }

    [Theory]
    [InlineData(null, 0f)]
    [InlineData(1, 300f)]
    [InlineData(2, 600f)]
    [InlineData(-1, 0f)]
    [InlineData(99, 600f)]
    public void Stopping_a_poll_starts_the_cooldown_of_its_preference_also_without_a_poll(int? index, float seconds)
    {
        if (index is { } i)
        {
            PlayerPreferences.SetInt(PlayerSettings.TWITCH_VOTE_COOLDOWN, i);
        }

        var manager = new TwitchManager();
        manager.StopPoll();
        Assert.Equal(seconds, manager.Cooldown);

        // The same index handed over directly gives the same seconds, clamped in the same way.
        manager.ChangeCooldown(index ?? 0);
        Assert.Equal(seconds, manager.Cooldown);
    }

    [Fact]
    public void The_cooldown_does_not_run_while_disconnected_and_no_poll_may_start()
    {
        var manager = new TwitchManager();
        manager.ChangeCooldown(1);
        for (int i = 0; i < 10; i++)
        {
            manager.Update();
        }

        Assert.Equal(300f, manager.Cooldown);
        // With the cooldown at zero, the missing connection is what still keeps a poll from
        // starting.
        manager.ChangeCooldown(0);
        Assert.False(manager.IsReadyToTriggerPoll);
        manager.StartPoll("#1", "#2");
        Assert.False(manager.HavePollActive);
    }

    [Fact]
    public void By_default_viewers_vote_on_islands_building_packs_and_boon_packs()
    {
        var manager = new TwitchManager();
        Assert.True(manager.IslandVotingEnabled && manager.BuildingPackVotingEnabled && manager.BurnCardPackVotingEnabled);
        // The stored value works in reverse: 1 switches the vote off.
        PlayerPreferences.SetInt(PlayerSettings.TWITCH_VOTE_BURN_CARD_PACKS, 1);
        Assert.False(manager.BurnCardPackVotingEnabled);
    }
}
