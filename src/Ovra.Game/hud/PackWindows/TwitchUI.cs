using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.PackWindows;

/// <summary>A pick window's vote display: the vote header, the timer banner, the seconds left and the bar that shows the share of time left.</summary>
public sealed class TwitchUI
{
    public SceneObject? VoteHeader { get; set; }

    public SceneObject? TimerBanner { get; set; }

    public Label? Timer { get; set; }

    public Transform? TimerBackground { get; set; }
}
