namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>Runtime values as a long game shows them, so the layout is looked at with the widest texts a player meets.</summary>
internal static class LayoutValues
{
    public const int SCORE = 987654;

    public const string LONG_NAME = "Maximilianus Wolkenschieber-Hohenberg";
}
