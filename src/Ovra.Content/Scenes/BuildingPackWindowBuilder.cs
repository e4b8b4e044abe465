/*
 * Assembles the window's object tree in code and wires its parts into one
 * SelectBuildingPackWindow, which is also stored on the toolbar. Build keeps the root inactive
 * while Slot, Reroll, Bargain, Vote and the animation helpers each add a part, and activates it
 * last. The slots read the booths' textures, so the booths must be built first. The internal
 * helpers take their parent or frame as an argument and hold no state, so other windows can use
 * the same parts.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Photobooth;
using Ovra.UI.Animations;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;
using Ovra.UI.PackWindows;

namespace Ovra.Content.Scenes;

/// <summary>
/// The building-pack choice window: two pack slots with their names and the pictures of booths 0 and 1, the reroll
/// button, the bargain note and the viewer-vote display, over a dimmed screen.
/// </summary>
public static class BuildingPackWindowBuilder
{
    public const string WINDOW_NAME = "Building Pack Window";
    public const string SLOT_NAME = "Building Pack Slot ";
    public const string REROLL_NAME = "Building Pack Reroll Button";
    public const string TITLE_KEY = "building_pack_window_title";
    public const string BARGAIN_KEY = "building_pack_window_bargain";
    public const string VOTE_KEY = "building_pack_window_vote";
    public const int SORT_ORDER = 40;

    private const float SLOT_WIDTH = 260f;
    private const float SLOT_HEIGHT = 320f;
    private const float PICTURE_SIZE = 220f;
    /// <summary>
    /// This is both the time of the squeeze's narrowest key and the time of the event that switches
    /// the art, so the two move together. It must stay below the state's length of 0.3.
    /// </summary>
    private const float REROLL_SWITCH_TIME = 0.15f;
    private const float BARGAIN_MIN_FONT_SIZE = 12f;

    /// <summary>Builds the window under <paramref name="rootCanvas"/> and hands it to the toolbar, whose pack button opens it.</summary>
    public static SelectBuildingPackWindow Build(Transform rootCanvas, BuildingBarHighscore toolbar, MainPhotobooth booths)
    {
        // Both arguments are first used well into the build, so a null is caught here before a
        // partial window is left under the canvas.
        ArgumentNullException.ThrowIfNull(toolbar);
        ArgumentNullException.ThrowIfNull(booths);
        var canvas = InterfaceBuilder.ScaleWithInterface(InterfaceBuilder.HiddenCanvas(WINDOW_NAME, rootCanvas, SORT_ORDER));
        var root = canvas.SceneObject;
        root.SetActive(false);
        InterfaceBuilder.BlurredBackdrop(InterfaceBuilder.Stretched("Backdrop", root.Transform), InterfaceBuilder.BackdropColor, InterfaceBuilder.BACKDROP_BIOME_TINT);

        var frame = InterfaceBuilder.Child("Frame", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(620f, 470f), Vector2.Zero);
        InterfaceBuilder.Panel(frame, InterfaceBuilder.PanelColor).RaycastTarget = false;
        var title = InterfaceBuilder.Child("Title", frame.Transform, new Vector2(0.5f, 1f), new Vector2(560f, 44f), new Vector2(0f, -30f));
        InterfaceBuilder.Text(title, TITLE_KEY, 28f, InterfaceBuilder.LightTextColor);

        // The window component is added before its parts because the reroll animation below needs
        // a reference to it.
        var window = root.AddComponent<SelectBuildingPackWindow>();
        window.Canvas = canvas;
        // The HUD's rounded sprite is used if the atlas has it and is added otherwise, so this
        // window does not need the HUD to be built first.
        var rounded = SpriteAtlas.Default.Get(HudBuilder.ROUNDED_SPRITE) ?? SpriteAtlas.Default.AddRoundedRect(HudBuilder.ROUNDED_SPRITE, 48, 14f);
        var slots = new SelectBuildingPackWindow.BuildingPackButton[2];
        for (int i = 0; i < slots.Length; i++)
        {
            // The index decides the slot's side and also its booth, so booths must hold at least
            // two elements.
            slots[i] = Slot(frame.Transform, i, booths, rounded);
        }

        window.PackButtons = slots;
        window.RerollButton = Reroll(frame.Transform);
        window.BargainedInfoBox = Bargain(frame.Transform, new Vector2(1f, 0.5f), new Vector2(180f, 120f), new Vector2(110f, -60f));
        window.Twitch = Vote(frame.Transform);
        window.RerollAnimator = RerollAnimation(frame, window);
        // The resting scale equals the curve's first key, 0 here and 1 for hiding, so neither
        // animation begins with a jump. The appear curve overshoots to 1.05 before it settles at
        // 1. The component sits on the root but only the frame is scaled, so the backdrop keeps
        // its size.
        window.AppearGroup = Scale(root, frame.Transform, 0f, new Curve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.7f, 1.05f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)), 0.2f);
        window.HideGroup = Scale(root, frame.Transform, 1f, new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, -2f, -2f)), 0.15f);
        toolbar._buildingPackWindow = window;
        root.SetActive(true);
        return window;
    }

    private static SelectBuildingPackWindow.BuildingPackButton Slot(Transform frame, int index, MainPhotobooth booths, Sprite rounded)
    {
        // Slot 0 lies at -(130 + 15) = -145 and slot 1 at 145. With a width of 260 each, that
        // leaves a gap of 30 between them.
        float x = (index == 0 ? -1f : 1f) * (SLOT_WIDTH / 2f + 15f);
        var button = InterfaceBuilder.Button(SLOT_NAME + index, frame, new Vector2(0.5f, 0.5f), new Vector2(SLOT_WIDTH, SLOT_HEIGHT), new Vector2(x, -10f), string.Empty, null);
        button.Image!.Sprite = rounded;
        button.Image.Type = ImageType.Sliced;

        // The caption the button comes with is replaced by the pack's name.
        var caption = button.Transform.GetChild(0).SceneObject;
        // This relies on InterfaceBuilder.Button making the caption the button's first child; with
        // another child order the wrong object would be destroyed.
        SceneObject.Destroy(caption);
        // The offset of -110 - 14 = -124 puts the picture's top edge 14 units below the button's
        // top.
        var picture = InterfaceBuilder.Child("Picture", button.Transform, new Vector2(0.5f, 1f), new Vector2(PICTURE_SIZE, PICTURE_SIZE), new Vector2(0f, -PICTURE_SIZE / 2f - 14f));
        var image = picture.AddComponent<RawImage>();
        var texture = booths._photobooths[index]._boothTexture!;
        image.Texture = UiTexture.Rendered(texture, texture.Width, texture.Height, texture.Name);
        image.RaycastTarget = false;

        var name = InterfaceBuilder.Child("Name", button.Transform, new Vector2(0.5f, 0f), new Vector2(SLOT_WIDTH - 20f, 60f), new Vector2(0f, 44f));
        var nameText = InterfaceBuilder.PlainText(name, 24f, InterfaceBuilder.TextColor);
        nameText.RichTextEnabled = true;

        // The container and its label are returned together because the window needs the first to
        // show the share and the second to write it.
        var (percent, percentText) = VoteShare(button.Transform);
        return new SelectBuildingPackWindow.BuildingPackButton
        {
            Parent = button.SceneObject,
            NameText = nameText,
            Button = button,
            TwitchPercentContainer = percent,
            TwitchPercentText = percentText,
        };
    }

    private static RerollButton Reroll(Transform frame)
    {
        var button = InterfaceBuilder.Button(REROLL_NAME, frame, new Vector2(0.5f, 0f), new Vector2(200f, 46f), new Vector2(0f, 34f), "building_pack_window_reroll", null);
        InterfaceBuilder.FitCaption(button, 8f, 0f, 48f, 0f, 12f);
        // The badge is 40 wide and centred 24 in from the right edge, so it covers the strip from
        // 4 to 44 units inside the button.
        var count = InterfaceBuilder.Child("Reroll Count", button.Transform, new Vector2(1f, 0.5f), new Vector2(40f, 40f), new Vector2(-24f, 0f));
        InterfaceBuilder.Panel(count, ToolbarBuilder.BadgeColor).RaycastTarget = false;
        var text = InterfaceBuilder.PlainText(InterfaceBuilder.Stretched("Reroll Count Text", count.Transform), 22f, InterfaceBuilder.LightTextColor);
        var reroll = button.SceneObject.AddComponent<RerollButton>();
        reroll._button = button;
        reroll._numRerollsText = text;
        // The button is left hidden and nothing in this builder shows it again; that falls to the
        // code that uses the returned RerollButton.
        button.SceneObject.SetActive(false);
        return reroll;
    }

    /// <summary>
    /// The note that the second option is locked while a bargain is left, hidden until a window shows it. Each window
    /// places it where it has room; a long translation shrinks to stay inside the note.
    /// </summary>
    internal static BargainedInfoBox Bargain(Transform parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var box = InterfaceBuilder.Child("Bargain Note", parent, anchor, size, offset);
        InterfaceBuilder.Panel(box, InterfaceBuilder.ButtonHoverColor).RaycastTarget = false;
        var textObj = InterfaceBuilder.Stretched("Bargain Note Text", box.Transform);
        textObj.GetComponent<RectTransform>()!.StretchToParent(6f, 2f, 6f, 2f);
        var text = InterfaceBuilder.PlainText(textObj, 18f, InterfaceBuilder.TextColor);
        // The size the text was created with, 18, becomes the upper limit, so automatic sizing
        // moves only between 12 and 18 and never enlarges a short note.
        text.FontSizeMax = text.FontSize;
        text.FontSizeMin = BARGAIN_MIN_FONT_SIZE;
        text.AutoSize = true;
        var info = box.AddComponent<BargainedInfoBox>();
        info._descriptionLocalizedString = new LocalizedString(BARGAIN_KEY);
        info._descriptionText = text;
        // Both groups scale the box itself. This one swells to 1.12 and returns to 1, while the
        // next one ends at 0 and so leaves the note shrunk away.
        info._rerollAnimationGroup = Scale(box, box.Transform, 1f, new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.4f, 1.12f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)), 0.3f);
        info._lastbargainRerolledAway = Scale(box, box.Transform, 1f, new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, -2f, -2f)), 0.3f);
        box.SetActive(false);
        return info;
    }

    /// <summary>An option's vote share, a badge over the top of its button; hidden until a vote runs.</summary>
    internal static (SceneObject Container, Label Text) VoteShare(Transform button)
    {
        var percent = InterfaceBuilder.Child("Vote Share", button, new Vector2(0.5f, 1f), new Vector2(90f, 36f), new Vector2(0f, 22f));
        InterfaceBuilder.Panel(percent, InterfaceBuilder.ButtonSelectedColor).RaycastTarget = false;
        var percentText = InterfaceBuilder.PlainText(InterfaceBuilder.Stretched("Vote Share Text", percent.Transform), 22f, InterfaceBuilder.TextColor);
        percent.SetActive(false);
        return (percent, percentText);
    }

    /// <summary>The vote header inside the top of <paramref name="frame"/> and the timer banner just above it.</summary>
    internal static TwitchUI Vote(Transform frame, float headerY = -66f)
    {
        // The default offset of -66 places the header just under the title, which Build centres 30
        // below the frame's top. A window with another layout passes its own headerY.
        var header = InterfaceBuilder.Child("Vote Header", frame, new Vector2(0.5f, 1f), new Vector2(400f, 30f), new Vector2(0f, headerY));
        InterfaceBuilder.Text(header, VOTE_KEY, 20f, InterfaceBuilder.ButtonHoverColor);
        header.SetActive(false);
        // Centred 16 above the frame's top with a height of 24, the banner spans 4 to 28 units
        // above the frame.
        var banner = InterfaceBuilder.Child("Vote Timer", frame, new Vector2(0.5f, 1f), new Vector2(300f, 24f), new Vector2(0f, 16f));
        InterfaceBuilder.Panel(banner, HudBuilder.TrackColor).RaycastTarget = false;
        var bar = InterfaceBuilder.Stretched("Vote Timer Bar", banner.Transform);
        InterfaceBuilder.Panel(bar, InterfaceBuilder.ButtonSelectedColor).RaycastTarget = false;
        var timer = InterfaceBuilder.PlainText(InterfaceBuilder.Stretched("Vote Timer Text", banner.Transform), 18f, InterfaceBuilder.LightTextColor);
        banner.SetActive(false);
        // TimerBackground is the bar inside the banner, not the banner itself, so the bar can be
        // changed without touching the text or the track.
        return new TwitchUI { VoteHeader = header, TimerBanner = banner, Timer = timer, TimerBackground = bar.Transform };
    }

    /// <summary>The offer squeezes away and back; the new names and pictures come in at the narrowest point.</summary>
    private static UiAnimator RerollAnimation(SceneObject frame, SelectBuildingPackWindow window) =>
        RerollAnimation(frame, callback => callback._buildingPackWindow = window);

    /// <summary>The reroll squeeze on <paramref name="frame"/>, calling back the window that <paramref name="serve"/> sets.</summary>
    internal static UiAnimator RerollAnimation(SceneObject frame, Action<RerollArtSwitchCallback> serve)
    {
        var callback = frame.AddComponent<RerollArtSwitchCallback>();
        // The caller fills in whichever window reference its callback needs. This happens before
        // the event is registered, so the callback already has its window when the animation can
        // first run.
        serve(callback);
        var animator = frame.AddComponent<UiAnimator>();
        // The state is registered under the window class's own constant, which keeps the two names
        // the same. The frame goes from 1 to 0.85 at 0.15 and back to 1 at 0.3, the state's full
        // length.
        var state = new AnimatorState(SelectBuildingPackWindow.REROLL_STATE, 0.3f)
        {
            Scale = new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(REROLL_SWITCH_TIME, 0.85f, 0f, 0f), new Keyframe(0.3f, 1f, 0f, 0f)),
        };
        state.AddEvent(REROLL_SWITCH_TIME, callback.UpdateRerollArt);
        animator.AddState(state);
        // The animator is handed over switched off, so it must be enabled before the squeeze can
        // play.
        animator.Enabled = false;
        return animator;
    }

    /// <summary>
    /// The owner only carries the component, while the animated transform is the one scaled; they
    /// may be different objects, as with the window's root and its frame.
    /// </summary>
    private static AnimationGroup Scale(SceneObject owner, Transform animated, float restingScale, Curve curve, float duration)
    {
        var group = owner.AddComponent<AnimationGroup>();
        group.AnimationEntries =
        [
            new AnimationGroupEntry { TransformToAnimate = animated, CustomCurve = curve, Duration = duration, InitializationScale = restingScale },
        ];
        return group;
    }
}
