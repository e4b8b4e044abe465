using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>A ground probe in building art: casts from its spot and says whether the building stands properly there.</summary>
public sealed class GroundPoint : Component
{
    public const float RAY_DISTANCE = 10000f;
    public const float EXTENSION_Y_POS = 0.5f;
    public const float SHORE_LINE_EXTENSION = 0.3f;
    public const float ANGLE_MIN = 90f;
    public const float ANGLE_MAX = 111f;

    /// <summary>Layers 27 to 30.</summary>
    public const int DEFAULT_GROUND_TYPE = (1 << 27) | (1 << 28) | (1 << 29) | (1 << 30);

    /// <summary>The buried test's second ray also sees layer 25 and the water.</summary>
    private const int BURIED_EXTRA_LAYERS = (1 << 25) | (1 << 31);

    private const float DO_CHECK_MIN_ANGLE = 80f;
    private const float BURIED_SECOND_RAY_LIFT = 0.05f;

    private float _scanOffset = 0.2f;
    private float _scanDistance = 0.5f;
    private bool _antiGroundCheck;
    private bool _unlockedDirection;
    private bool _allowTerrainOverlap;
    private bool _onlyWorkIn90Degrees;
    private int _groupIndex = -1;
    private int _groundType = DEFAULT_GROUND_TYPE;

    public float ScanOffset
    {
        get => _scanOffset;
        set => _scanOffset = value;
    }

    public float ScanDistance
    {
        get => _scanDistance;
        set => _scanDistance = value;
    }

    /// <summary>Passes only when no ground lies within the scan distance.</summary>
    public bool AntiGround
    {
        get => _antiGroundCheck;
        set => _antiGroundCheck = value;
    }

    /// <summary>Casts backwards along the probe's forward axis instead of straight down.</summary>
    public bool UnlockedDirection
    {
        get => _unlockedDirection;
        set => _unlockedDirection = value;
    }

    public bool AllowTerrainOverlap
    {
        get => _allowTerrainOverlap;
        set => _allowTerrainOverlap = value;
    }

    public bool OnlyWorkIn90Degrees
    {
        get => _onlyWorkIn90Degrees;
        set => _onlyWorkIn90Degrees = value;
    }

    /// <summary>-1 for an ungrouped probe.</summary>
    public int GroupIndex
    {
        get => _groupIndex;
        set => _groupIndex = value;
    }

    public int GroundType
    {
        get => _groundType;
        set => _groundType = value;
    }

    public float ScaledScanDistance => _scanDistance * Transform.LossyScale.Y;

    public float ScaledScanOffset => _scanOffset * Transform.LossyScale.Y;

    /// <summary>The unsigned angle in degrees between a normal and straight down: a floor 180, a wall 90, a ceiling 0.</summary>
    public static float AngleFromDown(Vector3 normal)
    {
        float lengths = MathF.Sqrt(normal.LengthSquared());
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        float cos = Mathf.Clamp(Vector3.Dot(normal, -Vector3.UnitY) / lengths, -1f, 1f);
        return MathF.Acos(cos) * Mathf.RAD2DEG;
    }

    /// <summary>The quick over-ground test: any floor or wall within reach, never an overhang.</summary>
    public bool IsHittingGround()
    {
        if (_antiGroundCheck)
        {
            return true;
        }

        return CastProbe(out RaycastHit hit) && IsGroundWithinLimit(hit) && AngleFromDown(hit.Normal) >= ANGLE_MIN;
    }

    /// <summary>The full test of the grounding rule; reports the height of the ground hit (0 when none).</summary>
    public bool DoCheck(out float height)
    {
        height = 0f;
        if (!ValidateNotInsideTerrainCollider())
        {
            return _allowTerrainOverlap;
        }

        bool hasHit = CastProbe(out RaycastHit hit);
        if (_antiGroundCheck)
        {
            return ValidateAntiGround(hasHit, hit);
        }

        if (!hasHit)
        {
            return false;
        }

        height = hit.Point.Y;
        return IsGroundWithinLimit(hit) && AngleFromDown(hit.Normal) >= DO_CHECK_MIN_ANGLE;
    }

    /// <summary>True when the probe is not buried inside terrain.</summary>
    public bool ValidateNotInsideTerrainCollider()
    {
        Vector3 origin = Transform.Position + (Vector3.UnitY * ScaledScanOffset);
        bool backfaces = Physics.QueriesHitBackfaces;
        Physics.QueriesHitBackfaces = true;
        bool above;
        RaycastHit up;
        try
        {
            above = Physics.Raycast(origin, Vector3.UnitY, out up, RAY_DISTANCE, BuildingManager.AllSurfaces);
        }
        finally
        {
            Physics.QueriesHitBackfaces = backfaces;
        }

        if (!above)
        {
            return true;
        }

        Vector3 from = up.Point + (Vector3.UnitY * BURIED_SECOND_RAY_LIFT);
        float surface = Physics.Raycast(from, -Vector3.UnitY, out RaycastHit down, RAY_DISTANCE, BuildingManager.AllSurfaces | BURIED_EXTRA_LAYERS) ? down.Point.Y : 0f;
        return surface < origin.Y;
    }

    /// <summary>True when an anti-ground probe is satisfied by what its ray met.</summary>
    public bool ValidateAntiGround(bool hasHit, RaycastHit hit)
    {
        if (!hasHit || !IsValidAngle(hit))
        {
            return true;
        }

        if (IsOnLayer(hit, _groundType))
        {
            return hit.Distance > ScaledScanDistance;
        }

        return true;
    }

    public bool IsValidAngle(RaycastHit hit)
    {
        if (!_onlyWorkIn90Degrees)
        {
            return true;
        }

        float angle = AngleFromDown(hit.Normal);
        return angle >= ANGLE_MIN && angle <= ANGLE_MAX;
    }

    private static bool IsOnLayer(RaycastHit hit, int mask) => hit.SceneObject != null && (mask & (1 << hit.SceneObject.Layer)) != 0;

    private Vector3 Direction => _unlockedDirection ? -Transform.Forward : -Vector3.UnitY;

    private bool CastProbe(out RaycastHit hit)
    {
        Vector3 d = Direction;
        Vector3 origin = Transform.Position - (d * ScaledScanOffset);
        return Physics.Raycast(origin, d, out hit, RAY_DISTANCE, BuildingManager.AllSurfaces);
    }

    private bool IsGroundWithinLimit(RaycastHit hit)
    {
        float limit = ScaledScanDistance;
        if (Transform.Position.Y <= EXTENSION_Y_POS)
        {
            limit += SHORE_LINE_EXTENSION;
        }

        return IsOnLayer(hit, _groundType) && hit.Distance < limit;
    }
}
