using Ovra.Core.AssetManagement;

namespace Ovra.Content.Loading;

/// <summary>
/// One asset as read from its file, before it joins the database: what the asset alone says (or what is wrong with
/// it), kept apart from the checks that need the assets read before it.
/// </summary>
internal sealed class ReadAsset
{
    public ReadAsset(ContentError problem) => Problem = problem;

    public ReadAsset(string file, string prefix, string kind, AssetGuid guid, string name)
    {
        File = file;
        Prefix = prefix;
        Kind = kind;
        Guid = guid;
        Name = name;
    }

    public string File { get; } = string.Empty;

    /// <summary>The asset's place in its file ("[2]." in an array, empty for a file of one asset), before its field names.</summary>
    public string Prefix { get; } = string.Empty;

    public string Kind { get; } = string.Empty;

    public AssetGuid Guid { get; }

    public string Name { get; } = string.Empty;

    /// <summary>A problem of the file or of the asset's kind, name or id, found before any other asset is looked at.</summary>
    public ContentError? Problem { get; }

    /// <summary>A problem of the asset's data; it counts only once the id and name are known to be free.</summary>
    public ContentError? DataProblem { get; set; }

    public object? Asset { get; set; }

    public List<ReferenceFixup> Fixups { get; } = new();
}
