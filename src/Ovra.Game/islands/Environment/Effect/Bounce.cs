using System.Numerics;
using Ovra.Engine.Scenes;

namespace Ovra.Environment.Effect;

/// <summary>A running squash and stretch of one object's local scale.</summary>
public struct Bounce
{
    public SceneObject Target;
    public Vector3 StartScale;
    public float Time;
    public float Speed;
    public Vector3 Mod;
    public bool PlayAudio;
}
