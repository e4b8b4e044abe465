/*
 * Drives the glow, fade and bounce of one leyline part as three progress values from 0 to 1, which
 * Tick advances by the frame time and writes to the renderers. Glow, Fade and FadeAndBounce only
 * set flags, so nothing changes on screen until Tick runs. A completed fade is what returns the
 * glow to zero, after which the part can be lit again from the start. Glow, fade and their two
 * flags pass through Serialize and Deserialize, while bounce progress is not saved.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.FX.Buildings;

/// <summary>One part of the leyline art: it glows in, fades out and bounces through its renderers' materials and poses.</summary>
public sealed class LeylineFxGlow
{
    public const float GLOW_SPEED = 1f;
    public const float FADE_SPEED = 1.1f;
    public const float BOUNCE_SPEED = 1f;
    public const string LEYLINE_GLOW = "_LeylineGlow";
    public const string LEYLINE_GLOW_FADE = "_LeylineGlowFade";

    public MeshRenderer? RendererLod0;
    public MeshRenderer? RendererLod1;
    public MeshRenderer? RendererLod2;
    public MeshRenderer? RendererShadow;

    private float _currentGlow;
    private float _currentFade;
    private float _currentBounce;
    private bool _isFading;
    private bool _isGlowing;
    private bool _isBouncing;

    public Curve BounceCurve = new();
    public Curve RotationCurve = new();

    public bool IsGlowing => _currentGlow >= 1f;

    public bool IsDorment => _currentGlow <= 0f;

    public MeshRenderer? Renderer => RendererLod0;

    public float CurrentGlow => _currentGlow;

    public float CurrentFade => _currentFade;

    /// <summary>
    /// Cancels a running fade without clearing its value: UpdateFade then walks the fade back to 0
    /// while the glow climbs on from where it stood.
    /// </summary>
    public void Glow()
    {
        _isFading = false;
        _isGlowing = true;
    }

    /// <summary>
    /// A part without glow has nothing to fade, so the call is ignored. The glow value is held
    /// while the fade runs, so IsGlowing can stay true until the fade completes.
    /// </summary>
    public void Fade()
    {
        if (_currentGlow <= 0f)
        {
            return;
        }

        _isFading = true;
        _isGlowing = false;
    }

    public void FadeAndBounce()
    {
        // Fade has the same guard, but without this one a dark part would still bounce.
        if (_currentGlow <= 0f)
        {
            return;
        }

        Fade();
        _isBouncing = true;
    }

    public void Tick()
    {
        float dt = Time.DeltaTime;
        UpdateGlow(dt);
        UpdateFade(dt);
        UpdateBounce(dt);
    }

    public Offset<SerializedLeylinePart> Serialize(FlatBufferBuilder builder) =>
        SerializedLeylinePart.CreateSerializedLeylinePart(builder, _currentGlow, _currentFade, _isGlowing, _isFading);

    /// <summary>The materials change again only with the next glow or fade in progress.</summary>
    public void Deserialize(LeylinePartState state)
    {
        // Clamping keeps saved values inside the 0 to 1 range that the completion checks and the
        // material writes work with.
        _currentGlow = Math.Clamp(state.CurrentGlow, 0f, 1f);
        _currentFade = Math.Clamp(state.CurrentFade, 0f, 1f);
        _isGlowing = state.IsGlowing;
        _isFading = state.IsFading;
    }

    private void UpdateGlow(float dt)
    {
        if (!_isGlowing)
        {
            return;
        }

        _currentGlow = MoveTowards(_currentGlow, 1f, dt * GLOW_SPEED);
        SetGlow(_currentGlow);
    }

    private void UpdateFade(float dt)
    {
        if (_isFading)
        {
            _currentFade = MoveTowards(_currentFade, 1f, dt * FADE_SPEED);
            SetFade(_currentFade);
            // Full fade resets both values in the same tick. With a fade of 0.95 and a dt of 0.1
            // the step is 0.11, so the value snaps to 1 and the reset runs at once.
            if (_currentFade >= 1f)
            {
                _isFading = false;
                _isGlowing = false;
                _currentGlow = 0f;
                _currentFade = 0f;
                SetFade(0f);
                SetGlow(0f);
            }
        }
        else if (_currentFade > 0f)
        {
            _currentFade = MoveTowards(_currentFade, 0f, dt * FADE_SPEED);
            SetFade(_currentFade);
        }
    }

    private void UpdateBounce(float dt)
    {
        if (!_isBouncing || RendererLod0 == null)
        {
            return;
        }

        _currentBounce = MoveTowards(_currentBounce, 1f, dt * BOUNCE_SPEED);
        Transform lod0 = RendererLod0.Transform;
        SetPose(lod0, BounceCurve.Evaluate(_currentBounce), RotationCurve.Evaluate(_currentBounce));
        // The other detail levels and the shadow take the pose of the first level, so they stay
        // aligned with it.
        CopyPose(lod0, RendererLod1);
        CopyPose(lod0, RendererLod2);
        CopyPose(lod0, RendererShadow);
        // The pose for progress 1 is already applied, so the part rests where the curves end and
        // only the progress rewinds.
        if (_currentBounce >= 1f)
        {
            _isBouncing = false;
            _currentBounce = 0f;
        }
    }

    /// <summary>
    /// The height replaces just the local Y, whereas the yaw replaces the whole local rotation,
    /// clearing tilt on X and Z.
    /// </summary>
    private static void SetPose(Transform transform, float height, float yaw)
    {
        Vector3 position = transform.LocalPosition;
        transform.LocalPosition = new Vector3(position.X, height, position.Z);
        transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
    }

    private static void CopyPose(Transform source, MeshRenderer? target)
    {
        if (target != null)
        {
            target.Transform.LocalPosition = source.LocalPosition;
            target.Transform.LocalEulerAngles = source.LocalEulerAngles;
        }
    }

    private void SetGlow(float value)
    {
        RendererLod0?.GetInstanceMaterial().SetFloat(LEYLINE_GLOW, value);
        RendererLod1?.GetInstanceMaterial().SetFloat(LEYLINE_GLOW, value);
        RendererLod2?.GetInstanceMaterial().SetFloat(LEYLINE_GLOW, value);
    }

    private void SetFade(float value)
    {
        RendererLod0?.GetInstanceMaterial().SetFloat(LEYLINE_GLOW_FADE, value);
        RendererLod1?.GetInstanceMaterial().SetFloat(LEYLINE_GLOW_FADE, value);
        RendererLod2?.GetInstanceMaterial().SetFloat(LEYLINE_GLOW_FADE, value);
    }

    /// <summary>
    /// Lands exactly on the target once it is within one step, which lets callers test for 0 and 1
    /// without a tolerance: 0.5 towards 1 by 0.1 gives 0.6, and 0.95 gives 1.
    /// </summary>
    internal static float MoveTowards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + (MathF.Sign(target - value) * step);
}
