namespace Ovra.Engine.UI;

/// <summary>The items of a draw list one graphic added: <see cref="Count"/> items from <see cref="Start"/>.</summary>
public readonly record struct UiDrawOwner(Graphic Graphic, int Start, int Count);
