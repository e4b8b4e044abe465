namespace Ovra.Sandbox;

/// <summary>How large a sandbox island is.</summary>
public enum Size
{
    Small = 0,
    Medium = 1,
    Large = 2,
}
