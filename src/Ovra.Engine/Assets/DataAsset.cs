namespace Ovra.Engine.Assets;

/// <summary>An authored data object with a stable name, loaded from content at start-up.</summary>
public abstract class DataAsset
{
    public string Name { get; set; } = string.Empty;

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
