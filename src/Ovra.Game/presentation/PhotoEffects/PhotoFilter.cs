using System.Numerics;
using System.Text.Json.Serialization;
using Ovra.Localization;

namespace Ovra.Photo;

/// <summary>One colour filter of photo mode: a grading preset and, optionally, the time of day it is shown at.</summary>
public sealed class PhotoFilter
{
    public string Name = string.Empty;

    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString LocalizedName;

    public bool OverrideTimeOfDay;

    /// <summary>0 to 1, read when <see cref="OverrideTimeOfDay"/> is set.</summary>
    public float TimeOfDay;

    /// <summary>Per-channel and overall midtone shift of the grading (red, green, blue, all), each in -1..1.</summary>
    public Vector4 Gamma;
}
