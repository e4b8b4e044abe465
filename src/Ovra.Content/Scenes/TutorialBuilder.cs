/*
 * Creates the two tutorial canvases and ties scene objects to the named links in the content,
 * through which tutorial entries find them. Build needs a finished toolbar, score bar and ring,
 * because it hangs anchor points on their parts and registers the parts themselves as targets. A
 * missing link or panel stops the build with an exception. At the end it creates the pop-in
 * animations and gives the same two groups to the tutorial window and the loading screen, so both
 * play identical motions.
 */
using System.Numerics;
using Ovra.Content.Loading;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.Animations;
using Ovra.UI.BuildingBar;
using Ovra.UI.Scoring;
using Ovra.UI.LoadingScreens;
using Ovra.UI.Tutorial;

namespace Ovra.Content.Scenes;

/// <summary>
/// The tutorial's window and highlighter, the points beside the interface elements its entries hang the window
/// from, the stamp that marks an element, and the gameplay interface's pop-in, which the loading screen plays
/// after each arrival and the tutorial plays when a guided first game lets the interface in.
/// </summary>
public static class TutorialBuilder
{
    public const string WINDOW_CANVAS_NAME = "Tutorial Window";
    public const string HIGHLIGHTER_CANVAS_NAME = "Tutorial Highlighter";
    /// <summary>
    /// The atlas key of the stamp's ring, which BuildHighlighter draws under this name if the atlas
    /// does not have it yet.
    /// </summary>
    public const string STAMP_SPRITE = "TutorialStamp";

    // Above the play interface and its tooltips, under the pick windows, the menu and the prompts.
    public const int WINDOW_SORT_ORDER = 20;
    /// <summary>
    /// One below the window, so a stamp never covers the text.
    /// </summary>
    public const int HIGHLIGHTER_SORT_ORDER = 19;

    /// <summary>
    /// Names with TARGET belong to the interface elements themselves, the others to points beside
    /// them. The centre has only a point and the toggle only a target, while the stamp link belongs
    /// to the highlighter's mark.
    /// </summary>
    public const string CENTRE_LINK = "TutorialCentreLink";
    public const string TOOLBAR_LINK = "TutorialToolbarLink";
    public const string TOOLBAR_TARGET_LINK = "TutorialToolbarTargetLink";
    public const string BUILDING_PACK_LINK = "TutorialBuildingPackLink";
    public const string BUILDING_PACK_TARGET_LINK = "TutorialBuildingPackTargetLink";
    public const string BOON_PACK_LINK = "TutorialBoonPackLink";
    public const string BOON_PACK_TARGET_LINK = "TutorialBoonPackTargetLink";
    public const string TOGGLE_TARGET_LINK = "TutorialToggleTargetLink";
    public const string SCORE_BAR_LINK = "TutorialScoreBarLink";
    public const string SCORE_BAR_TARGET_LINK = "TutorialScoreBarTargetLink";
    public const string RING_LINK = "TutorialRingLink";
    public const string RING_TARGET_LINK = "TutorialRingTargetLink";
    public const string STAMP_LINK = "TutorialStampLink";

    /// <summary>Every link the builder registers an object with; the content must hold each.</summary>
    public static readonly string[] SceneLinks =
    [
        CENTRE_LINK, TOOLBAR_LINK, TOOLBAR_TARGET_LINK, BUILDING_PACK_LINK, BUILDING_PACK_TARGET_LINK, BOON_PACK_LINK, BOON_PACK_TARGET_LINK,
        TOGGLE_TARGET_LINK, SCORE_BAR_LINK, SCORE_BAR_TARGET_LINK, RING_LINK, RING_TARGET_LINK, STAMP_LINK,
    ];

    // The pop-in ends within the loading screen's camera sweep-in, so play starts with the interface in place.
    private const float POP_IN_DURATION = 0.28f;
    /// <summary>
    /// Each further element starts this much later. With three elements the delays are 0, 0.05 and
    /// 0.10, so the last one ends at 0.10 + 0.28 = 0.38; a longer list moves that end later.
    /// </summary>
    private const float POP_IN_STAGGER = 0.05f;
    /// <summary>
    /// Distance from an element to its anchor point: upwards from the toolbar and pack buttons,
    /// downwards from the score bar and to the left of the ring.
    /// </summary>
    private const float GAP = 18f;
    private const float STAMP_SIZE = 118f;
    /// <summary>
    /// The texts take their width from this, 460 - 32 = 428, but their heights are fixed and have
    /// to be adapted by hand if Y changes.
    /// </summary>
    private static readonly Vector2 WindowSize = new(460f, 170f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Run it after the toolbar, score bar and ring have been built, as it searches their children
    /// and keeps references to what it finds. It writes into the loading screen as well as into the
    /// window it returns.
    /// </summary>
    public static TutorialWindow Build(Transform rootCanvas, AssetDatabase database, BuildingBarHighscore toolbar, Component scoreBar, Component ring, LoadingScreen loadingScreen)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(toolbar);
        ArgumentNullException.ThrowIfNull(loadingScreen);
        TutorialManagerSettings settings = database.GetSingle<TutorialManagerSettings>();

        Canvas highlighterCanvas = InterfaceBuilder.HiddenCanvas(HIGHLIGHTER_CANVAS_NAME, rootCanvas, HIGHLIGHTER_SORT_ORDER);
        BuildHighlighter(highlighterCanvas, database);
        Register(highlighterCanvas.SceneObject, settings.HighlighterLink);

        Canvas windowCanvas = InterfaceBuilder.HiddenCanvas(WINDOW_CANVAS_NAME, rootCanvas, WINDOW_SORT_ORDER);
        TutorialWindow window = BuildWindow(windowCanvas);
        Register(windowCanvas.SceneObject, settings.WindowLink);

        RectTransform bar = toolbar._barTransform ?? throw new InvalidOperationException("The toolbar has no bar.");
        RectTransform scorePanel = Named(scoreBar.Transform, "Bar");
        RectTransform ringPanel = Named(ring.Transform, "Ring");
        // Belongs to the window's own canvas and not to an element, for entries that point at
        // nothing in particular.
        Anchor(database, CENTRE_LINK, windowCanvas.Transform, Centre, Vector2.Zero);
        // Anchored at the middle of the bar's upper edge and moved 18 up. As a child of the bar,
        // the point follows it when it moves or scales.
        Anchor(database, TOOLBAR_LINK, bar.Transform, new Vector2(0.5f, 1f), new Vector2(0f, GAP));
        Target(database, TOOLBAR_TARGET_LINK, bar);
        Anchor(database, BUILDING_PACK_LINK, toolbar.BuildingPackButton.Transform, new Vector2(0.5f, 1f), new Vector2(0f, GAP));
        // If the button has no RectTransform, Target skips it without an error, whereas a missing
        // link throws.
        Target(database, BUILDING_PACK_TARGET_LINK, toolbar.BuildingPackButton.SceneObject.GetComponent<RectTransform>());
        Anchor(database, BOON_PACK_LINK, toolbar.BurnCardPackButton.Transform, new Vector2(0.5f, 1f), new Vector2(0f, GAP));
        Target(database, BOON_PACK_TARGET_LINK, toolbar.BurnCardPackButton.SceneObject.GetComponent<RectTransform>());
        Target(database, TOGGLE_TARGET_LINK, toolbar.ToggleButton.SceneObject.GetComponent<RectTransform>());
        Anchor(database, SCORE_BAR_LINK, scorePanel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -GAP));
        Target(database, SCORE_BAR_TARGET_LINK, scorePanel);
        Anchor(database, RING_LINK, ringPanel.Transform, new Vector2(0f, 0.5f), new Vector2(-GAP, 0f));
        Target(database, RING_TARGET_LINK, ringPanel);

        // Collected once, so the tooltips must already have their faces; one that is created later
        // would not be kept clear.
        window._keepClear = KeepClear(bar, scorePanel, ringPanel, toolbar, ring);

        // The toolbar fits its bar to the screen by scale, so its whole layer grows in, from the bottom edge.
        Transform toolbarLayer = toolbar.Transform;
        toolbarLayer.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        // The highscore group brings in toolbar, score bar and ring in that order, the sandbox
        // group only the toolbar. Both sit as components on the window canvas.
        AnimationGroup highscore = PopIn(windowCanvas.SceneObject, toolbarLayer, scorePanel.Transform, ringPanel.Transform);
        AnimationGroup sandbox = PopIn(windowCanvas.SceneObject, toolbarLayer);
        window._gameplayHighscoreUIAnimationGroup = highscore;
        window._gameplaySandboxUIAnimationGroup = sandbox;
        // The same instances the window received, so a change to a group affects both players.
        loadingScreen._gameplayHighscoreUIAnimationGroup = highscore;
        loadingScreen._gameplaySandboxUIAnimationGroup = sandbox;
        return window;
    }

    /// <summary>What a tutorial window must never cover: the bar with its buttons and badges, every toolbar tooltip face, the score bar, the ring and its tooltip.</summary>
    private static RectTransform[] KeepClear(RectTransform bar, RectTransform scorePanel, RectTransform ringPanel, BuildingBarHighscore toolbar, Component ring)
    {
        // Any entry may be null: a tooltip may be absent, and a ring that is not an
        // IslandScoringUI yields null through the cast.
        var faces = new List<SceneObject?>
        {
            toolbar._buildingTooltip?.SimpleTooltipParent,
            toolbar._buildingTooltip?.AdvancedTooltipParent,
            toolbar._basicTooltip?.Parent,
            toolbar._burnCardTooltip?.SimpleTooltipParent,
            toolbar._burnCardTooltip?.AdvancedTooltipParent,
            (ring as IslandScoringUI)?.IslandTooltip.Parent,
        };
        var keep = new List<RectTransform> { bar, scorePanel, ringPanel };
        foreach (SceneObject? face in faces)
        {
            // Drops null faces and faces without a RectTransform in one test, so the result
            // contains no nulls.
            if (face?.GetComponent<RectTransform>() is { } rect)
            {
                keep.Add(rect);
            }
        }

        return keep.ToArray();
    }

    /// <summary>
    /// Nests the panel in a parent of the same size. The animations scale only the panel, which
    /// leaves the parent free to be positioned without disturbing them.
    /// </summary>
    private static TutorialWindow BuildWindow(Canvas canvas)
    {
        SceneObject parent = InterfaceBuilder.Child("Window Parent", canvas.Transform, Centre, WindowSize, Vector2.Zero);
        SceneObject panel = InterfaceBuilder.Child("Window", parent.Transform, Centre, WindowSize, Vector2.Zero);
        InterfaceBuilder.Panel(panel, InterfaceBuilder.BackdropColor).RaycastTarget = false;
        // Header and description meet exactly: in a window 170 high the header ends 170 - 50 = 120
        // above the bottom, and the description reaches up to 65 + 55 = 120.
        SceneObject header = InterfaceBuilder.Child("Header", panel.Transform, new Vector2(0.5f, 1f), new Vector2(WindowSize.X - 32f, 40f), new Vector2(0f, -30f));
        SceneObject description = InterfaceBuilder.Child("Description", panel.Transform, new Vector2(0.5f, 0f), new Vector2(WindowSize.X - 32f, 110f), new Vector2(0f, 65f));

        TutorialWindow window = canvas.SceneObject.AddComponent<TutorialWindow>();
        window._canvas = canvas;
        window._header = InterfaceBuilder.PlainText(header, 26f, ToolbarBuilder.FaceColor);
        window._description = InterfaceBuilder.PlainText(description, 20f, InterfaceBuilder.LightTextColor);
        window._parentRectTransform = parent.GetComponent<RectTransform>();
        window._windowRectTransform = panel.GetComponent<RectTransform>();
        // Grows from nothing to 1.05 at 70 percent of the time, about 0.175 of the 0.25, then
        // settles at 1. The start scale of 0 matches the first key, so there is no jump.
        window._openAnimation = Group(canvas.SceneObject, 0f, new Curve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.7f, 1.05f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)), 0.25f, panel.Transform);
        // Starts at full size, where the opening ended, and shrinks to nothing.
        window._closeAnimation = Group(canvas.SceneObject, 1f, new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, -2f, -2f)), 0.15f, panel.Transform);
        // Begins and ends at 1, so the window keeps its normal size after the nudge. In between it
        // swells to 1.12 and dips to 0.97.
        window._attentionAnimation = Group(canvas.SceneObject, 1f,
            new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.35f, 1.12f, 0f, 0f), new Keyframe(0.7f, 0.97f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)), 0.4f, panel.Transform);
        return window;
    }

    /// <summary>
    /// Sets up one stamp and the component that fades and pulses it. The stamp's link must exist in
    /// the content, or the build throws.
    /// </summary>
    private static void BuildHighlighter(Canvas canvas, AssetDatabase database)
    {
        // Looks in the atlas first, so the ring is drawn only when no sprite has that name.
        Sprite ring = SpriteAtlas.Default.Get(STAMP_SPRITE) ?? SpriteAtlas.Default.AddRing(STAMP_SPRITE, 128, 10f);
        SceneObject stamp = InterfaceBuilder.Child("Stamp", canvas.Transform, Centre, new Vector2(STAMP_SIZE, STAMP_SIZE), Vector2.Zero);
        Image image = InterfaceBuilder.Panel(stamp, new Color(1f, 0.82f, 0.45f, 1f));
        image.Sprite = ring;
        image.RaycastTarget = false;
        // Hidden until needed, but registered all the same, so its link can be resolved before the
        // stamp is first shown.
        stamp.SetActive(false);
        Register(stamp, Link(database, STAMP_LINK));

        CanvasGroup group = canvas.SceneObject.AddComponent<CanvasGroup>();
        // Keeps the highlighter from taking clicks meant for the element it marks.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        TutorialHighlighter highlighter = canvas.SceneObject.AddComponent<TutorialHighlighter>();
        highlighter._canvas = canvas;
        highlighter._canvasGroup = group;
        highlighter._allStamps = [stamp];
        highlighter._fadeDuration = 0.25f;
        highlighter._pulseDuration = 1.2f;
        // Starts and ends at 1, so repeated pulses join without a jump. The peak of 1.12 takes the
        // 118 unit stamp to about 132.
        highlighter._pulseCurve = new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.5f, 1.12f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    }

    /// <summary>Scales each element up from nothing, with a small overshoot, one after another.</summary>
    private static AnimationGroup PopIn(SceneObject owner, params Transform[] elements)
    {
        // Overshoots to 1.08 before settling at 1. One curve serves all the entries, which differ
        // only in their element and delay.
        var curve = new Curve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.7f, 1.08f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        AnimationGroup group = owner.AddComponent<AnimationGroup>();
        var entries = new AnimationGroupEntry[elements.Length];
        for (int i = 0; i < elements.Length; i++)
        {
            entries[i] = new AnimationGroupEntry { TransformToAnimate = elements[i], CustomCurve = curve, Duration = POP_IN_DURATION, Delay = POP_IN_STAGGER * i, InitializationScale = 0f };
        }

        group.AnimationEntries = entries;
        return group;
    }

    /// <summary>
    /// Makes a group with a single entry and no delay. Each call adds another AnimationGroup to the
    /// owner, so keep the returned reference: looking the component up by type could not tell them
    /// apart.
    /// </summary>
    private static AnimationGroup Group(SceneObject owner, float startScale, Curve curve, float duration, Transform animated)
    {
        AnimationGroup group = owner.AddComponent<AnimationGroup>();
        group.AnimationEntries = [new AnimationGroupEntry { TransformToAnimate = animated, CustomCurve = curve, Duration = duration, InitializationScale = startScale }];
        return group;
    }

    /// <summary>A point beside an element for the window to hang from.</summary>
    private static void Anchor(AssetDatabase database, string link, Transform element, Vector2 anchor, Vector2 offset)
    {
        // Has no size, as only its position matters.
        SceneObject point = InterfaceBuilder.Child("Tutorial Anchor", element, anchor, Vector2.Zero, offset);
        Register(point, Link(database, link));
    }

    /// <summary>
    /// Registers the element itself under the link. With a null element it does nothing, and does
    /// not even check that the link exists.
    /// </summary>
    private static void Target(AssetDatabase database, string link, RectTransform? element)
    {
        if (element != null)
        {
            Register(element.SceneObject, Link(database, link));
        }
    }

    /// <summary>
    /// Throws at once with the link's name, so a gap in the content shows up while the scene is
    /// built and not in the middle of a tutorial.
    /// </summary>
    private static ScriptableGameObjectLink Link(AssetDatabase database, string name) =>
        database.Find<ScriptableGameObjectLink>(name) ?? throw new InvalidOperationException("The content has no link named '" + name + "'.");

    /// <summary>
    /// Ties an object to a link in both directions: the component remembers the link, and the link
    /// learns the object. A null link leaves the component without one and registers nothing; this
    /// can only come from the settings, since Link never returns null.
    /// </summary>
    private static void Register(SceneObject obj, ScriptableGameObjectLink? link)
    {
        obj.AddComponent<GameObjectLink>().Link = link;
        link?.RegisterGameObject(obj);
    }

    /// <summary>
    /// Searches direct children only and returns the first with exactly this name and a
    /// RectTransform. A child with the right name but no RectTransform is passed over, and if none
    /// fits it throws, so renaming "Bar" or "Ring" in their builders breaks Build.
    /// </summary>
    private static RectTransform Named(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform child = root.GetChild(i);
            if (child.SceneObject.Name == name && child.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                return rect;
            }
        }

        throw new InvalidOperationException("'" + root.SceneObject.Name + "' has no child named '" + name + "'.");
    }
}
