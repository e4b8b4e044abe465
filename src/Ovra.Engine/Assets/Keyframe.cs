namespace Ovra.Engine.Assets;

/// <summary>One key of a curve: time, value and the slopes leaving and entering it.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
