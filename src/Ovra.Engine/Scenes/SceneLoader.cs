using Ovra.Engine.Platform;
using Ovra.Engine.Timing;

namespace Ovra.Engine.Scenes;

/// <summary>
/// Scenes by name: each name has a builder that fills a fresh scene. Loading replaces the active scene at the
/// end of a frame after the one of the request, so the old scene is drawn at least once more.
/// </summary>
public static class SceneLoader
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new();
    private static SceneLoadOperation? _pending;
    private static int _requestFrame;

    public static void Register(string sceneName, Action<Scene> builder) => Builders[sceneName] = builder;

    public static bool IsRegistered(string sceneName) => Builders.ContainsKey(sceneName);

    public static SceneLoadOperation LoadSceneAsync(string sceneName)
    {
        if (!Builders.ContainsKey(sceneName))
        {
            throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));
        }

        var operation = new SceneLoadOperation(sceneName);
        _pending = operation;
        _requestFrame = Time.FrameCount;
        return operation;
    }

    /// <summary>Builds a scene and makes it active now, replacing the current one (host start-up).</summary>
    public static Scene LoadSceneImmediate(string sceneName)
    {
        if (!Builders.TryGetValue(sceneName, out var builder))
        {
            throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));
        }

        return Replace(sceneName, builder);
    }

    internal static void ProcessPending()
    {
        var operation = _pending;
        if (operation == null || Time.FrameCount <= _requestFrame)
        {
            return;
        }

        _pending = null;
        try
        {
            operation.Complete(Replace(operation.SceneName, Builders[operation.SceneName]));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Loading scene '{operation.SceneName}'");
            operation.Fail(e);
        }
    }

    internal static void Reset()
    {
        Builders.Clear();
        _pending = null;
    }

    private static Scene Replace(string sceneName, Action<Scene> builder)
    {
        Scene.Active?.Unload();
        var scene = new Scene(sceneName) { LoadedAtGameTime = Time.GameTime };
        Scene.Active = scene;
        builder(scene);
        return scene;
    }
}
