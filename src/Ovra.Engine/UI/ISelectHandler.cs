namespace Ovra.Engine.UI;

/// <summary>Told when it becomes the event system's selected element (the one that takes keyboard text).</summary>
public interface ISelectHandler
{
    void OnSelect();
}
