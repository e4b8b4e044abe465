/*
 * Fills one leaderboard row from an entry: Init picks the background and text style by whether the
 * row is the player's own, writes the labels, then shows or hides the island and avatar parts.
 * Scene references left unset are skipped, so a row template may omit any of them. The leaderboard
 * page calls Init again on rows it already built, so each call must overwrite what the previous
 * entry left visible.
 */
using System.Globalization;
using System.Numerics;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Leaderboard;

namespace Ovra.UI.MainMenus;

/// <summary>One row of the leaderboard page. Names come from the board, so they are shown literally, never as markup.</summary>
public sealed class LeaderboardUIEntry : Component
{
    internal SceneObject? _lightBackground;
    internal SceneObject? _darkBackground;
    internal SceneObject? _myScoreBackground;
    internal Label? _rankText;
    internal Label? _nameText;
    internal Label? _scoreText;
    internal Label? _islandText;
    internal SceneObject? _islandContainer;
    internal RawImage? _avatarImage;
    internal string _normalStyle = "Normal";
    internal string _myScoreStyle = "Black";

    public void Init(LeaderboardEntry entry, bool darkBackground, bool displayAvatar)
    {
        SetBackground(darkBackground, entry.IsMyScore);
        string style = entry.IsMyScore ? _myScoreStyle : _normalStyle;
        // The offset is added to the number before it becomes text. The invariant culture keeps
        // digits and sign independent of the system's regional settings.
        SetText(_rankText, "#" + (entry.Position + LeaderboardManager.RankDisplayOffset).ToString(CultureInfo.InvariantCulture), style);
        SetText(_nameText, RichText.Escape(entry.DisplayName ?? string.Empty), style);
        SetText(_scoreText, entry.Score.ToString(CultureInfo.InvariantCulture), style);
        SetText(_islandText, entry.Island.ToString(CultureInfo.InvariantCulture), style);
        // Zero or a negative island hides the container, although its label has already been
        // written.
        _islandContainer?.SetActive(entry.Island > 0);
        if (_avatarImage != null)
        {
            _avatarImage.SceneObject.SetActive(displayAvatar);
            if (displayAvatar)
            {
                _avatarImage.Texture = entry.AvatarTexture;
                // A Y scale of -1 mirrors the picture top to bottom; writing 1 otherwise undoes
                // the flip of an earlier entry in this row.
                _avatarImage.Transform.LocalScale = new Vector3(1f, entry.FlipAvatarVertically ? -1f : 1f, 1f);
            }
        }
    }

    /// <summary>The player's own row shows only the my-score background; others the dark or the light one.</summary>
    public void SetBackground(bool darkBackground, bool isMyScore)
    {
        _myScoreBackground?.SetActive(isMyScore);
        _darkBackground?.SetActive(!isMyScore && darkBackground);
        _lightBackground?.SetActive(!isMyScore && !darkBackground);
    }

    private static void SetText(Label? label, string text, string style)
    {
        if (label != null)
        {
            label.Text = text;
            label.TextStyle = style;
        }
    }
}
