namespace Ovra.Tools;

/// <summary>A tool driven by <see cref="ToolManager"/>; at most one is active.</summary>
public interface ITool
{
    void OnEnter();

    void OnExit();

    /// <summary>Asked on a short "Cancel" press; false keeps the tool open.</summary>
    bool OnCancel();

    void Update();
}
