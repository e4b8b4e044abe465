/*
 * Assembles the score bar as a tree of scene objects and hands each element to a
 * GlobalAndPackScoringUI component, which the rest of the scene then drives. Build first writes
 * the sounds into the database's coin settings, next has BuildScoreBar create the tree, and last
 * registers the result under the settings' link so it can be found through that link. The
 * component and its animation groups sit on an outer holder that stays active, while the visible
 * bar and the chunk badge beneath it start switched off. Small helpers at the end set up the
 * labels, fills, curves and audio references.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Content.Loading;
using Ovra.Content.Sound;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Scores;
using Ovra.UI.Animations;
using Ovra.UI.Scoring;

namespace Ovra.Content.Scenes;

/// <summary>
/// The high-score game's heads-up display: the score bar (global score, pack progress with its previews, and the
/// chunk badge) at the top of the interface's root canvas, and the score coins' sounds from the synthesized bank.
/// </summary>
public static class HudBuilder
{
    public const string SCORE_BAR_NAME = "Score Bar";
    /// <summary>
    /// Sprite names double as keys into the shared default atlas, so another lookup with the same
    /// name gets the same sprite.
    /// </summary>
    public const string ROUNDED_SPRITE = "HudRounded";
    public const string ROUND_SPRITE = "HudRound";

    private static readonly Vector2 BarSize = new(560f, 88f);
    /// <summary>
    /// The pack column takes its width and its offset from this size, so widening the track also
    /// moves the column's left edge.
    /// </summary>
    private static readonly Vector2 TrackSize = new(280f, 16f);

    public static Color CoinColor => new(1f, 0.8f, 0.32f, 1f);

    public static Color TrackColor => new(0f, 0f, 0f, 0.45f);

    public static Color PreviewColor => new(1f, 0.92f, 0.7f, 0.85f);

    public static Color LossColor => new(0.9f, 0.3f, 0.25f, 1f);

    /// <summary>Builds the bar under <paramref name="rootCanvas"/>, registers it with the coins' link and gives the coins their sounds.</summary>
    public static GlobalAndPackScoringUI Build(Transform rootCanvas, AssetDatabase database, GameAudio audio)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(audio);
        // This is the database's own settings object, changed in place by the next call rather
        // than returned as a new one.
        var coins = database.GetSingle<ScoreCoinManagerSettings>();
        AssignCoinSounds(coins, audio);
        var bar = BuildScoreBar(rootCanvas, audio);
        bar.SceneObject.AddComponent<GameObjectLink>().Link = coins.GlobalAndPackScoreUILink;
        // Adding the component comes before its link is set, so the object is registered by hand
        // here; without a link the bar is still built and returned, only unregistered.
        coins.GlobalAndPackScoreUILink?.RegisterGameObject(bar.SceneObject);
        return bar;
    }

    /// <summary>A coin reaching or leaving the bar clinks; a placement sounds by its score, a bigger gain a little higher.</summary>
    public static void AssignCoinSounds(ScoreCoinManagerSettings settings, GameAudio audio)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(audio);
        settings.ScoreGainAudio = audio.CoinGain;
        settings.ScoreLoseAudio = audio.CoinLoss;
        settings.ScoreGainNegativeAudio = audio.PlaceBad;
        settings.ScoreGainZeroAudio = audio.PlaceNeutral;
        // A reference of its own, so that raising the pitch below leaves the shared PlaceGood
        // reference as it was. Both pitch values are equal, which leaves no random spread.
        var great = Reference(audio, "PlaceGreat", audio.World, SoundNames.PLACE_POSITIVE);
        great.RandomPitch = new Vector2(1.12f, 1.12f);
        settings.ScoreGainPositiveAudios = [new ScoreGainAudio { Amount = 10, AudioReference = audio.PlaceGood }, new ScoreGainAudio { Amount = 25, AudioReference = great }];
    }

    private static GlobalAndPackScoringUI BuildScoreBar(Transform rootCanvas, GameAudio audio)
    {
        // The atlas outlives a single build, so the sprites are looked up first and drawn only
        // when missing.
        var rounded = SpriteAtlas.Default.Get(ROUNDED_SPRITE) ?? SpriteAtlas.Default.AddRoundedRect(ROUNDED_SPRITE, 48, 14f);
        var round = SpriteAtlas.Default.Get(ROUND_SPRITE) ?? SpriteAtlas.Default.AddCircle(ROUND_SPRITE, 64);

        var holder = InterfaceBuilder.ScaledLayer(SCORE_BAR_NAME, rootCanvas);
        var ui = holder.AddComponent<GlobalAndPackScoringUI>();

        // Hidden until the score manager activates it for a high-score game.
        var panel = InterfaceBuilder.Child("Bar", holder.Transform, new Vector2(0.5f, 1f), BarSize, new Vector2(0f, -BarSize.Y / 2f - 12f));
        panel.SetActive(false);
        Sliced(InterfaceBuilder.Panel(panel, InterfaceBuilder.PanelColor), rounded);
        ui.Parent = panel;

        var coin = InterfaceBuilder.Child("Score Coin", panel.Transform, new Vector2(0f, 0.5f), new Vector2(48f, 48f), new Vector2(44f, 0f));
        InterfaceBuilder.Panel(coin, CoinColor).Sprite = round;
        ui.ScoreWheelEffectTarget = coin;

        var global = InterfaceBuilder.Child("Global Score", panel.Transform, new Vector2(0f, 0.5f), new Vector2(170f, 60f), new Vector2(165f, 0f));
        ui.GlobalScoreText = Number(global, 44f, Alignment.Left);

        // The offset is half the track plus a margin of 24: -280 / 2 - 24 = -164 from the bar's
        // right edge. Its two labels, each 120 wide, cover 0 to 120 and 160 to 280 of the column,
        // leaving 40 between them.
        var pack = InterfaceBuilder.Child("Pack", panel.Transform, new Vector2(1f, 0.5f), new Vector2(TrackSize.X, 64f), new Vector2(-TrackSize.X / 2f - 24f, 0f));
        var current = InterfaceBuilder.Child("Current Pack Score", pack.Transform, new Vector2(0f, 1f), new Vector2(120f, 30f), new Vector2(60f, -16f));
        ui.CurrentPackScoreText = Number(current, 24f, Alignment.Left);
        var target = InterfaceBuilder.Child("Target Pack Score", pack.Transform, new Vector2(1f, 1f), new Vector2(120f, 30f), new Vector2(-60f, -16f));
        ui.TargetPackScoreText = Number(target, 24f, Alignment.Right);
        var track = InterfaceBuilder.Child("Pack Track", pack.Transform, new Vector2(0.5f, 0f), TrackSize, new Vector2(0f, 16f));
        Sliced(InterfaceBuilder.Panel(track, TrackColor), rounded);
        // Later siblings draw on top, so the order matters: the score fill covers the preview,
        // which shows only where it reaches further, and both cover the loss fill.
        ui.PreviewFillNegative = Fill("Preview Fill Negative", track.Transform, LossColor);
        ui.PreviewFill = Fill("Preview Fill", track.Transform, PreviewColor);
        ui.ScoreFill = Fill("Score Fill", track.Transform, InterfaceBuilder.ButtonSelectedColor);

        // Centred 34 below the bar's bottom edge and 48 high, the badge hangs from 10 to 58
        // beneath it. Being a child of the bar, it is hidden with it.
        var badge = InterfaceBuilder.Child("Score Chunk", panel.Transform, new Vector2(0.5f, 0f), new Vector2(150f, 48f), new Vector2(0f, -34f));
        badge.SetActive(false);
        Sliced(InterfaceBuilder.Panel(badge, InterfaceBuilder.ButtonSelectedColor), rounded);
        var icon = InterfaceBuilder.Child("Score Chunk Icon", badge.Transform, new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(28f, 0f));
        ui.ScoreChunkIcon = icon.AddComponent<Image>();
        ui.ScoreChunkIcon.RaycastTarget = false;
        var chunkText = InterfaceBuilder.Child("Score Chunk Text", badge.Transform, new Vector2(1f, 0.5f), new Vector2(96f, 44f), new Vector2(-56f, 0f));
        ui.ScoreChunkText = InterfaceBuilder.PlainText(chunkText, 30f, InterfaceBuilder.TextColor);
        ui.ScoreChunkObject = badge;

        // Each resting scale equals its curve's first key, so an animation starts without a jump.
        // The badge appears from 0, overshoots to 1.12 at 0.7 × 0.3 = 0.21 seconds and settles at
        // 1; hiding swells to 1.1 before shrinking to 0. The last group scales the badge's text
        // rather than the badge, so a bump can overlap the other two.
        ui.ScoreUpdatedAnimationGroup = Group(holder, global.Transform, 1f, Bump(1.18f), 0.25f);
        ui.ScoreChunkShowAnimationGroup = Group(holder, badge.Transform, 0f, new Curve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.7f, 1.12f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)), 0.3f);
        ui.ScoreChunkHideAnimationGroup = Group(holder, badge.Transform, 1f, new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.3f, 1.1f, 0f, 0f), new Keyframe(1f, 0f, -3f, -3f)), 0.25f);
        ui.ScoreChunkScoreBumpAnimationGroup = Group(holder, chunkText.Transform, 1f, Bump(1.25f), 0.12f);

        ui.DesiredScoreChunkAnimationTime = 1.5f;
        ui.DelayBeforeChunkScoreCountdown = 0.3f;
        ui.DelayBeforeHidingScoreChunk = 0.4f;
        ui.DelayBetweenQueuedScoreChunks = 0.2f;
        ui.ScoreWheelAudio = audio.ScoreLoop;
        ui.ScoreWheelAudioStop = Reference(audio, "ScoreChunkEnd", audio.Interface, SoundNames.MENU_SELECT);
        ui.ScoreChunkSpawnAudio = Reference(audio, "ScoreChunkSpawn", audio.Interface, SoundNames.PACK_SELECTED);
        // Comes last, once the labels, fills and animation groups are assigned, so the bar starts
        // from zero scores.
        ui.UpdateScore(0, 0, 0, false);
        return ui;
    }

    /// <summary>
    /// PlainText switches wrapping on, so it is turned off afterwards to keep a long score on one
    /// line.
    /// </summary>
    private static Label Number(SceneObject obj, float size, Alignment alignment)
    {
        var label = InterfaceBuilder.PlainText(obj, size, InterfaceBuilder.LightTextColor, alignment);
        label.WordWrap = false;
        return label;
    }

    /// <summary>
    /// Starts empty and grows sideways with FillAmount, so progress changes without resizing the
    /// rectangle.
    /// </summary>
    private static Image Fill(string name, Transform track, Color color)
    {
        var image = InterfaceBuilder.Panel(InterfaceBuilder.Stretched(name, track), color);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        image.RaycastTarget = false;
        return image;
    }

    private static void Sliced(Image image, Sprite sprite)
    {
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
    }

    /// <summary>
    /// Begins and ends at 1 with flat tangents, so the element returns to its own size; the peak
    /// falls at 35% of the duration, about 0.09 seconds into a 0.25 second bump.
    /// </summary>
    private static Curve Bump(float peak) => new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.35f, peak, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>
    /// The owner carries the component and the animated transform only receives the scale, so a
    /// group can belong to the active holder while its target is switched off.
    /// </summary>
    private static AnimationGroup Group(SceneObject owner, Transform animated, float restingScale, Curve curve, float duration)
    {
        var group = owner.AddComponent<AnimationGroup>();
        group.AnimationEntries =
        [
            new AnimationGroupEntry { TransformToAnimate = animated, CustomCurve = curve, Duration = duration, InitializationScale = restingScale },
        ];
        return group;
    }

    /// <summary>
    /// Looks the clip up in the bank at build time and makes a new reference per call, with that
    /// one clip as its only choice.
    /// </summary>
    private static AudioReference Reference(GameAudio audio, string name, Engine.Audio.AudioMixerGroup group, string clip) =>
        new() { Name = name, MixerGroup = group, AudioClips = [audio.Bank.Get(clip)] };
}
