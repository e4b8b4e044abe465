namespace Ovra.Engine.Rendering;

/// <summary>Names of the shaders every backend provides.</summary>
public static class DefaultShaders
{
    /// <summary>Lit: directional light, trilight ambient, fog, vertex colours, optional light cookie.</summary>
    public const string STANDARD = "Standard";

    public const string UNLIT = "Unlit";

    public const string WATER = "Water";

    public const string UI = "UI";

    /// <summary>
    /// Interface quads over the blurred game: "_GlobalFullScreenBlurTexture" sampled where the quad lies on screen,
    /// covered by the graphic's colour (moved towards the biome's "_UISolidColorA" by "_SolidColorBlend") to the
    /// fraction "_Cover"; the graphic's alpha fades the whole.
    /// </summary>
    public const string UI_BACKDROP = "UI/Backdrop";

    /// <summary>Unlit, vertex-coloured, alpha-blended camera-facing quads.</summary>
    public const string PARTICLE = "Particle";

    /// <summary>
    /// A ray drawn from a mesh that runs one unit along +z: stretched to "_ViewRayMagnitude", alpha-blended, dashed
    /// and faded towards its end.
    /// </summary>
    public const string VIEW_RAY = "ViewRay";

    /// <summary>A plain full-screen copy of "_MainTex".</summary>
    public const string BLIT = "Hidden/Blit";

    /// <summary>
    /// Outlines: passes 0 and 1 turn an image of the outlined objects into a silhouette (1 also widens it by a pixel),
    /// pass 2 draws "_OutlineColor" in a band "_OutlineWidth" pixels wide around that silhouette, blended over the
    /// destination.
    /// </summary>
    public const string OUTLINE = "Hidden/OutlinePrepass";
}
