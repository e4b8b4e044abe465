using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.AutoSaving;

/// <summary>The small saving indicator: shown while a save runs, closed by its own closing animation.</summary>
public sealed class AutoSavePrompt : Component
{
    public const string SAVE_BEGIN = "Save_Begin";
    public const string SAVE_END = "Save_End";

    internal Canvas? _canvas;
    internal UiAnimator? _animator;

    public void OnSavingStart()
    {
        SetShown(true);
        _animator?.SetBool(SAVE_BEGIN, true);
        _animator?.SetBool(SAVE_END, false);
    }

    public void OnSavingDone()
    {
        _animator?.SetBool(SAVE_BEGIN, false);
        _animator?.SetBool(SAVE_END, true);
    }

    /// <summary>Called when the closing animation ends.</summary>
    public void OnAnimationComplete() => SetShown(false);

    protected override void OnFirstFrame() => SetShown(false);

    private void SetShown(bool shown)
    {
        if (_canvas != null)
        {
            _canvas.Enabled = shown;
        }

        if (_animator != null)
        {
            _animator.Enabled = shown;
        }
    }
}
