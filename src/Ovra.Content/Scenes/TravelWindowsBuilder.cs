/*
 * Builds in code the windows that come up between islands and at the end of the game. Build reads
 * the level generation settings and hands each window builder its link from there; the builder
 * creates a hidden canvas, adds the window component, fills its fields with texts, buttons and
 * sounds, and leaves the last steps to Finish. Canvases stay inactive while they are being filled
 * and are switched on at the end. Preview images are booth textures picked by index, so windows
 * that use the same index show the same booth. The game-complete window has no link and is
 * returned to the caller instead.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Content.Loading;
using Ovra.Content.Sound;
using Ovra.Content.Templates;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Photobooth;
using Ovra.UI.General;
using Ovra.UI.IslandTransitions;

namespace Ovra.Content.Scenes;

/// <summary>
/// The windows between islands, above the loading screen: the facade reward, the island bonus tally, the choice
/// of the next island with its previews and rewards, and the game-complete window with the credits.
/// </summary>
public static class TravelWindowsBuilder
{
    public const string NEXT_ISLAND_WINDOW_NAME = "Next Island Window";
    public const string FACADE_WINDOW_NAME = "Facade Rewards Window";
    public const string BONUS_WINDOW_NAME = "Island Bonus Window";
    public const string GAME_COMPLETE_WINDOW_NAME = "Game Complete Window";
    /// <summary>
    /// Ends in a space because Candidate appends the number counted from one, giving "Next Island
    /// 1" and "Next Island 2".
    /// </summary>
    public const string CANDIDATE_NAME = "Next Island ";
    public const string FACADE_CONTINUE_NAME = "Facade Continue";
    public const string REWARD_CONTINUE_NAME = "Final Reward Continue";
    public const string CREDITS_CONTINUE_NAME = "Credits Continue";

    /// <summary>One building header and preview per unlock: at least as many as the largest unlock batch holds.</summary>
    public const int FACADE_HEADERS = 4;

    /// <summary>The island preview templates, one per island type for any biome; the first is the fallback.</summary>
    public static readonly (IslandPropertiesType Type, string Template)[] IslandBooths =
    [
        (IslandPropertiesType.None, "IslandBooth_Plain"),
        (IslandPropertiesType.WaterHeavy, "IslandBooth_WaterHeavy"),
        (IslandPropertiesType.Vertical, "IslandBooth_Vertical"),
        (IslandPropertiesType.Ancient, "IslandBooth_Ancient"),
        (IslandPropertiesType.Verdant, "IslandBooth_Verdant"),
        (IslandPropertiesType.Precipitous, "IslandBooth_Precipitous"),
        (IslandPropertiesType.Submerge, "IslandBooth_Submerge"),
    ];

    /// <summary>The credits, top to bottom: the game's own name, what it is made with and the libraries it uses.</summary>
    public static readonly string[] CreditsKeys = ["credits_title", "credits_made_with", "credits_libraries_header", "credits_libraries", "credits_thanks"];

    /// <summary>
    /// Shared by the four canvases here, and above the 20 and 19 that TutorialBuilder gives its
    /// canvases, so these windows cover the tutorial.
    /// </summary>
    private const int WINDOW_SORT_ORDER = 200;
    /// <summary>
    /// Also sets the column spacing in the facade window, so a larger preview widens that whole
    /// row.
    /// </summary>
    private const float PREVIEW_SIZE = 180f;
    /// <summary>
    /// Sets both the height of a credits line and the step from one line to the next, and the
    /// scrolled height is a multiple of it.
    /// </summary>
    private const float CREDITS_LINE_HEIGHT = 90f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Opaque, so the heads-up display behind a window does not show through it.</summary>
    public static Color WindowColor => new(0.08f, 0.14f, 0.19f, 1f);

    /// <summary>
    /// Needs a database that holds the level generation settings and a booth whose textures already
    /// exist, because Picture looks at them once, during this call. Three windows are reached later
    /// through their links; the fourth is the return value.
    /// </summary>
    public static GameCompleteWindow Build(Transform rootCanvas, AssetDatabase database, MainPhotobooth booth, GameAudio audio)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(booth);
        var settings = database.GetSingle<LevelGenerationManagerSettings>();
        // Stored on the settings object, since the travel sound belongs to none of the windows
        // built below.
        settings.TravelToNextIsland = Reference(audio, "TravelToNextIsland", SoundNames.PAGE_EXIT);
        BuildFacadeWindow(rootCanvas, booth, audio, settings.FacadeRewardsWindowLink);
        BuildBonusWindow(rootCanvas, audio, settings.IslandBonusWindowLink);
        BuildNextIslandWindow(rootCanvas, database, booth, audio, settings.NextIslandWindowLink);
        return BuildGameCompleteWindow(rootCanvas, booth, audio);
    }

    /// <summary>
    /// Builds one picture and one header per column with the same index, so header 2 names whatever
    /// booth 2 shows. The headers are created without text from here; only the title and the button
    /// carry text keys.
    /// </summary>
    private static void BuildFacadeWindow(Transform parent, MainPhotobooth booth, GameAudio audio, ScriptableGameObjectLink? link)
    {
        var (canvas, window) = Window(FACADE_WINDOW_NAME, parent, new Vector2(900f, 520f));
        var facades = AddWindow<FacadeRewardsWindow>(canvas);
        facades.CanvasGroup = canvas.SceneObject.AddComponent<CanvasGroup>();
        InterfaceBuilder.Text(InterfaceBuilder.Child("Title", window.Transform, new Vector2(0.5f, 1f), new Vector2(800f, 60f), new Vector2(0f, -44f)), "facade_window_title", 36f, InterfaceBuilder.ButtonSelectedColor);
        facades.UnlockText = InterfaceBuilder.PlainText(InterfaceBuilder.Child("Unlock Text", window.Transform, new Vector2(0.5f, 1f), new Vector2(800f, 60f), new Vector2(0f, -100f)), 24f, InterfaceBuilder.LightTextColor);
        var headers = new Label[FACADE_HEADERS];
        for (var i = 0; i < FACADE_HEADERS; i++)
        {
            // Centres the row on the panel. With four columns and a step of 180 + 20 = 200, the
            // offsets are -300, -100, 100 and 300, and the outer edges lie at 390 of the panel's
            // 450 half width. The division must stay in floating point: 3 / 2 in integers gives 1
            // and would push the row to the right.
            var x = (i - ((FACADE_HEADERS - 1) / 2f)) * (PREVIEW_SIZE + 20f);
            Picture(window.Transform, booth, i, new Vector2(x, 10f), PREVIEW_SIZE);
            // The picture's lower edge is at 10 - 90 = -80 and the header's upper edge at -104 +
            // 20 = -84, which leaves 4 units between them. The header is made even when Picture
            // adds nothing for this index.
            headers[i] = InterfaceBuilder.PlainText(InterfaceBuilder.Child("Building Header " + i, window.Transform, Centre, new Vector2(PREVIEW_SIZE, 40f), new Vector2(x, -104f)), 22f, InterfaceBuilder.LightTextColor);
        }

        facades.BuildingHeaders = headers;
        // The handler is bound to the component, so the window must have been added before the
        // button is created.
        facades.RewardContinueButton = InterfaceBuilder.Button(FACADE_CONTINUE_NAME, window.Transform, new Vector2(0.5f, 0f), new Vector2(240f, 56f), new Vector2(0f, 50f), "window_continue", facades.OnRewardButtonPressed);
        facades.AppearAudio = Reference(audio, "FacadeAppear", SoundNames.TUTORIAL_OPEN);
        facades.ClaimAudio = Reference(audio, "FacadeClaim", SoundNames.PACK_SELECTED);
        Finish(canvas, link);
    }

    /// <summary>
    /// Does not go through Window, because the tally has a plain translucent overlay in place of
    /// the blurred shade and the centred panel. Overlay, island number, score panel and bonus text
    /// each get a canvas group of their own, so each can fade separately.
    /// </summary>
    private static void BuildBonusWindow(Transform parent, GameAudio audio, ScriptableGameObjectLink? link)
    {
        var canvas = InterfaceBuilder.ScaleWithInterface(InterfaceBuilder.HiddenCanvas(BONUS_WINDOW_NAME, parent, WINDOW_SORT_ORDER));
        // Inactive before the window component is added, as in Window, so that it does not go live
        // with empty fields.
        canvas.SceneObject.SetActive(false);
        var bonus = AddWindow<IslandBonusWindow>(canvas);
        var overlay = InterfaceBuilder.Stretched("Overlay", canvas.Transform);
        InterfaceBuilder.Panel(overlay, new Color(0.05f, 0.08f, 0.12f, 0.7f));
        bonus.OverlayCanvasGroup = overlay.AddComponent<CanvasGroup>();

        // Placed from the centre with the tally, just above the tally panel, so the number stays clear of it at any window shape.
        var number = InterfaceBuilder.Child("Island Number", canvas.Transform, Centre, new Vector2(400f, 140f), new Vector2(0f, 205f));
        // The number's lower edge is at 205 - 70 = 135 and the tally's upper edge at 130 with the
        // container at zero. A change to either height has to keep that order.
        bonus.IslandNumberCanvasGroup = number.AddComponent<CanvasGroup>();
        InterfaceBuilder.Text(InterfaceBuilder.Child("Island Label", number.Transform, new Vector2(0.5f, 1f), new Vector2(400f, 40f), new Vector2(0f, -20f)), "bonus_window_island", 26f, InterfaceBuilder.LightTextColor);
        bonus.IslandNumberText = InterfaceBuilder.PlainText(InterfaceBuilder.Child("Number", number.Transform, new Vector2(0.5f, 0f), new Vector2(400f, 100f), new Vector2(0f, 50f)), 80f, InterfaceBuilder.ButtonSelectedColor);

        var container = InterfaceBuilder.Child("Bonus Container", canvas.Transform, Centre, new Vector2(600f, 260f), Vector2.Zero);
        bonus.UiContainer = container;
        // The container is built at zero, halfway between these two positions, which lie 80 units
        // apart.
        bonus.CollapsedPosition = new Vector3(0f, 40f, 0f);
        bonus.ExpandedPosition = new Vector3(0f, -40f, 0f);
        var scores = InterfaceBuilder.Child("Bonus Scores", container.Transform, Centre, new Vector2(600f, 260f), Vector2.Zero);
        // The panel is only a background, so it must not catch the pointer.
        InterfaceBuilder.Panel(scores, InterfaceBuilder.PanelColor).RaycastTarget = false;
        bonus.BonusScoresCanvasGroup = scores.AddComponent<CanvasGroup>();
        var global = InterfaceBuilder.Child("Global Score", scores.Transform, new Vector2(0.5f, 1f), new Vector2(400f, 70f), new Vector2(0f, -50f));
        bonus.GlobalScoreContainer = global;
        // Read back from the placed transform, not typed again, so it follows any change to the
        // offset above. It has to come after the child is created.
        bonus.GlobalScoreOriginPosition = global.Transform.LocalPosition;
        bonus.GlobalScoreText = InterfaceBuilder.PlainText(global, 52f, InterfaceBuilder.LightTextColor);
        // Covers 15 to 145 units from the bottom of the 260 unit panel, while the global score
        // starts at 175, so the two stay 30 units apart.
        var text = InterfaceBuilder.Child("Bonus Text", scores.Transform, new Vector2(0.5f, 0f), new Vector2(560f, 130f), new Vector2(0f, 80f));
        bonus.BonusTextContainer = text;
        bonus.BonusTextContainerCanvasGroup = text.AddComponent<CanvasGroup>();
        bonus.BonusHeaderText = InterfaceBuilder.PlainText(InterfaceBuilder.Child("Bonus Header", text.Transform, new Vector2(0.5f, 1f), new Vector2(560f, 50f), new Vector2(0f, -28f)), 28f, InterfaceBuilder.LightTextColor);
        bonus.BonusScoreText = InterfaceBuilder.PlainText(InterfaceBuilder.Child("Bonus Score", text.Transform, new Vector2(0.5f, 0f), new Vector2(560f, 60f), new Vector2(0f, 34f)), 40f, InterfaceBuilder.ButtonSelectedColor);

        bonus.BonusOpen = Reference(audio, "BonusOpen", SoundNames.TUTORIAL_OPEN);
        bonus.BonusClose = Reference(audio, "BonusClose", SoundNames.TUTORIAL_CLOSE);
        bonus.CurrentIslandAudio = Reference(audio, "BonusIsland", SoundNames.MENU_SELECT);
        // Uses the coin sound that the game audio already holds, where the other sounds here get a
        // new reference.
        bonus.BonusScoreAudio = audio.CoinGain;
        bonus.NextIslandAudio = Reference(audio, "BonusNextIsland", SoundNames.RANK_UP);
        Finish(canvas, link);
    }

    /// <summary>
    /// Builds two candidate cards side by side, with the title above and the vote, bargain and
    /// reroll parts around them. The island templates are handed over as data, to be picked by
    /// island type, while the card images come from the booth textures.
    /// </summary>
    private static void BuildNextIslandWindow(Transform parent, AssetDatabase database, MainPhotobooth booth, GameAudio audio, ScriptableGameObjectLink? link)
    {
        var (canvas, window) = Window(NEXT_ISLAND_WINDOW_NAME, parent, new Vector2(1000f, 600f));
        var next = AddWindow<NextIslandWindow>(canvas);
        next.CanvasGroup = canvas.SceneObject.AddComponent<CanvasGroup>();
        InterfaceBuilder.Text(InterfaceBuilder.Child("Title", window.Transform, new Vector2(0.5f, 1f), new Vector2(900f, 60f), new Vector2(0f, -44f)), "next_island_title", 36f, InterfaceBuilder.ButtonSelectedColor);
        // Keeps the order of the table, whose first entry is the fallback. A missing template
        // still adds its entry, with a null template, so the island type stays listed.
        foreach (var (type, template) in IslandBooths)
        {
            next.BoothIslands.Add(new IslandBoothData(type, BiomeType.None, Template(database, template)));
        }

        var buttons = new RewardButton[2];
        for (var i = 0; i < buttons.Length; i++)
        {
            // A copy per pass is needed because a lambda captures the loop variable itself.
            // Without it both cards would report 2, the value of i after the loop, instead of 0
            // and 1.
            var index = i;
            // The centres are at -0.5 * 470 = -235 and 0.5 * 470 = 235. Cards 440 wide then leave
            // a gap of 30 in the middle and end at 455 of the panel's 500 half width.
            buttons[i] = Candidate(window.Transform, booth, i, new Vector2((i - 0.5f) * 470f, -20f), () => next.OnRewardSelected(index));
        }

        // Done after the loop because each button refers to the other. Candidate sets Button on
        // each card it returns, so neither is null here.
        buttons[0].Button!.RightNeighbour = buttons[1].Button;
        buttons[1].Button!.LeftNeighbour = buttons[0].Button;
        next.RewardButtons = buttons;
        next.Twitch = BuildingPackWindowBuilder.Vote(window.Transform, -86f);
        // Under the locked second candidate, beside the reroll button and its count.
        next.BargainedInfoBox = BuildingPackWindowBuilder.Bargain(window.Transform, new Vector2(0.5f, 0f), new Vector2(330f, 46f), new Vector2(325f, 36f));
        // The lambda gives the animation's callback this window, so the component must already
        // exist.
        next.RerollAnimator = BuildingPackWindowBuilder.RerollAnimation(window, callback => callback._nextIslandWindow = next);
        var reroll = InterfaceBuilder.Button("Next Island Reroll", window.Transform, new Vector2(0.5f, 0f), new Vector2(200f, 48f), new Vector2(0f, 36f), "next_island_reroll", next.OnRerollPressed);
        next.RerollButton = reroll;
        // A child of the reroll button, so it appears and disappears together with it.
        next.RerollCountText = InterfaceBuilder.PlainText(InterfaceBuilder.Child("Reroll Count", reroll.Transform, new Vector2(1f, 0.5f), new Vector2(40f, 40f), new Vector2(30f, 0f)), 24f, InterfaceBuilder.LightTextColor);
        // Starts hidden, and something else has to activate the button before a reroll can be
        // pressed.
        reroll.SceneObject.SetActive(false);
        next.RerollAudio = Reference(audio, "NextIslandReroll", SoundNames.TOGGLE_MODE);
        Finish(canvas, link);
    }

    /// <summary>
    /// Assembles one card and returns the record of its parts that the window works with. The
    /// index, counted from zero, picks both preview textures; the object's name counts from one.
    /// </summary>
    private static RewardButton Candidate(Transform parent, MainPhotobooth booth, int index, Vector2 offset, Action onClick)
    {
        var obj = new SceneObject(CANDIDATE_NAME + (index + 1));
        // Stays inactive until its parts are in place; the last step before returning switches it
        // on, though it remains unseen while the canvas above it is inactive.
        obj.SetActive(false);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().SetAnchor(Centre, new Vector2(440f, 440f), offset);
        var image = InterfaceBuilder.Panel(obj, InterfaceBuilder.ButtonColor);
        var button = obj.AddComponent<StationButtonColorTint>();
        button.Image = image;
        button.Normal = InterfaceBuilder.ButtonColor;
        button.Hover = InterfaceBuilder.ButtonHoverColor;
        // Same colour as Selected, so pointing at the chosen card does not change its tint.
        button.HoverSelected = InterfaceBuilder.ButtonSelectedColor;
        button.Selected = InterfaceBuilder.ButtonSelectedColor;
        button.Disabled = InterfaceBuilder.ButtonDisabledColor;
        button.OnClick.AddListener(onClick);
        var t = obj.Transform;
        var reward = new RewardButton
        {
            Button = button,
            IslandHeaderText = InterfaceBuilder.PlainText(InterfaceBuilder.Child("Island Header", t, new Vector2(0.5f, 1f), new Vector2(400f, 40f), new Vector2(0f, -26f)), 28f, InterfaceBuilder.TextColor),
            IslandDescText = InterfaceBuilder.PlainText(InterfaceBuilder.Child("Island Description", t, new Vector2(0.5f, 1f), new Vector2(400f, 50f), new Vector2(0f, -66f)), 18f, InterfaceBuilder.TextColor),
            PackHeaderText = InterfaceBuilder.PlainText(InterfaceBuilder.Child("Pack Header", t, new Vector2(0.5f, 0f), new Vector2(240f, 36f), new Vector2(60f, 90f)), 22f, InterfaceBuilder.TextColor),
            PackDescText = InterfaceBuilder.PlainText(InterfaceBuilder.Child("Pack Description", t, new Vector2(0.5f, 0f), new Vector2(240f, 60f), new Vector2(60f, 46f)), 16f, InterfaceBuilder.TextColor),
        };
        var property = InterfaceBuilder.Child("Property Icon", t, new Vector2(1f, 1f), new Vector2(40f, 40f), new Vector2(-30f, -30f));
        // The image and its object are kept separately: one takes the sprite, the other is
        // switched on and off. The icon starts hidden, since an island may have no special
        // property.
        reward.IslandPropertyIcon = property.AddComponent<Image>();
        reward.IslandPropertyIcon.RaycastTarget = false;
        reward.IslandPropertyIconContainer = property;
        property.SetActive(false);
        // Candidates 0 and 1 show their islands from booths 0 and 1.
        Picture(t, booth, index, new Vector2(0f, 40f), PREVIEW_SIZE);
        // Reward previews use the booths that start at REWARD_BOOTH_OFFSET, so they cannot share a
        // texture with the island previews as long as the offset is at least the number of cards.
        // The image ends at -130 + 55 = -75, clear of the pack texts, which begin at 60 - 120 =
        // -60.
        Picture(t, booth, index + NextIslandWindow.REWARD_BOOTH_OFFSET, new Vector2(-130f, -150f), 110f);
        // Sits as a badge on the lower left corner of the reward picture. It starts hidden, and
        // the parent is stored so that the number and its object can be shown together.
        var amount = InterfaceBuilder.Child("Card Amount", t, new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(40f, 40f));
        reward.BurnCardAmountText = InterfaceBuilder.PlainText(amount, 24f, InterfaceBuilder.TextColor);
        reward.BurnCardAmountParent = amount;
        amount.SetActive(false);
        (reward.TwitchPercentContainer, reward.TwitchPercentText) = BuildingPackWindowBuilder.VoteShare(t);
        obj.SetActive(true);
        return reward;
    }

    /// <summary>
    /// Puts two panels on one canvas, the final reward and the credits. Both start inactive over a
    /// common shade, so the window component decides which one is visible. No link is involved, so
    /// this method activates the canvas itself and does not call Finish.
    /// </summary>
    private static GameCompleteWindow BuildGameCompleteWindow(Transform parent, MainPhotobooth booth, GameAudio audio)
    {
        var canvas = InterfaceBuilder.ScaleWithInterface(InterfaceBuilder.HiddenCanvas(GAME_COMPLETE_WINDOW_NAME, parent, WINDOW_SORT_ORDER));
        canvas.SceneObject.SetActive(false);
        var complete = AddWindow<GameCompleteWindow>(canvas);
        var shade = InterfaceBuilder.Stretched("Shade", canvas.Transform);
        InterfaceBuilder.BlurredBackdrop(shade, new Color(0f, 0f, 0f, 0.35f));

        var reward = InterfaceBuilder.Child("Final Reward", canvas.Transform, Centre, new Vector2(520f, 440f), Vector2.Zero);
        InterfaceBuilder.Panel(reward, WindowColor);
        complete.RewardCanvasGroup = reward.AddComponent<CanvasGroup>();
        InterfaceBuilder.Text(InterfaceBuilder.Child("Title", reward.Transform, new Vector2(0.5f, 1f), new Vector2(480f, 60f), new Vector2(0f, -40f)), "game_complete_reward_title", 32f, InterfaceBuilder.ButtonSelectedColor);
        // Booth 0 also serves the first facade column and the first island candidate, so the
        // reward has to be rendered into it before this panel is shown.
        Picture(reward.Transform, booth, 0, new Vector2(0f, 20f), PREVIEW_SIZE);
        complete.RewardNameText = InterfaceBuilder.PlainText(InterfaceBuilder.Child("Reward Name", reward.Transform, new Vector2(0.5f, 0f), new Vector2(480f, 40f), new Vector2(0f, 110f)), 26f, InterfaceBuilder.LightTextColor);
        complete.RewardContinueButton = InterfaceBuilder.Button(REWARD_CONTINUE_NAME, reward.Transform, new Vector2(0.5f, 0f), new Vector2(240f, 56f), new Vector2(0f, 46f), "window_continue", complete.OnRewardButtonPressed);
        complete.RewardContainer = reward;
        reward.SetActive(false);

        var creditsPanel = InterfaceBuilder.Child("Credits", canvas.Transform, Centre, new Vector2(640f, 560f), Vector2.Zero);
        InterfaceBuilder.Panel(creditsPanel, WindowColor);
        complete.CreditsCanvasGroup = creditsPanel.AddComponent<CanvasGroup>();
        // Anchored at 0.55 of the 560 unit panel, 28 above its middle, so its lower edge at -182
        // stays 30 clear of the continue button, whose top is at -212.
        var viewport = InterfaceBuilder.Child("Viewport", creditsPanel.Transform, new Vector2(0.5f, 0.55f), new Vector2(600f, 420f), Vector2.Zero);
        // Clips the lines that have scrolled out of the viewport; without it they would run over
        // the panel and the button.
        viewport.AddComponent<RectMask>();
        // Five lines plus four spare ones give 9 * 90 = 810 units against a viewport of 420, so
        // there are 390 units to scroll. The height follows the number of keys.
        var content = InterfaceBuilder.Child("Content", viewport.Transform, new Vector2(0.5f, 1f), new Vector2(600f, CREDITS_LINE_HEIGHT * (CreditsKeys.Length + 4)), Vector2.Zero);
        // Hangs the content from its upper edge. With a centred pivot and no offset, half of it
        // would start above the viewport.
        content.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        for (var i = 0; i < CreditsKeys.Length; i++)
        {
            var line = InterfaceBuilder.Child("Credits Line " + i, content.Transform, new Vector2(0.5f, 1f), new Vector2(580f, CREDITS_LINE_HEIGHT), new Vector2(0f, -(i + 0.5f) * CREDITS_LINE_HEIGHT - 60f));
            // Only the first key is drawn as the large title, so a key put before it would take
            // over that look.
            InterfaceBuilder.Text(line, CreditsKeys[i], i == 0 ? 56f : 26f, i == 0 ? InterfaceBuilder.ButtonSelectedColor : InterfaceBuilder.LightTextColor);
        }

        var scroll = creditsPanel.AddComponent<ScrollView>();
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Content = content.GetComponent<RectTransform>();
        var credits = creditsPanel.AddComponent<Credits>();
        credits.ScrollRect = scroll;

        // The last of the game's tracks, saved for the credits.
        credits.CreditsMusic = audio.Bank.Get(SoundNames.Music(SoundNames.MUSIC_TRACK_COUNT - 1));
        complete.Credits = credits;
        complete.CreditsContinueButton = InterfaceBuilder.Button(CREDITS_CONTINUE_NAME, creditsPanel.Transform, new Vector2(0.5f, 0f), new Vector2(240f, 56f), new Vector2(0f, 40f), "window_continue", complete.OnCreditsButtonPressed);
        complete.CreditsContainer = creditsPanel;
        creditsPanel.SetActive(false);
        canvas.SceneObject.SetActive(true);
        return complete;
    }

    /// <summary>A hidden, inactive window canvas with its centred panel; the caller adds the window and calls <see cref="Finish"/>.</summary>
    private static (Canvas Canvas, SceneObject Window) Window(string name, Transform parent, Vector2 size)
    {
        var canvas = InterfaceBuilder.ScaleWithInterface(InterfaceBuilder.HiddenCanvas(name, parent, WINDOW_SORT_ORDER));
        // Switched off before any child or component is added; Finish switches it on again.
        canvas.SceneObject.SetActive(false);
        // Created before the panel so that it lies behind it.
        var shade = InterfaceBuilder.Stretched("Shade", canvas.Transform);
        InterfaceBuilder.BlurredBackdrop(shade, new Color(0f, 0f, 0f, 0.35f));
        var window = InterfaceBuilder.Child("Window", canvas.Transform, Centre, size, Vector2.Zero);
        InterfaceBuilder.Panel(window, WindowColor);
        return (canvas, window);
    }

    /// <summary>
    /// Adds the window component and ties it to its canvas. Call it while the canvas is inactive,
    /// and before creating buttons whose handlers belong to the window.
    /// </summary>
    private static T AddWindow<T>(Canvas canvas)
        where T : SingletonWindow, new()
    {
        var window = canvas.SceneObject.AddComponent<T>();
        window.Canvas = canvas;
        return window;
    }

    /// <summary>
    /// Must be the last step, once the window's fields are filled, because it makes the canvas live
    /// and then lets others find it. A null link is accepted: the canvas is still activated but
    /// registered nowhere.
    /// </summary>
    private static void Finish(Canvas canvas, ScriptableGameObjectLink? link)
    {
        canvas.SceneObject.AddComponent<GameObjectLink>().Link = link;
        canvas.SceneObject.SetActive(true);
        // Comes after activation, so whoever looks up the link gets an object that is already
        // active.
        link?.RegisterGameObject(canvas.SceneObject);
    }

    /// <summary>
    /// Shows a booth's texture as a square image of the given size, centred on the parent plus the
    /// offset. If the booth has no such index or no texture yet, nothing is added and nothing is
    /// logged, so the place stays empty.
    /// </summary>
    private static void Picture(Transform parent, MainPhotobooth booth, int index, Vector2 offset, float size)
    {
        // The count is tested first, because reading past the end of the list would throw.
        if (index >= booth._photobooths.Count || booth._photobooths[index]._boothTexture is not { } texture)
        {
            return;
        }

        var picture = InterfaceBuilder.Child("Picture " + index, parent, Centre, new Vector2(size, size), offset);
        var image = picture.AddComponent<RawImage>();
        image.Texture = UiTexture.Rendered(texture, texture.Width, texture.Height, texture.Name);
        // Lets a click on the picture reach the card button beneath it.
        image.RaycastTarget = false;
    }

    /// <summary>
    /// Looks up in two steps: the name finds the recipe, and the recipe's Guid finds the template.
    /// If either is missing it logs an error and returns null instead of throwing, so the other
    /// previews still work.
    /// </summary>
    private static SceneObject? Template(AssetDatabase database, string name)
    {
        var recipe = database.Find<TemplateRecipe>(name);
        var template = recipe == null ? null : database.GetTemplate(recipe.Guid);
        if (template == null)
        {
            Log.Error($"Content: the island booth template '{name}' is missing; its preview stays empty.");
        }

        return template?.Root;
    }

    /// <summary>
    /// Makes a new reference with a single clip on the interface mixer group. Two references may
    /// play the same clip under different names, as FacadeAppear and BonusOpen do.
    /// </summary>
    private static AudioReference Reference(GameAudio audio, string name, string clip) =>
        new() { Name = name, MixerGroup = audio.Interface, AudioClips = [audio.Bank.Get(clip)] };
}
