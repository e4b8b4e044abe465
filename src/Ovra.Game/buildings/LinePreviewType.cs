namespace Ovra.Buildings;

/// <summary>How a view ray's preview line is drawn.</summary>
public enum LinePreviewType
{
    Positive = 0,
    Negative = 1,
}
