using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Scores;

/// <summary>One score coin: waits its turn, then arcs from its start to its end, spinning and speeding up with its stream.</summary>
public sealed class ScoreCoinBehaviour : Component
{
    /// <summary>Distance from the camera at which a point on the score bar is placed in the world.</summary>
    public const float SCREEN_DEPTH = 25f;

    private SceneObject? _startTarget;
    private SceneObject? _endTarget;
    private CoinTarget _coinTarget;
    private Vector3 _rotationDirection;
    private float _waitDuration;
    private float _time;
    private float _scaleTime;
    private bool _positiveScore;
    private float _streamStartTime;

    public Material? PositiveScoreMaterial { get; set; }

    public Material? NegativeScoreMaterial { get; set; }

    /// <summary>Seconds of flight at the base speed.</summary>
    public float TravelDuration { get; set; } = 0.6f;

    /// <summary>Height added above a building end.</summary>
    public float TargetOffsetY { get; set; } = 2f;

    public Curve CoinToBuildingYCurve { get; set; } = new();

    public float CoinToBuildingYOffset { get; set; }

    public Curve CoinScaleCurve { get; set; } = new();

    public float CoinScaleDuration { get; set; } = 0.2f;

    /// <summary>Degrees per second per unit of the random spin direction.</summary>
    public float RotationSpeed { get; set; } = 360f;

    public float MaxSpeedModifier { get; set; } = 2.5f;

    public float MaxTimeToSpeedUp { get; set; } = 30f;

    public Curve MaxSpeedModifierCurve { get; set; } = new();

    public CoinTarget CurrentCoinTarget => _coinTarget;

    /// <summary>Places the coin at its start: a coin leaving the score bar starts where the bar is on screen.</summary>
    public void SetScoreCoinPosition(SceneObject start, CoinTarget coinTarget)
    {
        _startTarget = start;
        _coinTarget = coinTarget;
        Transform.Position = coinTarget == CoinTarget.FromUI ? ScreenPointInWorld(start) : start.Transform.Position;
    }

    public void InitilizeScoreCoin(SceneObject end, float wait, bool positive, float streamStart)
    {
        _time = 0f;
        _scaleTime = 0f;
        _endTarget = end;
        _waitDuration = wait;
        _positiveScore = positive;
        _streamStartTime = streamStart;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.Zero;
        _rotationDirection = new Vector3(GlobalRandom.Range(-1f, 1f), GlobalRandom.Range(-1f, 1f), GlobalRandom.Range(-1f, 1f));
        Transform.EulerAngles = new Vector3(GlobalRandom.Range(-360f, 360f), GlobalRandom.Range(-360f, 360f), GlobalRandom.Range(-360f, 360f));
        // Art templates draw their mesh on a child part, not on the root.
        MeshRenderer? renderer = SceneObject.GetComponentInChildren<MeshRenderer>(true);
        if (renderer != null)
        {
            renderer.Material = positive ? PositiveScoreMaterial : NegativeScoreMaterial;
        }
    }

    /// <summary>One frame of the coin; true once it is finished. A coin leaving the bar settles its point through the manager.</summary>
    public bool Tick(ScoreCoinVisualManager owner)
    {
        if (SceneObject.IsNullOrDestroyed(_startTarget) || SceneObject.IsNullOrDestroyed(_endTarget))
        {
            if (_coinTarget == CoinTarget.FromUI && _waitDuration >= 0f)
            {
                owner.SettleLeavingCoin();
            }

            SceneObject.SetActive(false);
            return true;
        }

        if (_waitDuration >= 0f)
        {
            _waitDuration -= Time.DeltaTime;
            if (_waitDuration < 0f && _coinTarget == CoinTarget.FromUI)
            {
                owner.SettleLeavingCoin();
            }

            return false;
        }

        return TravelToTarget();
    }

    protected override void OnDisabled()
    {
        _startTarget = null;
        _endTarget = null;
    }

    private bool TravelToTarget()
    {
        float t = TravelDuration > 0f ? _time / TravelDuration : 1f;
        float blend = Mathf.Clamp01(t);
        float scale = CoinScaleCurve.Evaluate(CoinScaleDuration > 0f ? _scaleTime / CoinScaleDuration : 1f);
        Transform.LocalScale = new Vector3(scale, scale, scale);

        Vector3 from;
        Vector3 to;
        Vector3 lift = new(0f, TargetOffsetY, 0f);
        switch (_coinTarget)
        {
            case CoinTarget.ToUI:
                from = _startTarget!.Transform.Position + lift;
                to = ScreenPointInWorld(_endTarget!);
                break;
            case CoinTarget.FromUI:
                from = ScreenPointInWorld(_startTarget!);
                to = _endTarget!.Transform.Position + lift;
                break;
            default:
                from = _startTarget!.Transform.Position + lift;
                to = _endTarget!.Transform.Position + lift;
                break;
        }

        Transform.Position = Vector3.Lerp(from, to, blend) + new Vector3(0f, CoinToBuildingYCurve.Evaluate(t) * CoinToBuildingYOffset, 0f);
        Vector3 spin = _rotationDirection * (RotationSpeed * Time.UnscaledDeltaTime);
        Transform.Rotation = Rotations.Euler(spin.X, spin.Y, spin.Z) * Transform.Rotation;

        float elapsed = Time.GameTime - _streamStartTime;
        if (elapsed == 0f)
        {
            elapsed = 0.001f;
        }

        float speed = 1f + (MaxSpeedModifier * (MaxSpeedModifier - 1f) * MaxSpeedModifierCurve.Evaluate(elapsed / MaxTimeToSpeedUp));
        float step = speed * Time.UnscaledDeltaTime;

        // Both clocks run to their own durations, so a flight longer than a second still arrives.
        _time = _time < TravelDuration ? _time + step : TravelDuration;
        _scaleTime = _scaleTime < CoinScaleDuration ? _scaleTime + step : CoinScaleDuration;
        if (t >= 1f)
        {
            SceneObject.SetActive(false);
            return true;
        }

        return false;
    }

    private static Vector3 ScreenPointInWorld(SceneObject target)
    {
        Vector3 position = target.Transform.Position;
        Camera? camera = Camera.Main;
        return camera == null ? position : camera.ScreenToWorldPoint(new Vector3(position.X, position.Y, SCREEN_DEPTH));
    }
}
