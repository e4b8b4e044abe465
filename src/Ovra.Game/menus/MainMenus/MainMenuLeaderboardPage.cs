/*
 * Drives the leaderboard page as a chain: entering starts a sign-in and selects the first tab,
 * selecting a tab starts a fetch, and the fetch ends in rows or a failure text. The fetch runs as
 * a step sequence that polls its tasks, and _fetch holds the latest one so that a tab change, the
 * switch or leaving the page can stop it first. _loginTask must be set before a tab is selected,
 * because the sequence waits on it. Row objects are kept and refilled between fetches.
 */
using System.Collections;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Leaderboard;
using Ovra.Localization;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>
/// The leaderboard page: one tab per board view, each showing up to nine rows, and on the around-the-player tabs
/// a switch to the top of the board and back. Entering signs the player in; a completed sign-in fetches again.
/// </summary>
public sealed class MainMenuLeaderboardPage : MainMenuPage
{
    public const int MAX_ROWS = 9;

    internal Template? _entryPrefab;
    internal Transform? _entryLayout;
    internal TabInformation[] _tabCategories = [];
    internal Label? _subHeaderText;
    internal SceneObject? _retrievingMesage;
    internal SceneObject? _failedMesage;
    internal Label? _failedMessageText;
    internal LocalizedString _failedStandardString = new("leaderboard_failed");
    internal LocalizedString _failedNetworkString = new("leaderboard_failed_network");
    internal LocalizedString _failedUserNotAuthenticatedString = new("leaderboard_not_signed_in");
    internal SceneObject? _globalModeButton;
    internal LocalizedString _globalModeHighscoreLocalizedString = new("leaderboard_show_top");
    internal LocalizedString _globalModeMyScoreLocalizedString = new("leaderboard_show_mine");
    internal Label? _globalModeButtonTextNormal;
    internal Label? _globalModeButtonTextBlack;

    /// <summary>
    /// Grows on demand and is never trimmed; row i shows entry i, and surplus rows stay inactive.
    /// </summary>
    private readonly List<LeaderboardUIEntry> _uiEntries = new();
    /// <summary>
    /// Entering the page or selecting a tab resets this to false, the around-the-player view.
    /// </summary>
    private bool _showingGlobalHighscore;
    private TabInformation? _currentTabInformation;
    /// <summary>
    /// Starts out completed, so a fetch begun before any page entry does not wait.
    /// </summary>
    private Task<bool> _loginTask = Task.FromResult(false);
    private StepSequence? _fetch;
    /// <summary>
    /// The page can be entered again without an exit when entry is forced; this flag keeps the
    /// handler from being added twice.
    /// </summary>
    private bool _subscribed;

    public IReadOnlyList<LeaderboardUIEntry> Rows => _uiEntries;

    public override void OnPageEnter(bool selectFirstButton)
    {
        base.OnPageEnter(selectFirstButton);
        _showingGlobalHighscore = false;
        SetSwitchLabels(_globalModeHighscoreLocalizedString);

        // Signing in first lets the first fetch wait for this entry's sign-in rather than an older one.
        _loginTask = LeaderboardManager.Login();
        if (_tabCategories.Length > 0)
        {
            SetTab(0);
        }

        if (!_subscribed)
        {
            LeaderboardManager.OnNewSignInCompleted += OnNewSignInCompleted;
            _subscribed = true;
        }
    }

    public override void OnPageExit()
    {
        base.OnPageExit();
        StopFetch();
        Unsubscribe();
    }

    /// <summary>
    /// The index must lie within _tabCategories. The old tab is deselected before the new one is
    /// selected, so choosing the current tab again leaves it selected.
    /// </summary>
    public void SetTab(int index)
    {
        _currentTabInformation?.Tab?.SetSelectedState(false);
        TabInformation tab = _tabCategories[index];
        _currentTabInformation = tab;
        tab.Tab?.SetSelectedState(true);
        if (_subHeaderText != null)
        {
            _subHeaderText.Text = tab.HeaderLocalizedString.Value;
        }

        _showingGlobalHighscore = false;
        SetSwitchLabels(_globalModeHighscoreLocalizedString);
        _globalModeButton?.SetActive(tab.LeaderboardType is LeaderboardType.GlobalAroundPlayer or LeaderboardType.WeeklyGlobalAroundPlayer);
        Display(tab.LeaderboardType);
    }

    public void ToggleGlobalOrAroundPlayerHighscore()
    {
        if (_currentTabInformation == null)
        {
            return;
        }

        StopFetch();
        _showingGlobalHighscore = !_showingGlobalHighscore;
        // Taken from the tab, whose type does not change with the switch. On the weekly tab the
        // first press fetches WeeklyGlobal and the second WeeklyGlobalAroundPlayer.
        bool weekly = _currentTabInformation.LeaderboardType == LeaderboardType.WeeklyGlobalAroundPlayer;
        if (_subHeaderText != null)
        {
            // The header names the board shown: the top of it, or the player's own neighbourhood.
            _subHeaderText.Text = (_showingGlobalHighscore ? _currentTabInformation.TopHeaderLocalizedString : _currentTabInformation.HeaderLocalizedString).Value;
        }

        if (_showingGlobalHighscore)
        {
            SetSwitchLabels(_globalModeMyScoreLocalizedString);
            StartFetch(weekly ? LeaderboardType.WeeklyGlobal : LeaderboardType.Global);
        }
        else
        {
            SetSwitchLabels(_globalModeHighscoreLocalizedString);
            StartFetch(weekly ? LeaderboardType.WeeklyGlobalAroundPlayer : LeaderboardType.GlobalAroundPlayer);
        }
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Display(LeaderboardType type)
    {
        StopFetch();
        if (type is LeaderboardType.Friends or LeaderboardType.WeeklyFriends && _startHoveredButton != null)
        {
            UIManager.Active?.SetCurrentHovered(_startHoveredButton, true);
        }

        StartFetch(type);
    }

    private void StartFetch(LeaderboardType type)
    {
        // On an inactive page nothing is fetched and the rows stay as they are.
        _fetch = IsActiveAndEnabled ? StartSteps(DisplayLeaderboard(type)) : null;
    }

    /// <summary>
    /// Ends only the steps that would display a result; the leaderboard request itself is not
    /// cancelled. Calling this before a new fetch keeps a late answer for the previous tab off the
    /// page.
    /// </summary>
    private void StopFetch()
    {
        StopSteps(_fetch);
        _fetch = null;
    }

    private IEnumerator DisplayLeaderboard(LeaderboardType type)
    {
        // Only the end of the sign-in matters here, not its outcome: after a failed one the fetch
        // still runs and its result decides the message. Rows from the previous view stay visible
        // during this wait.
        while (!_loginTask.IsCompleted)
        {
            yield return null;
        }

        foreach (LeaderboardUIEntry row in _uiEntries)
        {
            row.SceneObject.SetActive(false);
        }

        _retrievingMesage?.SetActive(true);
        _failedMesage?.SetActive(false);
        Task<LeaderboardInfo> fetch = LeaderboardManager.GetLeaderboard(MAX_ROWS, type, false);
        while (!fetch.IsCompleted)
        {
            yield return null;
        }

        _retrievingMesage?.SetActive(false);
        // Checked before Result is read, since reading Result of a failed task throws.
        if (LeaderboardInfo.IsShowable(fetch))
        {
            ShowRows(fetch.Result.LeaderboardEntries!);
            yield break;
        }

        if (LeaderboardInfo.SaysNotAuthenticated(fetch))
        {
            ShowFailure(_failedUserNotAuthenticatedString);
            yield break;
        }

        // Connectivity is asked only when the fetch gave neither rows nor a sign-in problem, to
        // choose between the two remaining messages. A check that itself fails counts as offline
        // and gives the network message.
        Task<bool> online = LeaderboardManager.IsOnline(true);
        while (!online.IsCompleted)
        {
            yield return null;
        }

        ShowFailure(online.IsCompletedSuccessfully && online.Result ? _failedStandardString : _failedNetworkString);
    }

    private void ShowRows(IReadOnlyList<LeaderboardEntry> entries)
    {
        // Adds just the missing rows: with 6 built and 9 entries, 3 are created. Without a
        // template the loop is skipped, and the second bound below limits output to the rows that
        // exist.
        while (_uiEntries.Count < entries.Count && _entryPrefab != null)
        {
            SceneObject row = _entryPrefab.Instantiate(_entryLayout);
            _uiEntries.Add(row.GetComponent<LeaderboardUIEntry>()
                ?? throw new InvalidOperationException("The leaderboard row template has no LeaderboardUIEntry."));
        }

        for (int i = 0; i < entries.Count && i < _uiEntries.Count; i++)
        {
            LeaderboardUIEntry row = _uiEntries[i];
            row.SceneObject.SetActive(true);
            // Even indexes (0, 2, 4) get the dark background, unless the entry is the player's
            // own; avatars are off on this page.
            row.Init(entries[i], i % 2 == 0, false);
        }
    }

    private void ShowFailure(LocalizedString reason)
    {
        _failedMesage?.SetActive(true);
        if (_failedMessageText != null)
        {
            _failedMessageText.Text = reason.Value;
        }
    }

    private void SetSwitchLabels(LocalizedString text)
    {
        string value = text.Value;
        if (_globalModeButtonTextNormal != null)
        {
            _globalModeButtonTextNormal.Text = value;
        }

        if (_globalModeButtonTextBlack != null)
        {
            _globalModeButtonTextBlack.Text = value;
        }
    }

    private void OnNewSignInCompleted()
    {
        if (_currentTabInformation != null)
        {
            // Reselecting the tab fetches again without a new sign-in and returns the switch to
            // the around-the-player view. Index must match the tab's place in _tabCategories, or
            // another tab would open.
            SetTab(_currentTabInformation.Index);
        }
    }

    /// <summary>
    /// Runs on page exit and on destruction; the flag makes the second call do nothing. The event
    /// is static, so a handler left on it would keep a destroyed page referenced and called.
    /// </summary>
    private void Unsubscribe()
    {
        if (_subscribed)
        {
            LeaderboardManager.OnNewSignInCompleted -= OnNewSignInCompleted;
            _subscribed = false;
        }
    }

    /// <summary>One tab: its button, the headers shown under the title (its own view, the top of the board), the board view and its position in the tab list.</summary>
    public sealed class TabInformation
    {
        public StationButton? Tab;
        public LocalizedString HeaderLocalizedString;

        /// <summary>The header while the switch shows the top of the board.</summary>
        public LocalizedString TopHeaderLocalizedString;
        public LeaderboardType LeaderboardType;
        public int Index;
    }
}
