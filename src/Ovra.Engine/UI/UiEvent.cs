namespace Ovra.Engine.UI;

/// <summary>A list of listeners raised in the order they were added; a throwing listener does not stop the rest.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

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
