/*
 * Scrolls the credits by moving the content's anchored Y position, which this class tracks itself.
 * StartCredits resets the state, and UpdateCredits must then be called every frame to advance it;
 * the playing flag does not gate that update. Control alternates between automatic scrolling, a
 * drag that begins on the hovered handle, and a cooldown after its release. During a drag the
 * scroll bar's change event copies the content position back, so automatic scrolling resumes from
 * where the player left it. EndCredits is the counterpart that releases the music.
 */
using Ovra.Audio;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Audio;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.UI.General;

namespace Ovra.UI.IslandTransitions;

/// <summary>
/// The scrolling credits of the game-complete window: they speed up to a steady scroll, slow to a stop at the end,
/// pause after the player drags the scroll handle, and play their own music while they run.
/// </summary>
public sealed class Credits : Component
{
    /// <summary>Within this distance of the end the scroll slows down to a stop.</summary>
    public const float SLOW_DOWN_DISTANCE = 125f;

    private float _contentYPosition;
    private float _scrollCooldown;
    private bool _manualScroll;
    private bool _hoveringScroll;
    private float _currentScrollSpeed;
    private bool _isPlayingCredits;

    public Scrollbar? ScrollBar { get; set; }

    public ScrollView? ScrollRect { get; set; }

    public StationButton? ScrollHandleButton { get; set; }

    /// <summary>Units per second, and the acceleration per second.</summary>
    public float ScrollSpeed { get; set; } = 60f;

    public float AutoScrollCooldown { get; set; } = 2f;

    public AudioClip? CreditsMusic { get; set; }

    public bool IsPlayingCredits => _isPlayingCredits;

    public float ContentYPosition => _contentYPosition;

    public float CurrentScrollSpeed => _currentScrollSpeed;

    public bool ManualScroll => _manualScroll;

    /// <summary>The position at which the content's end meets the viewport's.</summary>
    public float EndPosition => Math.Max(0f, (ScrollRect?.Content?.Height ?? 0f) - (ScrollRect?.Viewport?.Height ?? 0f));

    public void StartCredits()
    {
        _isPlayingCredits = true;
        _contentYPosition = ScrollRect?.Viewport?.AnchoredPosition.Y ?? 0f;
        _manualScroll = false;
        _hoveringScroll = false;
        _scrollCooldown = 0f;
        _currentScrollSpeed = 0f;
        // Runs after the resets, so with a speed of 0 this first update puts the content at its
        // starting position at once and begins the acceleration.
        UpdateCredits();
        if (CreditsMusic != null && AudioManager.Instance != null)
        {
            AudioManager.PlayCustomMusic(CreditsMusic, true);
        }
    }

    public void UpdateCredits()
    {
        // Comes first so that a press or release takes effect in this same frame, before the
        // position is written; otherwise the scroll would overwrite the drag for a frame.
        HandleManualScroll();
        if (_manualScroll)
        {
            return;
        }

        if (_scrollCooldown > 0f)
        {
            // Clears the speed so that scrolling accelerates from rest after the pause. The pause
            // counts unscaled time, while the movement below follows scaled time.
            _currentScrollSpeed = 0f;
            _scrollCooldown -= Time.UnscaledDeltaTime;
            return;
        }

        float end = EndPosition;
        _contentYPosition = Math.Min(end, _contentYPosition + (Time.DeltaTime * _currentScrollSpeed));
        // The speed changes by ScrollSpeed per second, so at 60 it takes one second and about 30
        // units to reach full speed, and the same again to stop. With an end of 1200, braking
        // starts at 1075.
        if (_contentYPosition < end - SLOW_DOWN_DISTANCE)
        {
            _currentScrollSpeed = Math.Min(ScrollSpeed, _currentScrollSpeed + (Time.DeltaTime * ScrollSpeed));
        }
        else
        {
            _currentScrollSpeed = Math.Max(0f, _currentScrollSpeed - (Time.DeltaTime * ScrollSpeed));
        }

        if (ScrollRect?.Content is { } content)
        {
            content.AnchoredPosition = content.AnchoredPosition with { Y = _contentYPosition };
        }
    }

    public void HandleManualScroll()
    {
        InputManager? input = RootManager.FindManager<InputManager>();
        if (input == null)
        {
            return;
        }

        // Hovering is needed only to begin a drag. The drag then lasts until the button is
        // released, even if the pointer leaves the handle, and the release starts the cooldown.
        if (_hoveringScroll && !_manualScroll && input.GetButtonDown(GameInputActions.CONFIRM))
        {
            _manualScroll = true;
        }
        else if (_manualScroll && !input.GetButton(GameInputActions.CONFIRM))
        {
            _manualScroll = false;
            _scrollCooldown = AutoScrollCooldown;
        }
    }

    /// <summary>Gives the normal music back.</summary>
    public void EndCredits()
    {
        // The playing flag makes a repeated call, or one without a prior StartCredits, leave the
        // music alone, so it has to be cleared after this check.
        if (_isPlayingCredits && CreditsMusic != null && AudioManager.Instance != null)
        {
            AudioManager.PlayCustomMusic(null, false);
        }

        _isPlayingCredits = false;
    }

    public void OnScrollHandleHovered() => _hoveringScroll = true;

    public void OnScrollHandleExited() => _hoveringScroll = false;

    public void OnScrollChanged(float value)
    {
        // Ignored outside a drag, because there UpdateCredits owns the position and pushes it to
        // the content, not the other way round.
        if (_manualScroll && ScrollRect?.Content is { } content)
        {
            _contentYPosition = content.AnchoredPosition.Y;
        }
    }

    protected override void OnCreated()
    {
        ScrollBar?.OnValueChanged.AddListener(OnScrollChanged);
        if (ScrollHandleButton != null)
        {
            ScrollHandleButton.OnHover.AddListener(OnScrollHandleHovered);
            ScrollHandleButton.OnExit.AddListener(OnScrollHandleExited);
        }
    }
}
