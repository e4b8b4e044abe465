namespace Ovra.Engine.UI;

/// <summary>Called once per frame, during the interface step, on the selected element (keyboard text entry).</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected();
}
