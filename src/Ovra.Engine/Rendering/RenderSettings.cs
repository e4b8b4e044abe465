namespace Ovra.Engine.Rendering;

/// <summary>Scene-wide lighting values: trilight ambient, the sun's bounce off the ground and its fill from the sky opposite, and exponential-squared fog.</summary>
public static class RenderSettings
{
    public static Color AmbientSkyColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    public static Color AmbientEquatorColor { get; set; } = new(0.45f, 0.45f, 0.45f);

    public static Color AmbientGroundColor { get; set; } = new(0.3f, 0.28f, 0.25f);

    /// <summary>
    /// How much of the first directional light, as it falls on level ground, comes back up from that ground onto faces
    /// standing up from it: a wall takes half of it, a sloped roof less, level ground and undersides none.
    /// </summary>
    public static float SunBounce { get; set; }

    /// <summary>
    /// How much of the first directional light the bright sky opposite it lends, level with the ground, to faces
    /// turned from it: a wall turned away takes all of it, a wall side-on half, one facing it and level ground none.
    /// </summary>
    public static float SunFill { get; set; }

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    public static float FogDensity { get; set; } = 0.002f;

    internal static void Reset()
    {
        AmbientSkyColor = new Color(0.55f, 0.6f, 0.7f);
        AmbientEquatorColor = new Color(0.45f, 0.45f, 0.45f);
        AmbientGroundColor = new Color(0.3f, 0.28f, 0.25f);
        SunBounce = 0f;
        SunFill = 0f;
        Fog = false;
        FogColor = new Color(0.7f, 0.75f, 0.8f);
        FogDensity = 0.002f;
    }
}
