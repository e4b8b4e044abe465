namespace Ovra.Localization;

/// <summary>A row of a language table the game cannot use as written, by its line.</summary>
public readonly record struct LocalizationFault(int Line, string Problem)
{
    public override string ToString() => "line " + Line + " " + Problem;
}
