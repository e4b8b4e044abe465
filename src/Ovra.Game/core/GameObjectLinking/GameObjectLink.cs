using Ovra.Engine.Scenes;

namespace Ovra.Core.GameObjectLinking;

/// <summary>Fills its link with its own scene object while it exists.</summary>
public sealed class GameObjectLink : Component
{
    private ScriptableGameObjectLink? _link;

    public ScriptableGameObjectLink? Link
    {
        get => _link;
        set => _link = value;
    }

    protected override void OnCreated()
    {
        _link?.RegisterGameObject(SceneObject);
    }

    protected override void OnDestroyed()
    {
        _link?.UnregisterGameObject(SceneObject);
    }
}
