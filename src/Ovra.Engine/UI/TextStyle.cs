namespace Ovra.Engine.UI;

/// <summary>A named text style: the weight it draws in.</summary>
public sealed class TextStyle
{
    public TextStyle(string name, FontWeight weight)
    {
        Name = name;
        Weight = weight;
    }

    public string Name { get; }

    public FontWeight Weight { get; }
}
