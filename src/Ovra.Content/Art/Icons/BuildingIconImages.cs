using Ovra.Buildings;
using Ovra.Engine;

namespace Ovra.Content.Art.Icons;

/// <summary>The drawn icon and highlight icon of each building type, rows from the top, ready to go into the atlas.</summary>
public sealed class BuildingIconImages
{
    internal BuildingIconImages(IReadOnlyList<BuildingSetting> types, Color32[][] icons, Color32[][] highlights)
    {
        Types = types;
        Icons = icons;
        Highlights = highlights;
    }

    /// <summary>The building types, in the order of the images.</summary>
    public IReadOnlyList<BuildingSetting> Types { get; }

    internal Color32[][] Icons { get; }

    internal Color32[][] Highlights { get; }
}
