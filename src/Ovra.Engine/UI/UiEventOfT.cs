using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>A list of listeners taking one value, raised in the order they were added.</summary>
public sealed class UiEvent<T> : ICopiedPerClone
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>A copied template keeps the listeners it was authored with, and what is added later stays its own.</summary>
    object ICopiedPerClone.CopyForClone()
    {
        var copy = new UiEvent<T>();
        copy._listeners.AddRange(_listeners);
        return copy;
    }

    public void Invoke(T value)
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
            }
            catch (Exception e)
            {
                Platform.Log.Exception(e, "Interface event listener");
            }
        }
    }
}
