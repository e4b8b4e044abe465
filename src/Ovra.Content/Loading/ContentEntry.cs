using Ovra.Core.AssetManagement;

namespace Ovra.Content.Loading;

/// <summary>One loaded asset with where it came from.</summary>
public sealed record ContentEntry(string Kind, AssetGuid Guid, string Name, string File, object Asset);
