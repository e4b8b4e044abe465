namespace Ovra.Sandbox;

/// <summary>Whether a sandbox island is flat or has a valley between heights.</summary>
public enum Height
{
    Flat = 0,
    Tal = 1,
}
