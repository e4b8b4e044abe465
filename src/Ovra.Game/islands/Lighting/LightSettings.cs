using Ovra.Engine.Assets;

namespace Ovra.Lighting;

/// <summary>One biome's light over the day: sun, ambient, fog, lit windows and the cloud cookie.</summary>
public sealed class LightSettings : DataAsset
{
    public ColorGradient LightColor { get; set; } = new();

    public Curve LightIntensity { get; set; } = Curve.Constant(0f, 1f, 1f);

    /// <summary>The sun's local pitch in degrees.</summary>
    public Curve LightAngle { get; set; } = Curve.Constant(0f, 1f, 50f);

    public ColorGradient AmbientSkyColor { get; set; } = new();

    public ColorGradient AmbientEquatorColor { get; set; } = new();

    public ColorGradient AmbientGroundColor { get; set; } = new();

    /// <summary>
    /// Share of the sun that the lit ground throws back onto walls, so a building's shaded side still reads against
    /// the ground under a high sun.
    /// </summary>
    public Curve SunBounce { get; set; } = Curve.Constant(0f, 1f, 0f);

    /// <summary>Share of the sun that the sky opposite it lends to the faces turned from it.</summary>
    public Curve SunFill { get; set; } = Curve.Constant(0f, 1f, 0f);

    public ColorGradient AmbientFogColor { get; set; } = new();

    public Curve AmbientFogDensitySquared { get; set; } = Curve.Constant(0f, 1f, 0.002f);

    /// <summary>How brightly windows glow ("_GlobalTimeOfDay").</summary>
    public Curve WindowEmissive { get; set; } = Curve.Constant(0f, 1f, 0f);

    public float CloudMinValue { get; set; }

    public float CloudMaxValue { get; set; } = 1f;

    public float CloudIntensity { get; set; } = 0.5f;

    public float CloudMoveSpeed { get; set; } = 0.02f;

    public float CloudSize { get; set; } = 60f;

    /// <summary>Sun intensity factor while a weather effect is active.</summary>
    public float LightIntensityMultiplier { get; set; } = 1f;

    /// <summary>Fog density factor while a weather effect is active.</summary>
    public float AmbientFogDensityMultiplier { get; set; } = 1f;
}
