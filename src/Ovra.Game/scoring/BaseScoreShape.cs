using Ovra.Engine.Scenes;

namespace Ovra.Scores;

/// <summary>A custom-shaped score area: a component on a template object put under the preview of a placement.</summary>
public abstract class BaseScoreShape : Component
{
}
