using Ovra.Buildings;
using Ovra.Engine;

namespace Ovra.Content.Art.Icons;

/// <summary>The drawn icon and highlight icon of each building type, ready to go into the atlas.</summary>
public sealed class BuildingIconImages
{
    internal BuildingIconImages(IReadOnlyList<BuildingSetting> types, Color[][] icons, Color[][] highlights)
    {
        Types = types;
        Icons = icons;
        Highlights = highlights;
    }

    internal IReadOnlyList<BuildingSetting> Types { get; }

    internal Color[][] Icons { get; }

    internal Color[][] Highlights { get; }
}
