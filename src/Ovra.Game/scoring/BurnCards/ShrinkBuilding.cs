using System.Numerics;
using Ovra.Tools;

namespace Ovra.BurnCards;

/// <summary>Passive: the next placed building is smaller by <see cref="Amount"/> of its size.</summary>
public sealed class ShrinkBuilding : BurnCard
{
    private BuildingToolState? _state;
    private Vector3 _previousScale = Vector3.One;

    public float Amount { get; set; } = 0.25f;

    public void ApplyEffectToBuildingState(BuildingToolState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _state = state;
        if (state.Transform == null)
        {
            return;
        }

        _previousScale = state.Transform.LocalScale;
        state.Transform.LocalScale = _previousScale - (_previousScale * Amount);
    }

    /// <summary>The preview gets its size back while it still exists.</summary>
    public override void Deactivate()
    {
        if (_state?.Building is { IsAlive: true } && _state.Transform != null)
        {
            _state.Transform.LocalScale = _previousScale;
        }

        _state = null;
    }

    public override void CleanUp() => _state = null;

    public override string GetTooltip() => BurnCardFormat.Format(DisplayDescription.Value, BurnCardFormat.Percent(Amount));
}
