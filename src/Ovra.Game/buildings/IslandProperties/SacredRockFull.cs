using Ovra.Engine.Scenes;
using Ovra.FX.Buildings;

namespace Ovra.Buildings;

/// <summary>Sacred-rock art that shows full from the start, whatever the manager does.</summary>
public sealed class SacredRockFull : Component
{
    protected override void OnCreated() => ChargedArt.Set(SceneObject, SacredRockExplode.SACRED_ROCK_FILL, SacredRockExplode.FULL_FILL);
}
