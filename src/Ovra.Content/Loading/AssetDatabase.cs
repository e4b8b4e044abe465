/*
 * Turns a folder of JSON files into linked assets and built templates. Load parses the files and
 * deserializes their assets in parallel, then registers them one at a time in file order. After
 * that it fills references to data assets, builds the templates, fills references to templates and
 * finally the guid tables; each step needs the results of those before it. Parallel reading writes
 * only to array slots of its own, while the shared lists and dictionaries change on the calling
 * thread alone. The lookup methods just read what Load left behind.
 */
using System.Text.Json;
using Ovra.Content.Templates;
using Ovra.Core.AssetManagement;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Loading;

/// <summary>
/// Every asset of the content folder, loaded at start-up. A file holds one asset or an array of them, each
/// <c>{ "kind": …, "guid": …, "name": …, "data": { … } }</c>. Problems never stop the load: each is kept in
/// <see cref="Errors"/> with its file and field, and the asset at fault is left out (or its reference left empty).
/// </summary>
public sealed class AssetDatabase
{
    public const string STREAMING_ASSETS_FOLDER = "StreamingAssets";

    /// <summary>The input action asset has its own format and loader.</summary>
    public const string INPUT_FOLDER = "input";

    private readonly ContentSchema _schema;
    private readonly TemplateBuilder _templateBuilder;
    private readonly List<ContentError> _errors = new();
    private readonly List<ContentEntry> _entries = new();
    /// <summary>
    /// Holds the same entries as the list and the other two entry maps: Add fills all four
    /// together, after its last check, so they cannot disagree.
    /// </summary>
    private readonly Dictionary<AssetGuid, ContentEntry> _byGuid = new();
    /// <summary>
    /// Names are unique within a kind only; a palette and a recipe may share one.
    /// </summary>
    private readonly Dictionary<(string Kind, string Name), ContentEntry> _byName = new();
    /// <summary>
    /// Compares by reference, so two assets that count as equal by value still keep separate
    /// entries.
    /// </summary>
    private readonly Dictionary<object, ContentEntry> _byAsset = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by the id of the asset that described the template. A recipe that fails to build has
    /// an entry but no template.
    /// </summary>
    private readonly Dictionary<AssetGuid, Template> _templates = new();
    /// <summary>
    /// References waiting for their targets, taken only from assets that were registered.
    /// </summary>
    private readonly List<ReferenceFixup> _fixups = new();

    private AssetDatabase(ContentSchema schema, TemplateBuilder templateBuilder)
    {
        _schema = schema;
        _templateBuilder = templateBuilder;
    }

    /// <summary>
    /// In the order found: reading and registration first, then data references, template building
    /// and template references.
    /// </summary>
    public IReadOnlyList<ContentError> Errors => _errors;

    /// <summary>Every loaded asset in load order (files by path, then position in the file).</summary>
    public IReadOnlyList<ContentEntry> Entries => _entries;

    public IReadOnlyDictionary<AssetGuid, Template> Templates => _templates;

    /// <summary>Loads every ".json" file under <paramref name="contentRoot"/>, except the streaming-assets and input folders.</summary>
    public static AssetDatabase Load(string contentRoot, ContentSchema? schema = null, TemplateBuilder? templateBuilder = null)
    {
        var database = new AssetDatabase(schema ?? ContentSchema.CreateDefault(), templateBuilder ?? new TemplateBuilder());
        database.LoadFolder(contentRoot);
        return database;
    }

    /// <summary>
    /// False both for an unknown id and for an asset that is not a T. The id of a recipe yields the
    /// recipe itself; its built template comes from GetTemplate.
    /// </summary>
    public bool TryGet<T>(AssetGuid guid, out T? asset)
        where T : class
    {
        asset = _byGuid.TryGetValue(guid, out var entry) ? entry.Asset as T : null;
        return asset != null;
    }

    public T? Get<T>(AssetGuid guid)
        where T : class => TryGet<T>(guid, out var asset) ? asset : null;

    /// <summary>
    /// Scans in load order and returns the first match. As names are unique only within a kind, a T
    /// that covers several kinds can have more than one candidate.
    /// </summary>
    public T? Find<T>(string name)
        where T : class
    {
        foreach (var entry in _entries)
        {
            if (entry.Asset is T asset && entry.Name == name)
            {
                return asset;
            }
        }

        return null;
    }

    /// <summary>
    /// Matches by assignability, so a base class or interface gathers several kinds. The list is
    /// new on each call, and the caller may change it.
    /// </summary>
    public List<T> GetAll<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var entry in _entries)
        {
            if (entry.Asset is T asset)
            {
                result.Add(asset);
            }
        }

        return result;
    }

    /// <summary>The one asset of a settings type; throws when the content has none or several.</summary>
    public T GetSingle<T>()
        where T : class
    {
        var all = GetAll<T>();
        return all.Count switch
        {
            1 => all[0],
            0 => throw new InvalidOperationException($"The content has no {typeof(T).Name} asset."),
            _ => throw new InvalidOperationException($"The content has {all.Count} {typeof(T).Name} assets; there must be one."),
        };
    }

    /// <summary>
    /// Finds the entry by the identity of the loaded object; an equal copy gives null.
    /// </summary>
    public ContentEntry? EntryOf(object asset) => _byAsset.GetValueOrDefault(asset);

    public Template? GetTemplate(AssetGuid guid) => _templates.GetValueOrDefault(guid);

    private void LoadFolder(string contentRoot)
    {
        // A missing folder is reported like any other problem and leaves an empty database, with
        // the later steps skipped.
        if (!Directory.Exists(contentRoot))
        {
            _errors.Add(new ContentError(contentRoot, null, "The content folder does not exist."));
            return;
        }

        var files = new List<string>();
        foreach (var path in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories))
        {
            // Slashes are unified so that the folder test and the sort work alike on every
            // platform. Only the start of the relative path counts: "input/a.json" is skipped,
            // "art/input/a.json" is loaded.
            var relative = Path.GetRelativePath(contentRoot, path).Replace('\\', '/');
            if (!relative.StartsWith(STREAMING_ASSETS_FOLDER + "/", StringComparison.Ordinal)
                && !relative.StartsWith(INPUT_FOLDER + "/", StringComparison.Ordinal))
            {
                files.Add(relative);
            }
        }

        // Enumeration order is up to the file system. The ordinal sort fixes it, and with it which
        // of two duplicates is kept, since the first one registered wins.
        files.Sort(StringComparer.Ordinal);

        // Reading and deserializing is most of a cold start's load (much of it code compiled at first use): each file
        // parses alone, then each asset deserializes alone, since one file holds most of the kinds. The assets join in
        // file order, so ids, names and problems come out as one by one.
        var parsed = new ParsedFile[files.Count];
        Parallel.For(0, files.Count, i => parsed[i] = ParseFile(contentRoot, files[i]));
        try
        {
            var pieces = new List<(string File, string Prefix, JsonElement Element)>();
            foreach (var file in parsed)
            {
                pieces.AddRange(file.Pieces);
            }

            var read = new ReadAsset[pieces.Count];
            Parallel.For(0, pieces.Count, i => read[i] = ReadAsset(pieces[i].File, pieces[i].Prefix, pieces[i].Element));
            // Runs through the flat results while the outer loop goes file by file. With files of
            // 2, 0 (unparsable) and 3 assets, it adds results 0 and 1, then the file's problem,
            // then results 2 to 4.
            var next = 0;
            foreach (var file in parsed)
            {
                if (file.Problem != null)
                {
                    Add(new ReadAsset(file.Problem));
                }

                for (var i = 0; i < file.Pieces.Count; i++)
                {
                    Add(read[next++]);
                }
            }
        }
        finally
        {
            // The elements read from their document's memory, so no document may be disposed
            // before every asset is deserialized. A file that failed to parse has none.
            foreach (var file in parsed)
            {
                file.Document?.Dispose();
            }
        }

        ResolveReferences(templates: false);
        // While templates build, references to data assets are filled but those to other templates
        // are still empty, so a BuildTemplate cannot rely on the latter.
        BuildTemplates();
        ResolveReferences(templates: true);
        FillGuidTables();
    }

    /// <summary>A content file parsed: its assets' elements, each with its place in the file, or why it has none.</summary>
    private sealed record ParsedFile(JsonDocument? Document, List<(string File, string Prefix, JsonElement Element)> Pieces, ContentError? Problem);

    /// <summary>
    /// Runs on worker threads, so it returns a problem instead of adding it to the shared error
    /// list.
    /// </summary>
    private static ParsedFile ParseFile(string contentRoot, string file)
    {
        var pieces = new List<(string File, string Prefix, JsonElement Element)>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(contentRoot, file)), new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException e)
        {
            return new ParsedFile(null, pieces, new ContentError(file, null, $"Not valid JSON: {e.Message}"));
        }
        catch (IOException e)
        {
            return new ParsedFile(null, pieces, new ContentError(file, null, $"Cannot be read: {e.Message}"));
        }

        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var element in root.EnumerateArray())
            {
                // The prefix leads the field of later errors: a bad id in the third element is
                // reported at "[2].guid".
                pieces.Add((file, $"[{i++}].", element));
            }
        }
        else
        {
            // A root of any other kind goes through as well; ReadAsset rejects it unless it is an
            // object.
            pieces.Add((file, string.Empty, root));
        }

        // The document stays open because the pieces point into it; LoadFolder disposes it.
        return new ParsedFile(document, pieces, null);
    }

    /// <summary>
    /// Checks the envelope and stops at its first problem, so an asset yields at most one error
    /// here. It runs in parallel and reads no shared state but the schema; duplicates can only be
    /// judged later, in Add.
    /// </summary>
    private ReadAsset ReadAsset(string file, string prefix, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            return new ReadAsset(new ContentError(file, prefix.Length > 0 ? prefix.TrimEnd('.') : null, "An asset must be a JSON object with kind, guid, name and data."));
        }

        string? kind = null;
        string? guidText = null;
        string? name = null;
        JsonElement? data = null;
        foreach (var property in element.EnumerateObject())
        {
            // Field names are case-sensitive, and a repeated field overwrites the earlier one. A
            // kind, guid or name that is not a string counts as missing and fails its check below.
            switch (property.Name)
            {
                case "kind":
                    kind = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                    break;
                case "guid":
                    guidText = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                    break;
                case "name":
                    name = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                    break;
                case "data":
                    data = property.Value;
                    break;
                default:
                    return new ReadAsset(new ContentError(file, prefix + property.Name, "Unknown field; an asset has only kind, guid, name and data."));
            }
        }

        if (string.IsNullOrEmpty(kind) || !_schema.Kinds.TryGetValue(kind, out var type))
        {
            return new ReadAsset(new ContentError(file, prefix + "kind", $"'{kind}' is not an asset kind ({string.Join(", ", _schema.Kinds.Keys)})."));
        }

        if (string.IsNullOrWhiteSpace(name))
        {
            return new ReadAsset(new ContentError(file, prefix + "name", "Every asset needs a name."));
        }

        AssetGuid guid;
        try
        {
            guid = TextForms.ParseGuid(guidText ?? string.Empty);
        }
        catch (FormatException e)
        {
            return new ReadAsset(new ContentError(file, prefix + "guid", e.Message));
        }

        if (guid == default)
        {
            return new ReadAsset(new ContentError(file, prefix + "guid", "The all-zero id names no asset."));
        }

        var read = new ReadAsset(file, prefix, kind, guid, name);
        Deserialize(read, type, data);
        return read;
    }

    /// <summary>
    /// Registers one read asset, or records why it is left out. The order of calls matters:
    /// whichever asset comes first keeps a disputed id or name.
    /// </summary>
    private void Add(ReadAsset read)
    {
        if (read.Problem != null)
        {
            _errors.Add(read.Problem);
            return;
        }

        var (file, prefix, kind, guid, name) = (read.File, read.Prefix, read.Kind, read.Guid, read.Name);
        if (_byGuid.TryGetValue(guid, out var holder))
        {
            _errors.Add(new ContentError(file, prefix + "guid", $"Duplicate id {guid} on '{name}': already used by {holder.Kind} '{holder.Name}' in {holder.File}."));
            return;
        }

        if (_byName.TryGetValue((kind, name), out var namesake))
        {
            _errors.Add(new ContentError(file, prefix + "name", $"Duplicate name '{name}': another {kind} in {namesake.File} has it."));
            return;
        }

        // Tested after the duplicates, so an asset with both faults is reported for the duplicate
        // only. Returning before registration also leaves its id and name free for a later asset.
        if (read.DataProblem != null)
        {
            _errors.Add(read.DataProblem);
            return;
        }

        // Reading leaves either a problem or the asset.
        var asset = read.Asset!;

        // Fixups join only now, so the references of a rejected asset are neither filled nor
        // reported.
        _fixups.AddRange(read.Fixups);
        // The id stands outside "data", so deserializing does not set it. BuildTemplates later
        // uses the recipe's own Guid as its key.
        switch (asset)
        {
            case ScriptableObjectWithGuid withGuid:
                withGuid.Guid = guid;
                break;
            case TemplateRecipe recipe:
                recipe.Guid = guid;
                break;
        }

        if (asset is DataAsset dataAsset)
        {
            dataAsset.Name = name;
        }

        var entry = new ContentEntry(kind, guid, name, file, asset);
        _entries.Add(entry);
        _byGuid.Add(guid, entry);
        _byName.Add((kind, name), entry);
        _byAsset.Add(asset, entry);
    }

    /// <summary>
    /// Creates the asset and collects its references, leaving either Asset or DataProblem set on
    /// the result.
    /// </summary>
    private void Deserialize(ReadAsset read, Type type, JsonElement? data)
    {
        var (file, prefix, name) = (read.File, read.Prefix, read.Name);
        // The session is per thread, and the reference converter finds it through
        // AssetLoadSession.Current. Each parallel read thus has its own, and the finally block
        // clears it before the thread takes another asset.
        var session = AssetLoadSession.Begin();
        try
        {
            var typeInfo = _schema.Options.GetTypeInfo(type);
            // A missing "data" gives an asset with its default values, where the type can be
            // created that way. An explicit null deserializes to null and becomes the problem
            // below.
            read.Asset = data.HasValue ? data.Value.Deserialize(typeInfo) : typeInfo.CreateObject?.Invoke();
            if (read.Asset == null)
            {
                read.DataProblem = new ContentError(file, prefix + "data", $"'{name}' has no data object.");
                return;
            }

            // The converter knows only the field, so the file and asset name needed for a later
            // error message are added here.
            foreach (var fixup in session.Fixups)
            {
                fixup.File = file;
                fixup.AssetName = name;
                read.Fixups.Add(fixup);
            }
        }
        catch (JsonException e)
        {
            // The serializer's path starts at the data object: "$.Parts[0].Name" in the third
            // element of a file becomes "[2].data.Parts[0].Name".
            read.DataProblem = new ContentError(file, prefix + "data" + (e.Path ?? string.Empty).TrimStart('$'), $"'{name}': {FirstLine(e.Message)}");
        }
        catch (InvalidOperationException e)
        {
            read.DataProblem = new ContentError(file, prefix + "data", $"'{name}': {e.Message}");
        }
        catch (NotSupportedException e)
        {
            read.DataProblem = new ContentError(file, prefix + "data", $"'{name}': {e.Message}");
        }
        finally
        {
            AssetLoadSession.End();
        }
    }

    /// <summary>
    /// Called twice over the same list; the flag picks references to templates or the rest, so each
    /// fixup is handled in exactly one pass. An unresolved one leaves its member as it was and adds
    /// an error, whose sentence the problem text completes.
    /// </summary>
    private void ResolveReferences(bool templates)
    {
        foreach (var fixup in _fixups)
        {
            if (ReferenceTargets.IsTemplate(fixup.TargetType) != templates)
            {
                continue;
            }

            var value = templates ? ResolveTemplate(fixup, out var problem) : ResolveData(fixup, out problem);
            if (value != null)
            {
                fixup.Apply(value);
            }
            else
            {
                _errors.Add(new ContentError(fixup.File, fixup.Field, $"'{fixup.AssetName}' refers to {fixup.Id}, {problem}"));
            }
        }
    }

    private object? ResolveData(ReferenceFixup fixup, out string problem)
    {
        if (!_byGuid.TryGetValue(fixup.Id, out var entry))
        {
            problem = "which no asset carries.";
            return null;
        }

        // Checked before the value is applied, because an id says nothing about the type of its
        // asset.
        if (!fixup.TargetType.IsInstanceOfType(entry.Asset))
        {
            problem = $"which is {entry.Kind} '{entry.Name}', not a {fixup.TargetType.Name}.";
            return null;
        }

        problem = string.Empty;
        return entry.Asset;
    }

    /// <summary>
    /// The member's type decides what it receives: the template, its root object, or the first
    /// matching component on the root. Components of child objects are not searched.
    /// </summary>
    private object? ResolveTemplate(ReferenceFixup fixup, out string problem)
    {
        if (!_templates.TryGetValue(fixup.Id, out var template))
        {
            // The id may still belong to a loaded asset, and then the message names that asset.
            problem = _byGuid.TryGetValue(fixup.Id, out var entry)
                ? $"which is {entry.Kind} '{entry.Name}', not a template."
                : "which no template carries.";
            return null;
        }

        problem = string.Empty;
        if (fixup.TargetType == typeof(Template))
        {
            return template;
        }

        if (fixup.TargetType == typeof(SceneObject))
        {
            return template.Root;
        }

        foreach (var component in template.Root.Components)
        {
            if (fixup.TargetType.IsInstanceOfType(component))
            {
                return component;
            }
        }

        problem = $"whose template '{template.Name}' has no {fixup.TargetType.Name} on its root.";
        return null;
    }

    private void BuildTemplates()
    {
        // Shaping the terrain is most of the templates' cost and needs no scene object: it runs side by side first.
        var sources = new List<ITemplateSource>();
        foreach (var entry in _entries)
        {
            if (entry.Asset is ITemplateSource source)
            {
                sources.Add(source);
            }
        }

        // Sources are prepared at the same time, so a PrepareTemplate must not change anything
        // another one uses. It also stands outside the try below, which turns a RecipeException
        // into a content error.
        Parallel.ForEach(sources, static source => source.PrepareTemplate());
        foreach (var entry in _entries)
        {
            // The try covers one entry, so a failing recipe costs only its own template and the
            // loop goes on.
            try
            {
                if (entry.Asset is TemplateRecipe recipe)
                {
                    _templates.Add(recipe.Guid, _templateBuilder.Build(recipe));
                }
                else if (entry.Asset is ITemplateSource source)
                {
                    // A source does not know its id, so the root is marked with it here. An
                    // existing PrefabWithGuid is reused, so the root does not get a second one;
                    // FillGuidTables looks for this component.
                    var root = source.BuildTemplate(entry.Name, _templateBuilder);
                    (root.GetComponent<PrefabWithGuid>() ?? root.AddComponent<PrefabWithGuid>()).Guid = entry.Guid;
                    _templates.Add(entry.Guid, new Template(root));
                }
            }
            catch (RecipeException e)
            {
                _errors.Add(new ContentError(entry.File, e.Field, $"'{entry.Name}': {e.Message}"));
            }
        }
    }

    /// <summary>
    /// Runs last because it needs the finished templates. The lists are emptied first, so they hold
    /// exactly what was loaded, whatever the content wrote in them.
    /// </summary>
    private void FillGuidTables()
    {
        foreach (var settings in GetAll<GuidManagerSettings>())
        {
            settings.ScriptableObjectsWithGuids.Clear();
            settings.PrefabsWithGuids.Clear();
            foreach (var entry in _entries)
            {
                // An asset goes into one table at most: one that carries its own guid is listed as
                // such even if it also has a template, and one with neither is skipped.
                if (entry.Asset is ScriptableObjectWithGuid asset)
                {
                    settings.ScriptableObjectsWithGuids.Add(asset);
                }
                else if (_templates.TryGetValue(entry.Guid, out var template))
                {
                    settings.PrefabsWithGuids.Add(template.Root.GetComponent<PrefabWithGuid>());
                }
            }
        }
    }

    private static string FirstLine(string message)
    {
        // The serializer's own messages end in " Path: … | LineNumber: …". The path is already in
        // the error's field, so the text is cut there; a message without that marker stays whole.
        var end = message.IndexOf(" Path:", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message;
    }
}
