namespace Ovra.Engine.Assets;

/// <summary>How a curve continues before its first key and after its last.</summary>
public enum CurveWrapMode
{
    Clamp = 0,
    Loop = 1,
    PingPong = 2,
}
