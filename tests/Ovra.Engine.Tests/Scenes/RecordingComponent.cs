using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Scenes;

/// <summary>Writes every callback it receives into a shared journal.</summary>
public sealed class RecordingComponent : Component
{
    /// <summary>Journal and label given to the next component made, so even the created callback is recorded.</summary>
    public static List<string>? NextJournal { get; set; }

    public static string NextLabel { get; set; } = "c";

    public List<string> Journal { get; set; } = NextJournal ?? new();

    public string Label { get; set; } = NextLabel;

    public Action? OnUpdateAction { get; set; }

    protected override void OnCreated() => Journal.Add(Label + ".created");

    protected override void OnEnabled() => Journal.Add(Label + ".enabled");

    protected override void OnFirstFrame() => Journal.Add(Label + ".first");

    protected override void Update()
    {
        Journal.Add(Label + ".update");
        OnUpdateAction?.Invoke();
    }

    protected override void LateUpdate() => Journal.Add(Label + ".late");

    protected override void OnDisabled() => Journal.Add(Label + ".disabled");

    protected override void OnDestroyed() => Journal.Add(Label + ".destroyed");
}
