using Ovra.UI.Tutorial;

namespace Ovra.Game.Tests.Hud.Tutorial;

/// <summary>A requirement a test sets by hand, counting how often it is tested, begun and reset.</summary>
internal sealed class FlagRequirement : ScriptableRequirement
{
    public bool Value { get; set; }

    public int Tests { get; private set; }

    public int Begins { get; private set; }

    public int Resets { get; private set; }

    public override bool IsFullfilled()
    {
        Tests++;
        return Value;
    }

    public override void BeginTracking() => Begins++;

    public override void ResetTracking() => Resets++;
}
