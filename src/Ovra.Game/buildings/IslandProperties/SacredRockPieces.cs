/*
 * Launches one rock piece with a physics push and shrinks its first child along a curve. OnCreated
 * records the resting pose and then explodes; Tick, called by the owner, advances the shrinking,
 * while the physics body handles the movement. Restore puts the recorded pose back and starts
 * another flight with a new force and decay time.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra;

/// <summary>One piece of a bursting sacred rock: pushed away, it flies and shrinks along its curve.</summary>
public sealed class SacredRockPieces : Component
{
    private const float DECAY_JITTER = 0.1f;

    private float _decayDuration = 2f;
    private float _minForce = 4f;
    private float _maxForce = 8f;
    private float _radius = 3f;
    private Curve _curve = Curve.Linear(0f, 1f, 1f, 0f);
    private Transform? _transform;
    private Vector3 _startPosition;
    private Vector3 _startRotation;
    private Vector3 _startScale;
    private BallisticBody? _rigidbody;
    private float _scale = 1f;
    private float _time = 1f;
    private float _jitteredDecayDuration;

    /// <summary>The authored decay; each use jitters from this value, never from an earlier jittered one.</summary>
    public float DecayDuration { get => _decayDuration; set => _decayDuration = value; }

    public float MinForce { get => _minForce; set => _minForce = value; }

    public float MaxForce { get => _maxForce; set => _maxForce = value; }

    public float Radius { get => _radius; set => _radius = value; }

    public Curve Curve { get => _curve; set => _curve = value; }

    /// <summary>The decay of the current flight.</summary>
    public float CurrentDecayDuration => _jitteredDecayDuration;

    public float CurrentScale => _scale;

    protected override void OnCreated()
    {
        _transform = Transform;
        // The pose has to be recorded before Explode, since it is what Restore returns the piece
        // to.
        _startPosition = _transform.LocalPosition;
        _startRotation = _transform.LocalEulerAngles;
        _startScale = FirstChild()?.LocalScale ?? Vector3.One;
        _rigidbody = SceneObject.GetComponent<BallisticBody>();
        RandomizeDecay();
        Explode();
    }

    /// <summary>
    /// Varies the decay by up to a tenth either way, so pieces do not all vanish together: a decay
    /// of 2 gives a value between 1.8 and 2.2.
    /// </summary>
    public void RandomizeDecay()
    {
        float jitter = DECAY_JITTER * _decayDuration;
        _jitteredDecayDuration = _decayDuration + GlobalRandom.Range(-jitter, jitter);
    }

    public void Explode()
    {
        if (_rigidbody == null || _transform == null)
        {
            return;
        }

        float force = GlobalRandom.Range(_minForce, _maxForce);
        // The blast centre lies one unit below the piece in world space, so the push drives it
        // upwards.
        _rigidbody.AddExplosionForce(force, _transform.Position - Vector3.UnitY, _radius);
    }

    public void Tick()
    {
        // Once the curve has brought the scale to zero the flight is over, and Tick does nothing
        // more until Restore sets the scale back to 1.
        if (!SceneObject.ActiveInHierarchy || _scale <= 0f)
        {
            return;
        }

        _time += Time.DeltaTime;
        // A decay of zero or less counts as finished, which avoids dividing by it. On the default
        // curve a progress of 0.25 gives a scale of 0.75.
        float progress = _jitteredDecayDuration > 0f ? Math.Clamp(_time / _jitteredDecayDuration, 0f, 1f) : 1f;
        _scale = _curve.Evaluate(progress);
        if (FirstChild() is { } child)
        {
            child.LocalScale = new Vector3(_scale);
        }
    }

    public void Restore()
    {
        if (_transform == null)
        {
            return;
        }

        // A recorded value containing NaN or infinity is skipped, so it never reaches the
        // transform; each part of the pose is checked separately.
        if (IsFinite(_startPosition))
        {
            _transform.LocalPosition = _startPosition;
        }

        if (IsFinite(_startRotation))
        {
            _transform.LocalEulerAngles = _startRotation;
        }

        if (IsFinite(_startScale) && FirstChild() is { } child)
        {
            child.LocalScale = _startScale;
        }

        if (_rigidbody != null)
        {
            // Leftover motion is cleared before Explode below, otherwise the new push would add to
            // the speed of the previous flight.
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }

        _scale = 1f;
        _time = 0f;
        RandomizeDecay();
        Explode();
    }

    private Transform? FirstChild() => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
