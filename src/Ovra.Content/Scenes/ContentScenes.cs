using Ovra.Engine.Scenes;

namespace Ovra.Content.Scenes;

/// <summary>Registers every scene the content can build with the engine's scene loader.</summary>
public static class ContentScenes
{
    public static void Register()
    {
        SceneLoader.Register(SplashSceneBuilder.SCENE_NAME, SplashSceneBuilder.Build);
        SceneLoader.Register(GameSceneBuilder.SCENE_NAME, GameSceneBuilder.Build);
    }
}
