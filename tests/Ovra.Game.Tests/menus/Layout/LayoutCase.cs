namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>Where a layout is looked at: the interface state, the window size, the interface scale and the language.</summary>
public readonly record struct LayoutCase(string State, int Width, int Height, float Scale, string Language)
{
    public override string ToString() => $"{State} at {Width}x{Height}, scale {Scale:0.##}, {Language}";
}
