using Ovra.Engine.Scenes;

namespace Ovra.Localization;

/// <summary>Hosts one table load on a temporary object.</summary>
public sealed class LocalizationCoroutineRunner : Component
{
}
