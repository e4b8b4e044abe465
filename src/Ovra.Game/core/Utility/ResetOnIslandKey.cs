namespace Ovra.Code.Core.Utility;

/// <summary>Marks a counter key of <see cref="MiscTrackerManager"/> that restarts at 0 on every new island.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ResetOnIslandKey : Attribute
{
}
