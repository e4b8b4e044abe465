using Ovra.Engine.Assets;

namespace Ovra.Photo;

/// <summary>The authored colour filters of photo mode, in the order the filter carousel shows them.</summary>
public sealed class FilterManagerSettings : DataAsset
{
    public List<PhotoFilter> FilterNames = new();

    /// <summary>The depth of field's sharp distance from the camera.</summary>
    public float FocusDistance = 18f;

    public float Aperture = 2.8f;
}
