using Ovra.Engine.Scenes;

/// <summary>An empty component that the localization loader adds to run its asynchronous work on.</summary>
public sealed class LocalizationCoroutineRunner : Component
{
}
