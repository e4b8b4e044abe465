using System.Numerics;

namespace Ovra.Core.Input;

/// <summary>
/// The on-screen cursor image of the interface canvas, reached through the cursor settings' link. The interface
/// element that draws it implements this; where anchored position (0, 0) lies on the screen is its anchoring.
/// </summary>
public interface ICursorImage
{
    bool Enabled { get; set; }

    /// <summary>The image's asset id; null shows nothing.</summary>
    string? Texture { get; set; }

    /// <summary>Position relative to the image's anchors, in interface units.</summary>
    Vector2 AnchoredPosition { get; set; }

    Vector3 LocalScale { get; set; }

    /// <summary>Where the image's pivot lies on the screen, in pixels from the bottom-left corner.</summary>
    Vector2 ScreenPosition { get; }
}
