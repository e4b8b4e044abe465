using System.Numerics;
using Ovra.Core.Cameras;
using Ovra.Core.GameObjectLinking;
using Ovra.Core.Input;
using Ovra.Engine.Assets;
using Ovra.Engine.Input;

namespace Ovra.Content.Settings;

/// <summary>The authored settings of the orbit camera, the pointer picking and the cursor.</summary>
public static class PresentationSettingsFactory
{
    private const int DEFAULT_LAYER = 0;
    private const int BUILDING_LAYER = 6;
    private const int FIRST_SURFACE_LAYER = 27;
    private const int WATER_LAYER = 31;

    /// <summary>
    /// The island view starts at the farthest orbit, close enough that a house reads at a glance; zooming out past it
    /// widens the field of view a little, never so far that a house at the look point drops under 30 px at 1280×720.
    /// Speeds follow the orbit's range.
    /// </summary>
    public static CameraManagerSettings CreateCameraManagerSettings() => new()
    {
        Name = "CameraManagerSettings",
        FloorHeight = 2f,
        DstMinMax = new Vector2(12f, 36f),
        FieldOfViewMinMax = new Vector2(60f, 70f),
        AngleXMinMax = new Vector2(20f, 80f),
        PhotoModeAngleXMinMax = new Vector2(5f, 89f),
        DstMinMaxSpeedFraction = new Vector2(12f, 36f),
        LockMouseWhenRotating = false,
        RotationSpeedRelative = new Vector2(0.1f, 0.1f),
        RotationSpeedDigital = new Vector2(40f, 25f),
        ZoomSpeedRelative = 1f,
        ZoomSpeedDigital = 15f,
        FieldOfViewSpeedRelative = 0.9f,
        FieldOfViewSpeedDigital = 13f,
        MoveCameraZoomEnabled = true,
        FieldOfViewZoomEnabled = true,
        MoveSpeed = 20f,
        MoveSpeedDstCurve = Curve.Linear(0f, 0.25f, 1f, 1f),
        DragMoveSpeed = 0.08f,
        DragMoveSpeedDstCurve = Curve.Linear(0f, 0.5f, 1f, 1f),
        ZoomSmooth = 0.15f,
        MoveSmooth = 0.15f,
        RotateSmooth = 0.1f,
        UserSpeedMinMaxMultiplierMovement = new Vector2(0.5f, 1.5f),
        UserSpeedMinMaxMultiplierRotation = new Vector2(0.5f, 1.5f),
        UserSpeedMinMaxMultiplierZoom = new Vector2(0.5f, 1.5f),
        CursorMoveCameraAtScreenPercentage = 0.02f,
        ExtraMovementXPosition = new Curve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(0.5f, 0f), new Keyframe(0.75f, -1f), new Keyframe(1f, 0f)),
        ExtraMovementYPosition = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.5f), new Keyframe(1f, 0f)),
        ExtraMovementZPosition = Curve.Constant(0f, 1f, 0f),
    };

    /// <summary>The ray meets the ground, the buildings and the water; hideables and placement previews are not in the mask.</summary>
    public static MousePositionManagerSettings CreateMousePositionManagerSettings()
    {
        int mask = 1 << DEFAULT_LAYER | 1 << BUILDING_LAYER;
        for (int layer = FIRST_SURFACE_LAYER; layer <= WATER_LAYER; layer++)
        {
            mask |= 1 << layer;
        }

        return new MousePositionManagerSettings
        {
            Name = "MousePositionManagerSettings",
            CollisionMask = mask,
            UseScreenSpaceSnapping = true,
            ScreenSpaceSnappingWorldLimit = 15f,
            ScreenSpaceSnappingScreenLimit = 0.05f,
        };
    }

    /// <summary>The default is the platform's own arrow; the tools' images are centred on their hot spot.</summary>
    public static CursorManagerSettings CreateCursorManagerSettings() => new()
    {
        Name = "CursorManagerSettings",
        DefaultCursor = null,
        HotSpot = Art.Icons.CursorImages.HotSpot,
        Mode = CursorMode.Auto,
        GamepadCursorLink = new ScriptableGameObjectLink { Name = "GamepadCursorLink" },
        GamepadMoveSpeed = 800f,
    };
}
