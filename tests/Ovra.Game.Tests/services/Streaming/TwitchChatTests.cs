/*
 * Drives a TwitchChat over a real loopback socket to a FakeIrcServer and checks its status, its
 * votes and the events it raises. The server and the chat's reader work in the background, so a
 * test sends lines, calls Sync to know they have been handled, and only then looks at the result.
 * Votes can be read right after Sync, while a status change that follows the login is looked for
 * after a Tick. Timeouts are reached through the seconds handed to Tick or by moving the fixed
 * clock, not by waiting. Tests that need a joined channel begin with ConnectAndJoin.
 */
using System.Text;
using Ovra.Engine.Timing;
using Ovra.Streaming;

namespace Ovra.Game.Tests.Services.Streaming;

/// <summary>The chat client against a chat server of the test's own on this machine.</summary>
public sealed class TwitchChatTests : IDisposable
{
    private const string CHANNEL = "#streamer";
    /// <summary>
    /// One step at 60 frames a second, small enough to let the chat act on what was read without
    /// using up a timeout or a poll.
    /// </summary>
    private const float FRAME = 1f / 60f;

    private readonly FakeIrcServer _server = new();
    /// <summary>
    /// Holds still unless a test moves it; RealtimeSeconds and Now are set separately, which lets a
    /// test shift the wall clock alone.
    /// </summary>
    private readonly FixedClock _clock = new(new DateTime(2026, 1, 1));
    private readonly TwitchChat _chat;
    /// <summary>
    /// Event names in the order they were raised, so one comparison checks order, number and
    /// absence of further events.
    /// </summary>
    private readonly List<string> _events = [];

    public TwitchChatTests()
    {
        // The server field is already built here and has its port, which Configure needs before a
        // Connect; the handlers are attached before a connection exists, so no event is missed.
        _chat = new TwitchChat(_clock);
        _chat.Configure(_server.Settings());
        _chat.OnConnected += () => _events.Add("connected");
        _chat.OnConnectionFailed += () => _events.Add("failed");
        _chat.OnDisconnected += type => _events.Add("disconnected " + type);
        _chat.OnPollStopped += poll => _events.Add(poll == null ? "stopped none" : "stopped poll");
        _chat.OnPollFinished += poll => _events.Add($"finished {poll.VotesA}:{poll.VotesB}");
    }

    public void Dispose()
    {
        _chat.Disconnect(true);
        _server.Dispose();
    }

    /// <summary>
    /// With AnswerJoin off the attempt stays open, and the test itself decides which JOIN line
    /// confirms it.
    /// </summary>
    [Fact]
    public async Task The_login_leaves_in_one_flush_a_ping_is_answered_before_the_join_and_the_join_connects()
    {
        _server.AnswerJoin = false;
        await _chat.Connect("  StreamER ");

        // The first socket read holding all three lines shows that they were sent together. The
        // channel arrives trimmed and lower-cased, from "  StreamER " to "#streamer".
        Assert.Equal("PASS testpass\nNICK testnick\nJOIN #streamer\n", _server.WaitForFirstRead());
        Assert.Equal(TwitchManager.Status.TryingToConnect, _chat.Status);
        Assert.True(_chat.IsConnected);
        // Sync returns only on an answered PING, so this also proves that the keep-alive works
        // before the join is confirmed.
        _server.Sync();

        // Lines that only look like a join: another nick, another channel, a chat text naming it.
        _server.Send(":someone!someone@someone.tmi.twitch.tv JOIN #streamer");
        _server.Send(":testnick!testnick@testnick.tmi.twitch.tv JOIN #other");
        _server.Send(":viewer!viewer@viewer.tmi.twitch.tv PRIVMSG #streamer :JOIN");
        _server.Send(":viewer!viewer@viewer.tmi.twitch.tv PRIVMSG #streamer :PING");
        _server.Sync();
        _chat.Tick(FRAME);
        Assert.Equal(TwitchManager.Status.TryingToConnect, _chat.Status);
        _chat.StartPoll("#1", "#2", 20f);
        Assert.False(_chat.HavePollActive, "no poll before the join is confirmed");

        // The prefix writes the nick as "TestNick" while the settings hold "testnick"; the
        // difference in case does not stop the join from counting.
        _server.Send(":TestNick!testnick@testnick.tmi.twitch.tv JOIN #streamer");
        _server.Sync();
        _chat.Tick(FRAME);
        Assert.Equal(TwitchManager.Status.Connected, _chat.Status);
        Assert.Equal(["connected"], _events);
    }

    /// <summary>
    /// The five seconds are the sum of the Tick arguments, here 4.9 + 0.1; the fixed clock is never
    /// moved.
    /// </summary>
    [Fact]
    public async Task Without_a_join_line_within_five_seconds_the_attempt_fails_and_a_late_join_changes_nothing()
    {
        _server.AnswerJoin = false;
        await _chat.Connect("streamer");
        _server.WaitForLine(l => l.StartsWith("JOIN", StringComparison.Ordinal), "the join line");
        _chat.Tick(4.9f);
        Assert.Equal(TwitchManager.Status.TryingToConnect, _chat.Status);

        _chat.Tick(0.1f);
        Assert.Equal(TwitchManager.Status.ConnectionFailed, _chat.Status);
        Assert.False(_chat.IsConnected);
        // No Sync follows, because a client that has closed its connection would not answer and
        // the wait would end in an exception.
        _server.Send(":testnick!testnick@testnick.tmi.twitch.tv JOIN #streamer");
        _chat.Tick(FRAME);
        Assert.Equal(TwitchManager.Status.ConnectionFailed, _chat.Status);
        Assert.Equal(["failed"], _events);
    }

    /// <summary>
    /// Silence is counted from the last received line, and a PING is such a line. The second 329.9
    /// seconds therefore start from zero at the Sync, although 659.8 seconds have passed since the
    /// join.
    /// </summary>
    [Fact]
    public async Task Silence_of_330_seconds_on_the_monotonic_clock_loses_the_connection()
    {
        await ConnectAndJoin();
        _clock.RealtimeSeconds += 329.9;
        _chat.Tick(FRAME);
        Assert.Equal(TwitchManager.Status.Connected, _chat.Status);

        _server.Sync();
        _clock.RealtimeSeconds += 329.9;
        _chat.Tick(FRAME);
        Assert.Equal(TwitchManager.Status.Connected, _chat.Status);

        // The wall clock jumping back or forth changes nothing.
        _clock.Now = _clock.Now.AddDays(-3);
        // Brings the silence since the last Sync to 329.9 + 0.1 = 330 seconds, the first value
        // that counts as lost.
        _clock.RealtimeSeconds += 0.1;
        _chat.Tick(FRAME);
        Assert.Equal(TwitchManager.Status.Disconnected, _chat.Status);
        Assert.Equal(["connected", "disconnected LostConnection"], _events);
    }

    [Fact]
    public async Task A_dropped_connection_disconnects_at_once_and_stops_the_held_poll()
    {
        await ConnectAndJoin();
        _chat.StartPoll("#1", "#2", 20f);
        Assert.True(_chat.HavePollActive);

        _server.DropClient();
        // Sync cannot be used on a dead connection, so the end of the reader task is the signal
        // that the client has noticed the drop; the Tick after it turns that into the status.
        await _chat.ReaderTask!.WaitAsync(TimeSpan.FromSeconds(10));
        _chat.Tick(FRAME);
        Assert.Equal(TwitchManager.Status.Disconnected, _chat.Status);
        Assert.False(_chat.HavePollActive);
        // The poll is stopped before the disconnect is announced, so a disconnect handler no
        // longer finds a held poll.
        Assert.Equal(["connected", "stopped poll", "disconnected LostConnection"], _events);
    }

    /// <summary>
    /// 0x16 is the record type that opens a TLS handshake. The fake server closes on it, and the
    /// failure is already visible when Connect returns, without a Tick.
    /// </summary>
    [Fact]
    public async Task A_tls_login_is_refused_by_the_plain_server_and_fails_the_attempt()
    {
        _chat.Configure(_server.Settings(useTls: true));
        await _chat.Connect("streamer");

        Assert.Equal(0x16, _server.WaitForFirstRead()[0]);
        Assert.Equal(TwitchManager.Status.ConnectionFailed, _chat.Status);
        Assert.False(_chat.IsConnected);
        Assert.Equal(["failed"], _events);
    }

    /// <summary>
    /// The long name has 26 characters, one over the accepted length. The name with a line break
    /// would otherwise smuggle a second command into the login, "#streamer" brings the sign that
    /// the client adds itself, and "ß" is a letter but not an ASCII one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a_name_longer_than_twenty5")]
    [InlineData("two words")]
    [InlineData("bad\r\nPRIVMSG #x :y")]
    [InlineData("#streamer")]
    [InlineData("straße")]
    public async Task A_channel_name_outside_letters_digits_and_underscores_is_refused_before_any_connection(string channel)
    {
        Assert.Null(TwitchChat.NormalizeChannel(channel));
        await _chat.Connect(channel);
        Assert.Equal(TwitchManager.Status.ConnectionFailed, _chat.Status);
        Assert.False(_chat.IsConnected);
    }

    /// <summary>
    /// The last name has exactly 25 characters and is still accepted, which fixes the upper limit
    /// together with the refused name of 26.
    /// </summary>
    [Theory]
    [InlineData("Streamer_01", "streamer_01")]
    [InlineData(" abc ", "abc")]
    [InlineData("a23456789012345678901234z", "a23456789012345678901234z")]
    public void A_channel_name_is_trimmed_and_lower_cased_for_the_join(string typed, string joined) =>
        Assert.Equal(joined, TwitchChat.NormalizeChannel(typed));

    /// <summary>
    /// The same viewer writes every line. In "#1", "#2" the second line is ignored because the
    /// viewer has voted, whereas "#1 #2" in one line counts for both. "hello" is no vote and does
    /// not use up the viewer's turn, so the "#2" after it counts.
    /// </summary>
    [Fact]
    public async Task Votes_count_whole_words_once_per_user_and_a_line_naming_both_counts_for_each()
    {
        await ConnectAndJoin();
        (string[] Texts, int A, int B)[] cases =
        [
            (["#1"], 1, 0),
            (["I pick #2 now"], 0, 1),
            (["#1 #2"], 1, 1),
            (["#1", "#2"], 1, 0),
            (["x#1", "#1!", "#10", "#1,"], 0, 0),
            (["#1x #1"], 0, 0),
            (["hello", "#2"], 0, 1),
            (["#ONE", "#１"], 0, 0),
        ];
        foreach (var (texts, a, b) in cases)
        {
            // Starting a poll replaces the one of the case before, with zero votes and no
            // remembered voters; otherwise the viewer could vote in the first case only.
            _chat.StartPoll("#1", "#2", 20f);
            foreach (string text in texts)
            {
                _server.Send(":viewer!viewer@viewer.tmi.twitch.tv PRIVMSG #streamer :" + text);
            }

            _server.Sync();
            TwitchManager.Poll poll = _chat.ActivePoll!;
            Assert.True((a, b) == (poll.VotesA, poll.VotesB), $"{string.Join(" | ", texts)}: {poll.VotesA}:{poll.VotesB}");
        }
    }

    /// <summary>
    /// A whole word has a space or the end of the text on each side; punctuation and a tab do not
    /// end it, and case matters. Only the first occurrence is tried: in "#1! #1" it is followed by
    /// "!", so the clean one behind it is not reached.
    /// </summary>
    [Theory]
    [InlineData("#1", "#1", true)]
    [InlineData("vote #1 please", "#1", true)]
    [InlineData("x#1", "#1", false)]
    [InlineData("#10", "#1", false)]
    [InlineData("#1x #1", "#1", false)]
    [InlineData("#1! #1", "#1", false)]
    [InlineData("#1,", "#1", false)]
    [InlineData("(#1)", "#1", false)]
    [InlineData("#a", "#A", false)]
    [InlineData("#A", "#A", true)]
    [InlineData("#1\t", "#1", false)]
    public void An_option_word_counts_only_where_its_first_occurrence_is_a_whole_word(string text, string option, bool counts) =>
        Assert.Equal(counts, TwitchChat.CountsAsVote(text, option));

    /// <summary>
    /// Calls CountVote directly, without the server, to reach the exact limits.
    /// </summary>
    [Fact]
    public async Task Voter_names_and_the_voter_set_are_bounded_as_the_chat_service_bounds_them()
    {
        await ConnectAndJoin();
        _chat.StartPoll("#1", "#2", 20f);

        _chat.CountVote(new string('v', TwitchChat.MAX_USER_NAME_LENGTH + 1), "#1");
        _chat.CountVote(new string('v', TwitchChat.MAX_USER_NAME_LENGTH), "#2");
        Assert.Equal((0, 1), (_chat.ActivePoll!.VotesA, _chat.ActivePoll.VotesB));

        for (int i = 0; i < TwitchChat.MAX_VOTERS + 10; i++)
        {
            _chat.CountVote("viewer" + i, "#1");
        }

        // The accepted long name took one of the MAX_VOTERS places with its vote for #2, which
        // leaves MAX_VOTERS - 1 for #1. The refused name took none, or the count would be one
        // lower.
        Assert.Equal(TwitchChat.MAX_VOTERS - 1, _chat.ActivePoll.VotesA);
    }

    [Fact]
    public async Task Hostile_lines_neither_crash_the_reader_nor_count_and_a_fair_vote_still_does()
    {
        await ConnectAndJoin();
        _chat.StartPoll("#1", "#2", 20f);
        // Where a line carries a vote it is for "#1", so one that slips through shows up in
        // VotesA. Among the defects are a missing or incomplete sender, another command or
        // channel, a second message hidden behind a bare carriage return, an overlong line and
        // bytes that are not valid UTF-8.
        byte[][] hostile =
        [
            Encoding.UTF8.GetBytes("PRIVMSG #streamer :#1\r\n"),
            Encoding.UTF8.GetBytes(":server.example PRIVMSG #streamer :#1\r\n"),
            Encoding.UTF8.GetBytes(":v!v@v NOTICE #streamer :#1\r\n"),
            Encoding.UTF8.GetBytes(":v!v@v PRIVMSG #other :#1\r\n"),
            Encoding.UTF8.GetBytes(":v!v@v PRIVMSG #streamer #1\r\n"),
            Encoding.UTF8.GetBytes(":v!v@v PRIVMSG #streamer :ok\r:w!w@w PRIVMSG #streamer :#1\r\n"),
            Encoding.UTF8.GetBytes(":v!v@v PRIVMSG #streamer :" + new string('a', IrcLineReaderLimit) + " #1\r\n"),
            [.. Encoding.UTF8.GetBytes(":v!v@v PRIVMSG #streamer :#1 "), 0xC3, 0x28, (byte)'\n'],
            Encoding.UTF8.GetBytes(":v!@v PRIVMSG #streamer :#1\n"),
            Encoding.UTF8.GetBytes(":!v@v PRIVMSG #streamer :#1\n"),
            Encoding.UTF8.GetBytes("@badge :\n"),
            Encoding.UTF8.GetBytes(":\n"),
            Encoding.UTF8.GetBytes("\0\n"),
            Encoding.UTF8.GetBytes("\r\n"),
        ];
        // With 14 entries in turn, each is sent at least 714 times.
        for (int i = 0; i < 10_000; i++)
        {
            _server.SendBytes(hostile[i % hostile.Length]);
        }

        _server.Sync();
        Assert.Equal((0, 0), (_chat.ActivePoll!.VotesA, _chat.ActivePoll.VotesB));

        // The leading tags hold a "#" and semicolons of their own and are skipped to find the
        // sender and the text.
        _server.Send("@badge-info=;color=#FF0000 :fair!fair@fair.tmi.twitch.tv PRIVMSG #streamer :#2");
        _server.Sync();
        Assert.Equal((0, 1), (_chat.ActivePoll!.VotesA, _chat.ActivePoll.VotesB));
        Assert.Equal(TwitchManager.Status.Connected, _chat.Status);
    }

    /// <summary>
    /// Two ticks of 0.5 use up the poll of one second, which ends with its votes. A stopped poll
    /// reports no votes, and a second StopPoll still raises its event, with null.
    /// </summary>
    [Fact]
    public async Task A_poll_runs_its_timer_and_is_finished_with_its_votes_or_stopped_without_a_result()
    {
        await ConnectAndJoin();
        _chat.StartPoll("#1", "#2", 1f);
        _server.Send(":a!a@a PRIVMSG #streamer :#2");
        _server.Sync();
        _chat.Tick(0.5f);
        Assert.True(_chat.HavePollActive);
        _chat.Tick(0.5f);
        Assert.False(_chat.HavePollActive);

        _chat.StartPoll("#1", "#2", 1f);
        _chat.StopPoll();
        _chat.StopPoll();
        Assert.Equal(["connected", "finished 0:1", "stopped poll", "stopped none"], _events);
    }

    /// <summary>
    /// Used as the length of the filler text, so the prefix before it and the vote behind it push
    /// the line over the limit.
    /// </summary>
    private static int IrcLineReaderLimit => IrcLineReader.MAX_LINE_BYTES;

    /// <summary>
    /// Needs AnswerJoin left on. The server sends its confirmation before it records the JOIN line,
    /// so the PING from Sync travels behind the confirmation; once it is answered the join has been
    /// read, and the Tick makes the status Connected.
    /// </summary>
    private async Task ConnectAndJoin()
    {
        await _chat.Connect("streamer");
        _server.WaitForLine(l => l == "JOIN " + CHANNEL, "the join line");
        _server.Sync();
        _chat.Tick(FRAME);
        Assert.Equal(TwitchManager.Status.Connected, _chat.Status);
    }
}
