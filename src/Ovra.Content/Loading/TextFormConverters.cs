/*
 * Binds the parse and format functions of TextForms to converter objects, which ContentSchema adds
 * to its serializer options.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Ovra.Core.AssetManagement;
using Ovra.Core.Utility;
using Range = Ovra.Core.Utility.Range;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Localization;

namespace Ovra.Content.Loading;

/// <summary>The converters that give engine and game value types their compact text forms in content files.</summary>
public static class TextFormConverters
{
    /// <summary>
    /// Built once and shared by all options that use it. Each converter matches exactly its own
    /// type, so the order carries no meaning; the delegate type selects the right Format overload.
    /// A LocalizedString is stored as its key alone, so its text form is the key unchanged.
    /// </summary>
    public static IReadOnlyList<JsonConverter> All { get; } = new JsonConverter[]
    {
        new TextFormConverter<Vector2>(TextForms.ParseVector2, TextForms.Format),
        new TextFormConverter<Vector3>(TextForms.ParseVector3, TextForms.Format),
        new TextFormConverter<Vector4>(TextForms.ParseVector4, TextForms.Format),
        new TextFormConverter<Color>(TextForms.ParseColor, TextForms.Format),
        new TextFormConverter<Color32>(TextForms.ParseColor32, TextForms.Format),
        new TextFormConverter<AssetGuid>(TextForms.ParseGuid, TextForms.Format),
        new TextFormConverter<Curve>(TextForms.ParseCurve, TextForms.Format),
        new TextFormConverter<MinMax>(TextForms.ParseMinMax, TextForms.Format),
        new TextFormConverter<Range>(TextForms.ParseRange, TextForms.Format),
        new TextFormConverter<LocalizedString>(static key => new LocalizedString(key), static text => text.Key),
    };
}
