using System.Numerics;
using Ovra.Core.Animation;
using Ovra.Engine;
using Ovra.Engine.Timing;

namespace Ovra;

/// <summary>Floats its object up and down about the local height it had on its first frame.</summary>
public sealed class ObjectBobbing : IAnimation
{
    private const float TIME_OFFSET_RANGE = 100f;

    public float Speed = 1f;
    public float Intensity = 1f;

    private float _startPositionY;
    private float _timeOffset;

    public override void Tick(float scaleDeltatime)
    {
        // Driven by the game clock, not by the argument, so copies started together still drift apart by their offsets.
        Vector3 local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, _startPositionY + (Intensity * MathF.Sin((Time.GameTime + _timeOffset) * Speed)), local.Z);
        base.Tick(scaleDeltatime);
    }

    protected override void OnFirstFrame()
    {
        _startPositionY = Transform.LocalPosition.Y;
        _timeOffset = GlobalRandom.Range(-TIME_OFFSET_RANGE, TIME_OFFSET_RANGE);
    }
}
