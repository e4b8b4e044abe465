using Ovra.Core.ManagerSystem;

namespace Ovra.Core.Animation;

/// <summary>Ticks every registered ambient animation once per frame, so they move only while a game runs.</summary>
public sealed class AnimationManager : IManager
{
    private readonly List<IAnimation> _animations = new();

    public IEnumerator<string?>? Initialize() => Finish();

    public IEnumerator<string?>? Destroy() => Finish();

    public void Update()
    {
        for (int i = 0; i < _animations.Count; i++)
        {
            _animations[i].Tick(1f);
        }
    }

    public void AddAnimation(IAnimation animation) => _animations.Add(animation);

    public void RemoveAnimation(IAnimation animation) => _animations.Remove(animation);

    private static IEnumerator<string?> Finish()
    {
        yield break;
    }
}
