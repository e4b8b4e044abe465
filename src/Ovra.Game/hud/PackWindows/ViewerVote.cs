using System.Globalization;
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Streaming;

namespace Ovra.UI.PackWindows;

/// <summary>
/// The viewer vote of a pick window between its first and second option. It keeps the poll it started and ignores
/// the events of any other; the option with more votes is picked when the poll ends, a tie drawn at random; a poll
/// that ends without a result (the chat dropped) hands the pick back to the player.
/// </summary>
public sealed class ViewerVote
{
    public const string OPTION_A = "#1";
    public const string OPTION_B = "#2";

    private TwitchManager? _subscribed;
    private TwitchManager.Poll? _poll;

    public TwitchUI Ui { get; set; } = new();

    /// <summary>Per option: the object that shows its share and the share's label.</summary>
    public SceneObject?[] PercentContainers { get; set; } = [];

    public Label?[] PercentTexts { get; set; } = [];

    /// <summary>Picks the option of that index, as the player's click on it does.</summary>
    public Action<int>? OnWinner { get; set; }

    /// <summary>Called when the poll ended without a result, so the player picks.</summary>
    public Action? OnStopped { get; set; }

    /// <summary>A vote of this window runs.</summary>
    public bool IsPending => _poll != null;

    /// <summary>The share shown for an option: 0 without votes, else its votes over all votes in percent, truncated toward zero.</summary>
    public static int VotePercent(int votes, int total) => votes == 0 || total <= 0 ? 0 : (int)(votes / (float)total * 100f);

    /// <summary>The first option for a single option or more votes, the second for more votes, otherwise a random one.</summary>
    public static int PickWinner(int votesA, int votesB, int optionCount, int buttonCount)
    {
        if (optionCount == 1 || votesA > votesB)
        {
            return 0;
        }

        return votesB > votesA ? 1 : GlobalRandom.Range(0, buttonCount);
    }

    /// <summary>The timer bar's length: the share of the poll's time left, full when the duration is 0.</summary>
    public static float TimeLeftShare(float timer, float duration) =>
        duration == 0f ? 1f : 1f - Math.Clamp((timer - duration) / (0f - duration), 0f, 1f);


    /// <summary>Takes each option button's share widgets, in button order.</summary>
    public void SetShares<T>(T[] buttons, Func<T, SceneObject?> container, Func<T, Label?> text)
    {
        PercentContainers = buttons.Select(container).ToArray();
        PercentTexts = buttons.Select(text).ToArray();
    }

    /// <summary>Shows each option's share at "0%" when a vote is wanted, hides them otherwise.</summary>
    public void ShowPercents(bool voteWanted, int optionCount)
    {
        for (int i = 0; i < PercentContainers.Length; i++)
        {
            bool show = voteWanted && i < optionCount;
            PercentContainers[i]?.SetActive(show);
            if (show && i < PercentTexts.Length && PercentTexts[i] is { } text)
            {
                text.Text = LanguageFormats.FormatPercent(0);
            }
        }
    }

    /// <summary>Starts a poll of the two option words; false (and the display hidden) when none started, as for fewer than two options.</summary>
    public bool Start(TwitchManager twitch, int optionCount)
    {
        ArgumentNullException.ThrowIfNull(twitch);
        Unsubscribe();
        _poll = null;
        if (optionCount >= 2)
        {
            if (Ui.TimerBackground != null)
            {
                Ui.TimerBackground.LocalScale = Vector3.One;
            }

            twitch.StartPoll(OPTION_A, OPTION_B);
            _poll = TwitchManager.Chat.ActivePoll;
        }

        if (_poll == null)
        {
            Hide();
            return false;
        }

        Ui.VoteHeader?.SetActive(true);
        Ui.TimerBanner?.SetActive(true);
        if (Ui.Timer != null)
        {
            Ui.Timer.Text = TwitchManager.PollDuration.ToString("0", CultureInfo.InvariantCulture);
        }

        twitch.OnPollTick += OnPollTick;
        twitch.OnPollFinished += OnPollFinished;
        twitch.OnPollStopped += OnPollStopped;
        _subscribed = twitch;
        return true;
    }

    /// <summary>Hides the header and the timer banner.</summary>
    public void Hide()
    {
        Ui.VoteHeader?.SetActive(false);
        Ui.TimerBanner?.SetActive(false);
    }

    /// <summary>The player picked or the window closes: this window's poll, when it still runs, is stopped (which starts the cooldown).</summary>
    public void Stop()
    {
        TwitchManager? twitch = _subscribed;
        TwitchManager.Poll? poll = _poll;
        _poll = null;
        Unsubscribe();
        if (twitch != null && poll != null && ReferenceEquals(TwitchManager.Chat.ActivePoll, poll))
        {
            twitch.StopPoll();
        }
    }

    /// <summary>Each frame of this window's poll: the shares of the two options and the time left.</summary>
    public void OnPollTick(TwitchManager.Poll poll)
    {
        ArgumentNullException.ThrowIfNull(poll);
        if (!ReferenceEquals(poll, _poll) || PercentTexts.Length != 2)
        {
            return;
        }

        int total = poll.VotesA + poll.VotesB;
        SetPercent(0, poll.VotesA, total);
        SetPercent(1, poll.VotesB, total);
        if (Ui.Timer != null)
        {
            Ui.Timer.Text = poll.Timer.ToString("0", CultureInfo.InvariantCulture);
        }

        if (Ui.TimerBackground != null)
        {
            Ui.TimerBackground.LocalScale = new Vector3(TimeLeftShare(poll.Timer, TwitchManager.PollDuration), 1f, 1f);
        }
    }

    /// <summary>This window's poll ended: the option with more votes is picked, a tie drawn at random.</summary>
    public void OnPollFinished(TwitchManager.Poll poll)
    {
        ArgumentNullException.ThrowIfNull(poll);
        if (!ReferenceEquals(poll, _poll))
        {
            return;
        }

        _poll = null;
        Unsubscribe();
        OnWinner?.Invoke(PickWinner(poll.VotesA, poll.VotesB, 2, 2));
    }

    /// <summary>This window's poll ended without a result: the display goes and the player picks.</summary>
    public void OnPollStopped(TwitchManager.Poll? poll)
    {
        if (poll == null || !ReferenceEquals(poll, _poll))
        {
            return;
        }

        _poll = null;
        Unsubscribe();
        Hide();
        ShowPercents(false, 0);
        OnStopped?.Invoke();
    }

    public void Unsubscribe()
    {
        if (_subscribed == null)
        {
            return;
        }

        _subscribed.OnPollTick -= OnPollTick;
        _subscribed.OnPollFinished -= OnPollFinished;
        _subscribed.OnPollStopped -= OnPollStopped;
        _subscribed = null;
    }

    private void SetPercent(int index, int votes, int total)
    {
        if (PercentTexts[index] is { } text)
        {
            text.Text = LanguageFormats.FormatPercent(VotePercent(votes, total));
        }
    }
}
