using Ovra.Engine.Scenes;

namespace PlatformToolkit;

/// <summary>Marks a scene object meant only for development builds; this game switches it off when it is created.</summary>
public sealed class DeveloperOnlyObject : Component
{
    protected override void OnCreated() => SceneObject.SetActive(false);
}
