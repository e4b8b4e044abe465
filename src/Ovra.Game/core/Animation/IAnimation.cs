using System.Numerics;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Scenes;

namespace Ovra.Core.Animation;

/// <summary>
/// Base of the small looping motions. It registers with the current game's <see cref="AnimationManager"/> when
/// created and is ticked by it; motions do their start-up in <see cref="Component.OnFirstFrame"/>.
/// </summary>
public abstract class IAnimation : Component
{
    /// <summary>Set on the animations of the building being placed.</summary>
    public bool IsFromBuildingTool;

    private AnimationManager? _manager;

    public virtual void Tick(float scaleDeltatime)
    {
    }

    /// <summary>Compares the squared distance with <paramref name="range"/> itself, not with its square.</summary>
    public bool CheckDistance(Vector3 from, float range) => Vector3.DistanceSquared(Transform.Position, from) < range;

    protected sealed override void OnCreated()
    {
        AnimationManager manager = RootManager.GetManager<AnimationManager>();
        manager.AddAnimation(this);
        _manager = manager;
    }

    protected sealed override void OnDestroyed()
    {
        _manager?.RemoveAnimation(this);
        _manager = null;
    }
}
