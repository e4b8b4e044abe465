namespace Ovra.Core.Input;

/// <summary>The payload of a switch of input source.</summary>
public readonly record struct InputSourceChanged(bool Gamepad);
