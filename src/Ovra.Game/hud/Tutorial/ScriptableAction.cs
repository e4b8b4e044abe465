using Ovra.Engine.Assets;

namespace Ovra.UI.Tutorial;

/// <summary>One authored change to the game, run when a tutorial entry is shown or completes.</summary>
public abstract class ScriptableAction : DataAsset
{
    public abstract void Invoke();
}
