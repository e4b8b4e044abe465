using System.Numerics;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine.Assets;
using Ovra.Engine.Input;

namespace Ovra.Core.Input;

/// <summary>The default pointer image and how every pointer image of the game is set.</summary>
public sealed class CursorManagerSettings : DataAsset
{
    /// <summary>Asset id of the default hardware cursor image.</summary>
    public string? DefaultCursor;

    /// <summary>The click point within every cursor image this manager sets, in image pixels.</summary>
    public Vector2 HotSpot;

    public CursorMode Mode;

    /// <summary>Reaches the on-screen cursor image.</summary>
    public ScriptableGameObjectLink? GamepadCursorLink;

    /// <summary>Screen units per second at which the stick moves the on-screen image in controller mode.</summary>
    public float GamepadMoveSpeed;
}
