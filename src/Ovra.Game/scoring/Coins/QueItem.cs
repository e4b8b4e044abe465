using Ovra.Engine.Scenes;

namespace Ovra.Scores;

/// <summary>One coin-flight request: one coin per point of the score's size.</summary>
public readonly record struct QueItem(SceneObject StartTarget, SceneObject EndTarget, int Score, CoinTarget CoinTarget);
