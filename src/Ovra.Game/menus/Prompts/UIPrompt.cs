using System.Collections;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.UI.Animations;
using Ovra.UI.General;

namespace Ovra.UI.Prompts;

/// <summary>
/// Base of the small modal questions. Opening registers the prompt with <see cref="UIManager"/> (replacing any other);
/// closing unregisters at once and switches the canvas off once the close animation has finished, so a callback run
/// after <see cref="Close"/> may open a prompt again.
/// </summary>
public abstract class UIPrompt : Component
{
    private const int FIRST_FOCUS_DELAY_MILLISECONDS = 1;

    private StationButton? _startHoveredButton;
    private Label? _messagetext;
    private Canvas? _content;
    private AnimationGroup? _openAnimationGroup;
    private AnimationGroup? _closeAnimationGroup;
    private StationButton? _hoveredBeforeOpen;
    private StepSequence? _closeRoutine;

    public StationButton? StartHoveredButton { get => _startHoveredButton; set => _startHoveredButton = value; }

    public Label? MessageText { get => _messagetext; set => _messagetext = value; }

    public Canvas? Content { get => _content; set => _content = value; }

    public AnimationGroup? OpenAnimationGroup { get => _openAnimationGroup; set => _openAnimationGroup = value; }

    public AnimationGroup? CloseAnimationGroup { get => _closeAnimationGroup; set => _closeAnimationGroup = value; }

    /// <summary>The canvas is enabled: also while the close animation still runs.</summary>
    public bool IsOpen => _content != null && _content.Enabled;

    /// <summary>Called every frame by the interface manager while controller navigation runs.</summary>
    public abstract void UpdatePrompt();

    /// <summary>Replaces the focus that closing gives back.</summary>
    public void SetHoverAfterClose(StationButton? button) => _hoveredBeforeOpen = button;

    public void Close()
    {
        var manager = UIManager.Active;
        if (_hoveredBeforeOpen != null)
        {
            manager?.SetCurrentHovered(_hoveredBeforeOpen, true);
            _hoveredBeforeOpen = null;
        }

        manager?.OnPromptClose(this);
        _openAnimationGroup?.Stop();
        _closeAnimationGroup?.Play();

        StopSteps(_closeRoutine);
        _closeRoutine = null;
        if (IsActiveAndEnabled)
        {
            _closeRoutine = StartSteps(DisableWhenClosed());
        }
        else if (_content != null)
        {
            _content.Enabled = false;
        }
    }

    /// <summary>Shows the prompt; an absent message leaves the text as it is.</summary>
    protected void Open(string? message, bool setNavigation, StationButton? optionalFirstHover)
    {
        // Without an interface manager (a start that failed early) the prompt still shows; nothing registers it.
        var manager = UIManager.Active;
        manager?.OnPromptOpen(this);
        if (_content != null)
        {
            _content.Enabled = true;
        }

        if (message != null && _messagetext != null)
        {
            _messagetext.Text = message;
        }

        _hoveredBeforeOpen = manager?.CurrentHovered;
        StopSteps(_closeRoutine);
        _closeRoutine = null;
        _closeAnimationGroup?.Stop();
        _openAnimationGroup?.Play();

        if (setNavigation)
        {
            _ = FocusLater(optionalFirstHover ?? _startHoveredButton);
        }
    }

    private async Task FocusLater(StationButton? button)
    {
        try
        {
            await MainLoop.Delay(FIRST_FOCUS_DELAY_MILLISECONDS);
            if (IsAlive)
            {
                UIManager.Active?.SetCurrentHovered(button, true);
            }
        }
        catch (TaskCanceledException)
        {
            // The loop shut down first.
        }
        catch (Exception e)
        {
            Log.Exception(e, $"First focus of prompt '{Name}'");
        }
    }

    private IEnumerator DisableWhenClosed()
    {
        yield return null;
        while (_closeAnimationGroup != null && _closeAnimationGroup.IsRunning)
        {
            yield return null;
        }

        if (_content != null)
        {
            _content.Enabled = false;
        }

        _closeRoutine = null;
    }
}
