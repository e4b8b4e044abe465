namespace Ovra.Core.Rendering;

/// <summary>Which buildings are outlined while a building is held (preference "building_outline").</summary>
public enum OutlineMode
{
    None = 0,
    Current = 1,
    All = 2,
    Affected = 3,
}
