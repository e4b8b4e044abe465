namespace Ovra.Core.SaveLoad;

/// <summary>The saved glow state of one leyline art part.</summary>
public readonly record struct LeylinePartState(float CurrentGlow, float CurrentFade, bool IsGlowing, bool IsFading);
