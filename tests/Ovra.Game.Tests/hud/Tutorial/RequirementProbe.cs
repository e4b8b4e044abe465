using Ovra.Engine.Scenes;
using Ovra.UI.Tutorial;

namespace Ovra.Game.Tests.Hud.Tutorial;

/// <summary>Tests a requirement once a frame, as the tutorial manager tests a shown entry's, and remembers whether it ever held.</summary>
internal sealed class RequirementProbe : Component
{
    public ScriptableRequirement? Requirement { get; set; }

    public bool Held { get; private set; }

    /// <summary>Starts watching a requirement afresh: its tracking begins and nothing has held yet.</summary>
    public void Watch(ScriptableRequirement requirement)
    {
        Requirement?.ResetTracking();
        Requirement = requirement;
        Held = false;
        requirement.BeginTracking();
    }

    protected override void Update()
    {
        if (Requirement != null && Requirement.IsFullfilled())
        {
            Held = true;
        }
    }

    protected override void OnDestroyed() => Requirement?.ResetTracking();
}
