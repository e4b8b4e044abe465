using Ovra.Engine.Assets;

namespace Ovra.UI.Tutorial;

/// <summary>
/// One authored condition of a tutorial entry. Kinds that watch events keep their tracking state in the asset
/// itself, so an object used by several entries shares it; the manager begins and resets the tracking.
/// </summary>
public abstract class ScriptableRequirement : DataAsset
{
    public abstract bool IsFullfilled();

    public virtual void BeginTracking()
    {
    }

    public virtual void ResetTracking()
    {
    }
}
