/*
 * Drives a toolbar button's layout width and transform scale through four sequences that the
 * caller must step frame by frame. Each loop adds Step's share of the duration to a running time,
 * writes the new width or scale, then yields until the next frame. The show sequences enable the
 * button and the hide sequences disable it before any movement, and Animating drops back to false
 * when the movement ends. _preferedWidth is the full width the shows aim at, and the two morph
 * sequences also need _morphAnimation to be set.
 */
using System.Collections;
using System.Numerics;
using Ovra.Audio;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.UI.General;

namespace Ovra.UI.BuildingBar;

/// <summary>
/// Opens and closes a toolbar button's space in the bar and scales its art, plainly or as the staggered morph of a
/// side switch. The owning button runs these sequences on its own component, in real time.
/// </summary>
public sealed class ToolbarShowHideAnimation : Component
{
    /// <summary>
    /// May be null: Width then reads 0 and SetWidth does nothing, so just the scale animates.
    /// </summary>
    internal LayoutElement? _layoutElement;
    internal float _animationTime;
    internal float _preferedWidth;
    internal ToolbarMorphAnimationValues? _morphAnimation;

    /// <summary>True while one of its sequences runs.</summary>
    public bool Animating;

    /// <summary>
    /// Throws when no morph values were assigned, so a morph sequence fails on its first step,
    /// before it changes the button.
    /// </summary>
    private ToolbarMorphAnimationValues Morph => _morphAnimation ?? throw new InvalidOperationException("ToolbarShowHideAnimation on '" + Name + "' has no morph values.");

    /// <summary>
    /// With hideArt the scale is put to zero and stays there, so the space opens with no art in it.
    /// Otherwise width and scale grow together.
    /// </summary>
    public IEnumerator AnimateShow(StationButton button, bool hideArt)
    {
        Animating = true;
        button.Interactable = true;
        if (hideArt)
        {
            SetScale(Vector3.Zero);
        }

        float t = 0f;
        while (t < 1f)
        {
            t += Step(_animationTime);
            float blend = Math.Clamp(t, 0f, 1f);
            SetWidth(_preferedWidth * blend);
            if (!hideArt)
            {
                SetScaleXY(blend);
            }

            yield return null;
        }

        Animating = false;
    }

    public IEnumerator AnimateHide(bool destroy, StationButton button)
    {
        Animating = true;
        button.Interactable = false;
        // Starting from the present width and scale lets a half-opened button close without a
        // jump: width 40 and scale 0.5 become 30 and 0.375 at blend 0.25.
        float startWidth = Width;
        float startScale = Transform.LocalScale.X;
        float t = 0f;
        while (t < 1f)
        {
            t += Step(_animationTime);
            float blend = Math.Clamp(t, 0f, 1f);
            SetWidth(startWidth * (1f - blend));
            SetScaleXY(startScale * (1f - blend));
            yield return null;
        }

        Animating = false;
        if (destroy)
        {
            SceneObject.Destroy(SceneObject);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Runs in two stages, first the empty space, then after the delay the pop sound and the art.
    /// </summary>
    public IEnumerator ShowFromToolbarMorph(StationButton button, float delay)
    {
        ToolbarMorphAnimationValues morph = Morph;
        Animating = true;
        button.Interactable = true;
        SetScale(Vector3.Zero);
        float t = 0f;
        while (t < 1f)
        {
            t += Step(morph.AllocateSpaceDuration);
            SetWidth(_preferedWidth * Math.Clamp(t, 0f, 1f));
            yield return null;
        }

        yield return new WaitForUnscaledSeconds(delay);
        AudioManager.PlayUI(UIAudio.BuildingBarPop);
        t = 0f;
        while (t < 1f)
        {
            t += Step(morph.ShowArtDuration);
            // The last t can lie above 1, so the art rests at whatever the curve gives there.
            SetScale(new Vector3(morph.ShowArtCurve.Evaluate(t)));
            yield return null;
        }

        Animating = false;
    }

    public IEnumerator HideFromToolbarMorph(StationButton button)
    {
        ToolbarMorphAnimationValues morph = Morph;
        Animating = true;
        button.Interactable = false;
        float startWidth = Width;
        float t = 0f;
        while (t < 1f)
        {
            t += Step(morph.HideDuration);
            SetWidth(startWidth * (1f - Math.Clamp(t, 0f, 1f)));
            SetScale(new Vector3(morph.HideCurve.Evaluate(t)));
            yield return null;
        }

        Animating = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Full width and full scale at once.</summary>
    public void SetPreferedWidth()
    {
        SetWidth(_preferedWidth);
        SetScale(Vector3.One);
    }

    /// <summary>
    /// A duration of zero or less yields 1, which ends the calling loop in a single pass and avoids
    /// a division by zero.
    /// </summary>
    private static float Step(float duration) => duration > 0f ? Time.UnscaledDeltaTime / duration : 1f;

    private float Width => _layoutElement != null ? Math.Max(0f, _layoutElement.PreferredWidth) : 0f;

    private void SetWidth(float width)
    {
        if (_layoutElement != null)
        {
            _layoutElement.PreferredWidth = width;
        }
    }

    private void SetScale(Vector3 scale) => Transform.LocalScale = scale;

    private void SetScaleXY(float scale) => Transform.LocalScale = new Vector3(scale, scale, Transform.LocalScale.Z);
}
