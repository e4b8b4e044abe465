/*
 * Decides whether the held building may stand at a spot and moves its preview there.
 * PositionAndValidate drives one pass: it tests the given spot with DoValidation, then places the
 * preview, slides it through TryToFindACloseValidPosition or leaves it invalid at the spot, and
 * last scores, tints and stores the result. LastValidPosition links the passes, as the next slide
 * starts from it. DoValidation puts the transform back after each test, but a height read from the
 * grounded validator belongs to the latest test only.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Timing;
using Ovra.Island;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Tools;

/// <summary>Validation at a spot, the per-frame positioning, the slide to a close valid spot and the foundation.</summary>
public sealed partial class BuildingTool
{
    public const string SANDBOX_COLLISION_KEY = "sandbox_collision";

    private const int PROBES_PER_DIRECTION = 3;
    private const float PROBE_SPACING = 1.5f;
    private const float SMALLEST_NORMAL_FLOAT = 1.17549435e-38f;

    /// <summary>Would the preview be valid at <paramref name="position"/>? It is put there for the test and put back.</summary>
    public bool DoValidation(Vector3 position)
    {
        BuildingToolState state = Current;
        BuildingSetting type = Type;
        state.HeightOffset = 0f;
        state.HeightOffsetDiff = 0f;
        // This branch returns ahead of the height limit, the sea-level snap and the validator
        // list.
        if (SandboxHeightSet)
        {
            return SandboxHeightValidation(state);
        }

        // A platform is measured two extents plus 2 above the spot: with an extent of 1.5 and a
        // spot at 4, h is 4 + 3 + 2 = 9. Reaching the limit exactly already refuses.
        float h = type.IsPlatform ? position.Y + (2f * state.Bounds.Extents.Y) + 2f : position.Y;
        if (h >= _settings.MaxAllowedYPosition)
        {
            return false;
        }

        Vector3 remembered = state.Transform!.Position;
        if (type.SnapToSeaLevel && (position.Y <= type.SnapToSeaLevelRange || type.SnapToSeaLevelRange <= 0f))
        {
            position.Y = 0f;
        }

        state.Transform.Position = position;
        bool valid = true;
        // The validators judge the state with its transform at the tested spot, hence the move
        // before the loop. The first refusal ends it, so validators further down the list don't
        // run for this spot.
        foreach (BuildingToolValidator rule in _validators)
        {
            if (!rule.Validate(state))
            {
                valid = false;
                break;
            }
        }

        state.Transform.Position = remembered;
        return valid;
    }

    /// <summary>Slides the preview from the last valid spot towards the target, or leaves it, and sets the validity.</summary>
    public void TryToFindACloseValidPosition(Vector3 targetPosition)
    {
        BuildingToolState state = Current;
        BuildingSetting type = Type;
        // With the collision preference at 0 the search is skipped, and neither the preview's
        // position nor IsValid changes here.
        if (IsSandbox && PlayerPreferences.GetInt(SANDBOX_COLLISION_KEY, 1) == 0)
        {
            return;
        }

        Vector3 t = targetPosition;
        Vector3 l = state.LastValidPosition;
        if (Vector3.DistanceSquared(l, t) > _settings.SnapDistance * _settings.SnapDistance)
        {
            SetBlueprintPosition(t.X, state.LastValidY, t.Z);
            return;
        }

        TryToGetValidator(out ValidateGrounded? grounded);
        // LastValidPosition can hold a refused spot, because PositionAndValidate stores those too,
        // so it is tested again. If it passes, a probe must come strictly nearer to the target to
        // replace it; if not, the first passing probe does.
        bool found = DoValidation(l);
        float bestDistance = found ? Vector3.Distance(t, l) : float.MaxValue;
        // While islands rise the ground moves under the last valid spot, so the search starts at the pointer's height.
        float b = RootManager.FindManager<SubmergedIslandManager>() is { IsMoving: true } ? t.Y : l.Y;
        var best = new Vector3(l.X, b, l.Z);
        float bestHeight = t.Y;

        Vector3 d = t - l;
        float length = d.Length();
        // With the target on the start spot the direction becomes zero instead of dividing by
        // nothing, and the turned directions stay zero too.
        d = length < SMALLEST_NORMAL_FLOAT ? Vector3.Zero : d / length;
        if (!type.PlaceOnWall)
        {
            d.Y = 0f;
        }

        Vector3 w = NormalizeOrZero(Turn(d, _settings.SnapSearchAngle));
        Vector3 a = NormalizeOrZero(Turn(d, -_settings.SnapSearchAngle));
        float g = UnsignedAngle(w, a);
        float s = _settings.SnapSlideSpeed * Time.DeltaTime;
        float steps = _settings.SnapRotationSteps;

        // Once a first probe of some direction is taken, every later direction is probed at its first step only.
        bool stop = false;
        for (int i = 0; i <= steps; i++)
        {
            // The directions sweep from w to a, both ends included. For a flat direction, a search
            // angle of 60 gives g = 120; with 4 steps each turn is -30, so the probes head 60, 30,
            // 0, -30 and -60 degrees off the target. Zero steps probe w alone.
            Vector3 m = steps > 0f ? Turn(w, -g / steps * i) : w;
            for (int j = 0; j < PROBES_PER_DIRECTION; j++)
            {
                // The further probes step out by the same offset on every axis, whatever the direction.
                float o = s * PROBE_SPACING * j;
                var probe = new Vector3(l.X + (s * m.X) + o, ProbeHeight(type, b, m, s, o, t), l.Z + (s * m.Z) + o);
                float distance = Vector3.Distance(t, probe);
                if (DoValidation(probe) && distance < bestDistance)
                {
                    if (type.SnapToLowestGroundPoint && grounded != null)
                    {
                        // Read right after the passing test, since the next probe's validation may
                        // replace this height.
                        bestHeight = grounded.LastValidYPos;
                    }

                    bestDistance = distance;
                    best = probe;
                    found = true;
                    if (j == 0)
                    {
                        stop = true;
                        break;
                    }
                }

                if (stop)
                {
                    break;
                }
            }
        }

        state.LastValidPosition = best;
        state.LastValidY = bestHeight;
        SetBlueprintPosition(best.X, best.Y, best.Z);
        // With nothing found, best is still the start spot and IsValid keeps the value it came in
        // with.
        if (found)
        {
            state.IsValid = true;
        }
    }

    /// <summary>The preview's foundation decides whether to show itself under the position.</summary>
    public void CheckFoundation(Vector3 position) => _foundation?.Validation(position, true);

    private static Vector3 Turn(Vector3 v, float degrees) => Vector3.Transform(v, Rotations.AngleAxis(degrees, Vector3.UnitY));

    private static Vector3 NormalizeOrZero(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;

    private static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the cosine of parallel vectors just past 1, where Acos gives NaN; the
        // clamp prevents that.
        return MathF.Acos(Mathf.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * Mathf.RAD2DEG;
    }

    private static float ProbeHeight(BuildingSetting type, float b, Vector3 m, float s, float o, Vector3 t)
    {
        if (type.PlaceOnWall)
        {
            return b + (s * m.Y) + o;
        }

        if (type.SnapToSeaLevel)
        {
            // With a range of 2, b = 1.5, a flat direction and s = 0.4, the first probe stays at
            // 1.5 and drops to 0, while the second adds 0.4 * 1.5 = 0.6 and keeps 2.1. A range of
            // 0 or less gives 0 at any height.
            float y = b + (s * m.Y) + o;
            return y <= type.SnapToSeaLevelRange || type.SnapToSeaLevelRange <= 0f ? 0f : y;
        }

        return t.Y;
    }

    /// <summary>Validates at the target, places or slides the preview, scores it, tints it and checks the foundation.</summary>
    private void PositionAndValidate(Vector3 p, bool validAtStart, bool validBeforeTouch)
    {
        BuildingToolState state = Current;
        BuildingSetting type = Type;
        state.IsValid = DoValidation(p);
        if (state.IsValid)
        {
            float height = p.Y;
            if (!SandboxHeightSet && type.SnapToLowestGroundPoint && TryToGetValidator(out ValidateGrounded? grounded))
            {
                height = grounded!.LastValidYPos;
            }

            SetBlueprintPosition(p.X, height, p.Z);
        }
        else if (!type.SkipSnapping && (validBeforeTouch || !_settings.BuildingNeedToBeValidBeforeSnapping))
        {
            TryToFindACloseValidPosition(_mousePosition.WorldPosition);
        }
        else
        {
            SetBlueprintPosition(p.X, p.Y, p.Z);
        }

        if (!IsSandbox)
        {
            CalculateScore();
            OutlineManager.BuildToolOutlinesUpdate(state);
        }

        if (state.IsValid != validAtStart || state.ForceUpdateMaterial)
        {
            SetValidationMaterial();
            state.ForceUpdateMaterial = false;
        }

        if (state.IsValid)
        {
            // DoValidation lowers only its own test position and then restores the transform, so
            // an accepted preview has to be brought to sea level here.
            if (type.SnapToSeaLevel && !SandboxHeightSet && (type.SnapToSeaLevelRange <= 0f || state.Transform!.Position.Y <= type.SnapToSeaLevelRange))
            {
                Vector3 position = state.Transform!.Position;
                state.Transform.Position = new Vector3(position.X, 0f, position.Z);
            }

            state.LastValidPosition = _settings.DoTweening ? _desiredPosition : state.Transform!.Position;
        }
        else
        {
            // The refused spot is stored as well, replacing what a failed slide left, so the next
            // search starts from here.
            state.LastValidPosition = p;
        }

        CheckFoundation(state.LastValidPosition);
    }
}
