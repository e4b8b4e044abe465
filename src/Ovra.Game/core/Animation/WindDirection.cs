namespace Ovra.Core.Animation;

/// <summary>The global shader vector holding the horizontal wind direction in its x and y.</summary>
public static class WindDirection
{
    public const string SHADER_NAME = "_WindDirection";
}
