using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Core.GameObjectLinking;

/// <summary>
/// A shared asset through which managers and settings reach a scene object: the object registers itself at run
/// time and the link caches one component of it. Each link is used for one component type.
/// </summary>
public sealed class ScriptableGameObjectLink : DataAsset
{
    private SceneObject? _gameObject;
    private Component? _component;

    public void RegisterGameObject(SceneObject gameObject)
    {
        _gameObject = gameObject;
        _component = null;
    }

    /// <summary>Clears the link only when this very object is registered, so a replaced object leaves its successor.</summary>
    public void UnregisterGameObject(SceneObject gameObject)
    {
        if (ReferenceEquals(_gameObject, gameObject))
        {
            _gameObject = null;
            _component = null;
        }
    }

    /// <summary>The linked object's T, or null. Asking one link for two component types is an invalid cast.</summary>
    public T? LinkComponent<T>()
        where T : class
    {
        if (SceneObject.IsNullOrDestroyed(_gameObject))
        {
            return null;
        }

        if (Component.IsNullOrDestroyed(_component))
        {
            _component = _gameObject!.GetComponent<T>() as Component;
        }

        return _component == null ? null : (T)(object)_component;
    }
}
