/*
 * Turns the player's choices in the option rows into a sandbox configuration and has the island
 * built from it. OnCreated records the authored height and wires the hover listeners; Open and
 * CarouselChanged set new size targets, which UpdatePage moves towards frame by frame, so it must
 * be called while the window shows. GenerateIsland raises the generating flag, fades the blocker
 * in, awaits the sandbox manager and fades back whether the build succeeded or threw. The flag
 * drops only at the end of that fade back, and until then it holds off a second build, the cancel
 * button and forced closing.
 */
using System.Collections;
using System.Numerics;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Localization;
using Ovra.Sandbox;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>
/// The sandbox's island-generation window: eight option rows (size, type, height, biome, trees, flowers, grass,
/// climate) and a generate button. While the island is built a blocker fades in over the window; a failed
/// generation fades back, says so and leaves the window free to close or to try again.
/// </summary>
public sealed class SandboxIslandGenerationWindow : SingletonWindow
{
    public const string NORMAL_STYLE = "Normal";
    public const string HOVER_STYLE = "Black";

    internal SceneObject? _highlighter;
    internal RectTransform? _window;
    internal RectTransform? _content;
    internal RectTransform? _viewport;
    internal ScrollView? _scrollRect;
    internal RectTransform[] _leftLayoutObjects = [];
    internal RectTransform[] _rightLayoutObjects = [];
    internal StationButton[] _allInteractables = [];
    /// <summary>
    /// Paired by index with _allInteractables; a button beyond the end of this array gets no label
    /// to restyle.
    /// </summary>
    internal Label[] _allTexts = [];
    internal float _widthColumnSpacing = 40f;
    /// <summary>
    /// In seconds; zero or less makes a resize finish in one step.
    /// </summary>
    internal float _windowResizeAnimationTime = 0.2f;
    /// <summary>
    /// While false, hovering without a controller neither shows the bar nor restyles the label.
    /// </summary>
    internal bool _showHighlightBarWithMouse;
    internal StationSlider[] _sliders = [];
    internal StationCarousel[] _carousels = [];
    internal StationToggle[] _toggles = [];
    internal StationButton? _firstSelectable;
    /// <summary>
    /// Indexed by the trees carousel's position, as the flower, grass and climate arrays are by
    /// theirs, so the order must match the carousel's entries.
    /// </summary>
    internal int[] _treeAmounts = [];
    internal int[] _flowerAmounts = [];
    internal int[] _grassAmounts = [];
    internal ClimateEntry[] _climates = [];
    internal StationCarousel? _sizeCarousel;
    internal StationCarousel? _typeCarousel;
    internal StationCarousel? _heightCarousel;
    internal StationCarousel? _biomeCarousel;

    /// <summary>The biome-row index each entry of the biome carousel stands for, so the row offers only the biomes the content dresses.</summary>
    internal int[] _biomeRowIndices = [];
    internal StationCarousel? _treesCarousel;
    internal StationCarousel? _flowersCarousel;
    internal StationCarousel? _grassCarousel;
    internal StationCarousel? _climateCarousel;
    internal SceneObject? _generateBlocker;
    internal CanvasGroup? _generateBlockerCanvasGroup;
    internal CanvasGroup? _windowCanvasGroup;
    internal float _generateFadeDuration = 0.25f;
    internal LocalizedString _generationFailedMessage = new("sandbox_generation_failed");

    private float _targetHeight;
    /// <summary>
    /// A fraction of 1 means finished, so StepSize leaves the authored size alone until a resize
    /// sets it to 0.
    /// </summary>
    private WindowResizeAnimation _widthAnimation = new() { Fraction = 1f };
    private WindowResizeAnimation _heightAnimation = new() { Fraction = 1f };
    private string _normalStyle = NORMAL_STYLE;
    private string _hoverStyle = HOVER_STYLE;
    private StepSequence? _fade;
    private bool _generating;

    /// <summary>The blocker is up: an island is being built or the fade back has not ended.</summary>
    public bool Generating => _generating;

    public float Width => _window?.SizeDelta.X ?? 0f;

    /// <summary>
    /// The width the window is heading for; Width differs from it until the animation ends.
    /// </summary>
    public float TargetWidth => _widthAnimation.Target;

    /// <summary>Blocks forced closing while an island is being built.</summary>
    public override bool CanBeForcedClosed => base.CanBeForcedClosed && !_generating;

    /// <summary>The biome of the biome row's index: the first five in order, 5 Lava, anything after Luminescent.</summary>
    public static BiomeType BiomeOfIndex(int index) => index switch
    {
        0 => BiomeType.Temperate,
        1 => BiomeType.Tundra,
        2 => BiomeType.Tropical,
        3 => BiomeType.Desert,
        4 => BiomeType.Fantasy,
        5 => BiomeType.Lava,
        _ => BiomeType.Luminescent,
    };

    /// <summary>
    /// The carousel's position is looked up in _biomeRowIndices first: with indices 0 and 5,
    /// position 1 gives Lava. A position past the end of the array is used as the biome index
    /// itself, so an empty array makes position 1 Tundra.
    /// </summary>
    public BiomeType GetBiomeType()
    {
        int entry = _biomeCarousel?.Index ?? 0;
        return BiomeOfIndex(entry < _biomeRowIndices.Length ? _biomeRowIndices[entry] : entry);
    }

    public override void Open()
    {
        base.Open();
        RootManager.GetManager<UIManager>().SetCurrentHovered(_firstSelectable, true);
        StartResize();
        _ = ComputeWidth(false, true);
        // ComputeWidth restarts only the width animation, so the height's is restarted here.
        _heightAnimation.Fraction = 0f;
        _heightAnimation.Target = _targetHeight;
    }

    public override void Close(bool selectPreviousHover) => base.Close(selectPreviousHover);

    /// <summary>Per frame while the window shows: its widgets, its size animation and the gamepad's way out.</summary>
    public void UpdatePage()
    {
        // A hidden window takes no input and its size animations pause where they are.
        if (Canvas == null || !Canvas.Enabled)
        {
            return;
        }

        InputManager input = RootManager.GetManager<InputManager>();
        foreach (StationSlider slider in _sliders)
        {
            slider.UpdateSlider(input);
        }

        foreach (StationCarousel carousel in _carousels)
        {
            carousel.UpdateCarousel(input);
        }

        foreach (StationToggle toggle in _toggles)
        {
            toggle.UpdateToggle(input);
        }

        StepSize(ref _widthAnimation, true);
        StepSize(ref _heightAnimation, false);
        if (!_generating && InputManager.UsingController() && input.GetButtonDown(GameInputActions.CANCEL))
        {
            Close(true);
        }
    }

    /// <summary>
    /// Measures the width again after a row's value changed, since the new text may be wider or
    /// narrower; the height animation is not restarted.
    /// </summary>
    public void CarouselChanged()
    {
        StartResize();
        _ = ComputeWidth(true, true);
    }

    /// <summary>The configuration the rows describe now.</summary>
    public SandboxConfiguration BuildConfiguration()
    {
        // Weather and wind are taken from one entry, so the pair always belongs together.
        ClimateEntry climate = Pick(_climates, _climateCarousel, new ClimateEntry());
        return new SandboxConfiguration
        {
            Size = (Size)(_sizeCarousel?.Index ?? 0),
            Type = (Sandbox.Type)(_typeCarousel?.Index ?? 0),
            Height = (Height)(_heightCarousel?.Index ?? 0),
            BiomeType = GetBiomeType(),
            TreeAmount = Pick(_treeAmounts, _treesCarousel, SandboxConfiguration.NEUTRAL_AMOUNT),
            FlowerAmount = Pick(_flowerAmounts, _flowersCarousel, SandboxConfiguration.NEUTRAL_AMOUNT),
            GrassAmount = Pick(_grassAmounts, _grassCarousel, SandboxConfiguration.NEUTRAL_AMOUNT),
            WeatherName = climate.Weather,
            Wind = climate.Wind,
        };
    }

    /// <summary>Bound to the generate button: builds the chosen island behind the blocker.</summary>
    public void GenerateIsland() => _ = GenerateIslandAsync();

    public void OnInteractableHovered(StationButton button, SceneObject? highlighter, Label? text, ScrollView? scrollRect)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!InputManager.UsingController() && !_showHighlightBarWithMouse)
        {
            return;
        }

        // Only a controller scrolls the list to the hovered row, taken as the label's grandparent.
        // A row 150 below the top of content 600 high gives 0.25, hence a scroll position of 0.75;
        // a row at the very top gives 1. The height check keeps the division from zero.
        if (InputManager.UsingController() && scrollRect?.Content is { } content && text?.Transform.Parent?.Parent is { } row
            && row.SceneObject.GetComponent<RectTransform>() is { } rowRect && content.Height > 0f)
        {
            float centre = -rowRect.AnchoredPosition.Y / content.Height;
            scrollRect.VerticalNormalizedPosition = Math.Clamp(1f - centre, 0f, 1f);
        }

        if (highlighter != null)
        {
            highlighter.SetActive(true);
            Vector3 position = highlighter.Transform.Position;
            // Only the vertical position follows the button; the bar keeps its own X and Z.
            highlighter.Transform.Position = position with { Y = button.Transform.Position.Y };
        }

        if (text != null)
        {
            text.TextStyle = _hoverStyle;
        }
    }

    /// <summary>
    /// Has no check of the input device, unlike the hover handler, so a bar lit by the controller
    /// also goes out once the mouse is in use.
    /// </summary>
    public void OnInteractableUnhovered(SceneObject? highlighter, Label? text)
    {
        highlighter?.SetActive(false);
        if (text != null)
        {
            text.TextStyle = _normalStyle;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        // The authored size: the layout has not run yet when the window is created.
        _targetHeight = _window?.SizeDelta.Y ?? 0f;
        _normalStyle = NORMAL_STYLE;
        _hoverStyle = HOVER_STYLE;
        for (int i = 0; i < _allInteractables.Length; i++)
        {
            // Declared inside the loop so that each listener captures its own button and label;
            // shared variables would leave every listener with the last pair.
            StationButton control = _allInteractables[i];
            Label? label = i < _allTexts.Length ? _allTexts[i] : null;
            control.OnHover.AddListener(() => OnInteractableHovered(control, _highlighter, label, _scrollRect));
            control.OnExit.AddListener(() => OnInteractableUnhovered(_highlighter, label));
        }
    }

    /// <summary>
    /// A missing carousel counts as position 0 and so yields the first value; the fallback is used
    /// only when the position lies outside the array.
    /// </summary>
    private static T Pick<T>(T[] values, StationCarousel? carousel, T fallback)
    {
        int index = carousel?.Index ?? 0;
        return index >= 0 && index < values.Length ? values[index] : fallback;
    }

    private async Task GenerateIslandAsync()
    {
        // One build at a time: a further press is ignored until the fade back has ended.
        if (_generating)
        {
            return;
        }

        UIManager ui = RootManager.GetManager<UIManager>();
        // Must be read before the fade starts, because FadeToBlocker clears the hovered button and
        // FadeBack needs it to restore the focus.
        StationButton? focused = ui.CurrentHovered;
        _generating = true;
        RunFade(FadeToBlocker());
        bool failed = false;
        try
        {
            // The configuration is built inside the try, so an exception from reading the rows is
            // handled like a failed build.
            await RootManager.GetManager<SandboxManager>().GenerateIsland(BuildConfiguration());
        }
        catch (Exception problem)
        {
            // GenerateIsland discards the task, so an exception that escaped here would go unseen
            // and the blocker would stay up.
            Log.Exception(problem);
            failed = true;
        }

        RunFade(FadeBack(focused, failed));
    }

    /// <summary>
    /// Stops the running fade first, as a build that ends before the blocker is fully in would
    /// otherwise leave two sequences writing the same alphas.
    /// </summary>
    private void RunFade(IEnumerator steps)
    {
        StopSteps(_fade);
        _fade = StartSteps(steps);
    }

    private IEnumerator FadeToBlocker()
    {
        _generateBlocker?.SetActive(true);
        RootManager.GetManager<UIManager>().SetCurrentHovered(null, true);
        float fraction = 0f;
        while (fraction < 1f)
        {
            fraction += FadeStep();
            // The last step can overshoot, so the value is capped to end at exactly 1.
            SetAlphas(Math.Min(fraction, 1f));
            yield return null;
        }
    }

    private IEnumerator FadeBack(StationButton? focused, bool failed)
    {
        float fraction = 0f;
        while (fraction < 1f)
        {
            fraction += FadeStep();
            SetAlphas(1f - Math.Min(fraction, 1f));
            yield return null;
        }

        _generateBlocker?.SetActive(false);
        // Cleared before the prompt or the focus is dealt with, so the window can already be
        // closed by then.
        _generating = false;
        if (failed && RootManager.GetManager<UIManager>().MessagePrompt is { } prompt)
        {
            prompt.SetAndShow(_generationFailedMessage.Value, null);
            // The prompt is left with the focus; the earlier button gets it back only after a
            // success or when there is no prompt to show.
            yield break;
        }

        RootManager.GetManager<UIManager>().SetCurrentHovered(focused, true);
    }

    /// <summary>
    /// The share of the fade one frame covers: 0.025 s of a 0.25 s fade is 0.1. A duration of zero
    /// or less returns 1, which ends the fade in one step and avoids dividing by zero.
    /// </summary>
    private float FadeStep() => _generateFadeDuration > 0f ? Time.UnscaledDeltaTime / _generateFadeDuration : 1f;

    /// <summary>
    /// The two alphas add up to 1, so a blocker at 0.3 leaves the window at 0.7.
    /// </summary>
    private void SetAlphas(float blocker)
    {
        if (_generateBlockerCanvasGroup != null)
        {
            _generateBlockerCanvasGroup.Alpha = blocker;
        }

        if (_windowCanvasGroup != null)
        {
            _windowCanvasGroup.Alpha = 1f - blocker;
        }
    }

    /// <summary>
    /// Takes the present size as the start, so a resize begins from what is on screen. The
    /// fractions are left alone: ComputeWidth resets the width's and Open the height's.
    /// </summary>
    private void StartResize()
    {
        if (_window == null)
        {
            return;
        }

        _widthAnimation.Start = _window.SizeDelta.X;
        _heightAnimation.Start = _window.SizeDelta.Y;
        _heightAnimation.Target = _targetHeight;
    }

    /// <summary>The widest label plus the widest control plus the spacing; after a change the layout settles first.</summary>
    private async Task ComputeWidth(bool delayed, bool animated)
    {
        if (delayed)
        {
            await MainLoop.Delay(1);
        }

        // With a widest label of 320, a widest control of 180 and a spacing of 40, the target is
        // 540.
        float width = Widest(_leftLayoutObjects) + Widest(_rightLayoutObjects) + _widthColumnSpacing;
        _widthAnimation.Target = width;
        if (animated)
        {
            _widthAnimation.Fraction = 0f;
            return;
        }

        _widthAnimation.Fraction = 1f;
        SetWidth(width);
    }

    private static float Widest(RectTransform[] objects)
    {
        float widest = 0f;
        foreach (RectTransform rect in objects)
        {
            widest = Math.Max(widest, rect.Width);
        }

        return widest;
    }

    /// <summary>
    /// Takes the struct by reference, since progress written to a copy would be lost. From 400 to
    /// 540 over 0.2 s, a first frame of 0.05 s gives a fraction of 0.25 and a size of 435. Width
    /// and height each write one axis, so both can run in the same frame.
    /// </summary>
    private void StepSize(ref WindowResizeAnimation animation, bool width)
    {
        if (animation.Fraction >= 1f || _window == null)
        {
            return;
        }

        animation.Fraction = _windowResizeAnimationTime > 0f ? animation.Fraction + (Time.UnscaledDeltaTime / _windowResizeAnimationTime) : 1f;
        float size = animation.Start + ((animation.Target - animation.Start) * Math.Clamp(animation.Fraction, 0f, 1f));
        if (width)
        {
            SetWidth(size);
        }
        else
        {
            _window.SizeDelta = _window.SizeDelta with { Y = size };
        }
    }

    private void SetWidth(float width)
    {
        if (_window == null)
        {
            return;
        }

        _window.SizeDelta = _window.SizeDelta with { X = width };
        if (_content != null && _viewport != null)
        {
            // The scrolled content is matched to the viewport on every width step, after the
            // window itself has its new width.
            _content.SizeDelta = _content.SizeDelta with { X = _viewport.Width };
        }
    }

    /// <summary>One climate row entry: a weather name and whether the wind blows.</summary>
    public sealed class ClimateEntry
    {
        public string Weather = string.Empty;
        public bool Wind;
    }

    /// <summary>A size animation from a start to a target over the authored time.</summary>
    public struct WindowResizeAnimation
    {
        public float Start;
        public float Target;
        /// <summary>
        /// Progress from 0 to 1; it may pass 1 on the last step, where StepSize clamps the size to
        /// the target.
        /// </summary>
        public float Fraction;
    }
}
