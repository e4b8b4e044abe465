/*
 * Lets content refer to assets by id before those assets exist. Read never returns a target: for a
 * single member it leaves the id pending in the thread's AssetLoadSession, and for a collection it
 * returns one filled with nulls and records a fixup per id. AssetDatabase resolves the fixups
 * after all files are registered. Each instance serves one member, whose types and field name it
 * is given.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ovra.Core.AssetManagement;

namespace Ovra.Content.Loading;

/// <summary>
/// Reads a reference member (one id, or an array of ids for a list or array member) and records fixups; the asset
/// database puts the assets in once every file is loaded.
/// </summary>
internal sealed class AssetReferenceConverter : JsonConverter<object>
{
    private readonly Type _memberType;
    private readonly Type _targetType;
    private readonly bool _isCollection;
    private readonly string _field;

    public AssetReferenceConverter(Type memberType, Type targetType, bool isCollection, string field)
    {
        _memberType = memberType;
        _targetType = targetType;
        _isCollection = isCollection;
        _field = field;
    }

    public override bool CanConvert(Type typeToConvert) => typeToConvert == _memberType;

    public override object? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Throws when no session is open, so members with this converter can be read only during a
        // database load.
        var session = AssetLoadSession.Current;
        if (!_isCollection)
        {
            // The null returned is a placeholder; the member's setter takes the pending id and
            // knows the object to fill later.
            session.SetPending(ReadId(ref reader));
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"Expected an array of asset ids for a list of {_targetType.Name}.");
        }

        var list = new List<AssetGuid?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // A null keeps its place: an array of id, null, id gives three slots with fixups for 0
            // and 2 only.
            list.Add(reader.TokenType == JsonTokenType.Null ? null : ReadId(ref reader));
        }

        // Built at full length at once, because each fixup writes to its slot by index.
        var collection = CreateCollection(list.Count, options);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is { } id)
            {
                session.Fixups.Add(ReferenceFixup.ForElement(id, _targetType, $"{_field}[{i}]", collection, i));
            }
        }

        return collection;
    }

    public override void Write(Utf8JsonWriter writer, object value, JsonSerializerOptions options) =>
        throw new NotSupportedException("Content is authored by hand; asset references are never written.");

    private IList CreateCollection(int count, JsonSerializerOptions options)
    {
        if (_memberType.IsArray)
        {
            return Array.CreateInstanceFromArrayType(_memberType, count);
        }

        // The serializer's metadata creates the list, so the member's type must have a creator
        // there and implement the non-generic IList.
        var list = (IList)options.GetTypeInfo(_memberType).CreateObject!();
        for (var i = 0; i < count; i++)
        {
            list.Add(null);
        }

        return list;
    }

    private AssetGuid ReadId(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"Expected the asset id of a {_targetType.Name}, found {reader.TokenType}.");
        }

        try
        {
            // AssetDatabase catches JsonException but not FormatException, so a malformed id is
            // rethrown as one and costs only this asset.
            return TextForms.ParseGuid(reader.GetString()!);
        }
        catch (FormatException e)
        {
            throw new JsonException(e.Message, e);
        }
    }
}
