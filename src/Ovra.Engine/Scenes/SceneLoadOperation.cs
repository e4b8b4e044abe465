namespace Ovra.Engine.Scenes;

/// <summary>A scene load in progress; the new scene replaces the current one at the end of a later frame.</summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource<Scene> _completion = new();

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 while waiting, 1 once the scene is active.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    public Task<Scene> Task => _completion.Task;

    internal void Complete(Scene scene)
    {
        Progress = 1f;
        IsDone = true;
        _completion.TrySetResult(scene);
    }

    internal void Fail(Exception e)
    {
        IsDone = true;
        _completion.TrySetException(e);
    }
}
