using Ovra.Engine.Scenes;

namespace Ovra.Code.Buildings;

/// <summary>Marks a platform's surface on which buildings may stand.</summary>
public sealed class PlatformBuildableArea : Component
{
}
