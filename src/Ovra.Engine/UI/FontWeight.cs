namespace Ovra.Engine.UI;

public enum FontWeight
{
    Regular,
    Bold,

    /// <summary>The heaviest face the chain has (the bold one when there is no heavier).</summary>
    Black,
}
