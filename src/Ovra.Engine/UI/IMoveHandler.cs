namespace Ovra.Engine.UI;

/// <summary>A directional navigation step sent to the selected element (gamepad and arrow-key focus hooks).</summary>
public interface IMoveHandler
{
    void OnMove(MoveDirection direction);
}
