using Ovra.Audio;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.Animations;

namespace Ovra.UI.Scoring;

/// <summary>One pip on the island ring: a boon pack still to be earned, turned about the ring's centre to where it unlocks.</summary>
public sealed class BurnCardMarker : Component
{
    public SceneObject? Parent { get; set; }

    public SceneObject? IconObject { get; set; }

    public Image? Icon { get; set; }

    public AnimationGroup? SmallIconSpawnAnimation { get; set; }

    public AudioReference? SpawnAudio { get; set; }

    public Sprite? NormalIcon { get; set; }

    public Sprite? StellarIcon { get; set; }

    /// <summary>The effect object the pool made for this pip.</summary>
    public AnimationGroup? PipSpawnAnimation { get; set; }

    public bool IsStellar { get; private set; }

    public void SetMarkerIcon(bool isStellar)
    {
        IsStellar = isStellar;
        if (Icon != null)
        {
            Icon.Sprite = isStellar ? StellarIcon : NormalIcon;
        }
    }
}
