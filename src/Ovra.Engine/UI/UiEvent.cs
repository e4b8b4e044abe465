using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>A list of listeners raised in the order they were added; a throwing listener does not stop the rest.</summary>
public sealed class UiEvent : ICopiedPerClone
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>A copied template keeps the listeners it was authored with, and what is added later stays its own.</summary>
    object ICopiedPerClone.CopyForClone()
    {
        var copy = new UiEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }

    public void Invoke()
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e)
            {
                Platform.Log.Exception(e, "Interface event listener");
            }
        }
    }
}
