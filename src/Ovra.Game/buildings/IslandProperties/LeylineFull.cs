using Ovra.Engine.Scenes;
using Ovra.FX.Buildings;

namespace Ovra.Buildings;

/// <summary>Leyline art that shows fully lit from the start, whatever the manager does.</summary>
public sealed class LeylineFull : Component
{
    public const float FULL_GLOW = 1f;

    protected override void OnCreated() => ChargedArt.Set(SceneObject, LeylineFxGlow.LEYLINE_GLOW, FULL_GLOW);
}
