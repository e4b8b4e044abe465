namespace Ovra.Sandbox;

/// <summary>What a sandbox island is made of.</summary>
public enum Type
{
    Islands = 0,
    Ruins = 1,
    Flat = 2,
}
