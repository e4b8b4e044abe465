using Ovra.Engine.Scenes;

namespace Ovra.UI.Tooltips;

/// <summary>One column of a tooltip's entry group: its container and the pooled cells in it, top to bottom.</summary>
public sealed class ColumnLayout<TEntry>
    where TEntry : Component
{
    public SceneObject? Layout { get; set; }

    public List<TEntry> EntryPool { get; } = new();
}
