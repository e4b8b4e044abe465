/*
 * Carries an asset id together with the one place that must receive the asset: an owner object and
 * its setter, or a list and an index. Code that resolves Id to an asset hands it to Apply, which
 * performs the delayed write.
 */
using System.Collections;
using Ovra.Core.AssetManagement;

namespace Ovra.Content.Loading;

/// <summary>A reference read as an id, to be replaced by the asset once every file is loaded.</summary>
internal sealed class ReferenceFixup
{
    private readonly object? _owner;
    private readonly Action<object, object?>? _setter;
    private readonly IList? _list;
    private readonly int _index;

    /// <summary>
    /// Private, so the two factories decide which destination is filled; Apply relies on owner and
    /// setter being set whenever the list is null.
    /// </summary>
    private ReferenceFixup(AssetGuid id, Type targetType, string field, object? owner, Action<object, object?>? setter, IList? list, int index)
    {
        Id = id;
        TargetType = targetType;
        Field = field;
        _owner = owner;
        _setter = setter;
        _list = list;
        _index = index;
    }

    public AssetGuid Id { get; }

    public Type TargetType { get; }

    public string Field { get; }

    public string File { get; set; } = string.Empty;

    public string AssetName { get; set; } = string.Empty;

    public static ReferenceFixup ForMember(AssetGuid id, Type targetType, string field, object owner, Action<object, object?> setter) =>
        new(id, targetType, field, owner, setter, null, 0);

    public static ReferenceFixup ForElement(AssetGuid id, Type targetType, string field, IList list, int index) =>
        new(id, targetType, field, null, null, list, index);

    /// <summary>
    /// Assigns through the indexer, so a list must already have a slot at that index. ContentSchema
    /// stores the unwrapped setter, so this write does not look for a pending id again.
    /// </summary>
    public void Apply(object value)
    {
        if (_list != null)
        {
            _list[_index] = value;
        }
        else
        {
            _setter!(_owner!, value);
        }
    }
}
