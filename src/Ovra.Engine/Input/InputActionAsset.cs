/*
 * Turns a JSON description of input actions into an in-memory asset of maps, actions and bindings,
 * and answers queries over it. Loading goes from the file text through a JSON document to a
 * private reader, which descends from root to maps, actions, bindings and composite parts, checks
 * each level and throws at the first fault, so a half-built asset is never returned. The finished
 * asset finds actions by name and bindings by id, and switches its maps on and off together. User
 * rebinding is a separate, smaller JSON text keyed by binding id, which can be saved and later
 * applied over an asset that is already loaded.
 */
using System.Globalization;
using System.Text.Json;
using Ovra.Engine.Assets;
using Ovra.Engine.Platform;

namespace Ovra.Engine.Input;

/// <summary>
/// The action asset: maps of actions with their bindings, read from a JSON data file. Every map, action and binding
/// carries a stable id written as a lowercase 8-4-4-4-12 GUID.
/// </summary>
public sealed class InputActionAsset : DataAsset
{
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    /// <summary>
    /// Kept in file order, which decides the winner when two maps hold an action of the same name.
    /// </summary>
    private readonly List<InputActionMap> _maps;

    /// <summary>
    /// Private, so an asset is made only through the JSON readers. Each map receives a back
    /// reference to this asset, so a map list must not be handed to a second asset: the later one
    /// would take over the references.
    /// </summary>
    private InputActionAsset(string name, List<InputActionMap> maps)
    {
        Name = name;
        _maps = maps;
        foreach (var m in maps)
        {
            m.Asset = this;
        }
    }

    public IReadOnlyList<InputActionMap> ActionMaps => _maps;

    /// <summary>True when every action of every map is enabled.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var m in _maps)
            {
                if (!m.Enabled)
                {
                    return false;
                }
            }

            // The loop passes vacuously when there are no maps, so this line makes an empty asset
            // report false instead of true.
            return _maps.Count > 0;
        }
    }

    /// <summary>
    /// Walks the maps lazily in file order, then the actions within each map. Every enumeration
    /// starts over from the live lists.
    /// </summary>
    public IEnumerable<InputAction> AllActions
    {
        get
        {
            foreach (var m in _maps)
            {
                foreach (var a in m.Actions)
                {
                    yield return a;
                }
            }
        }
    }

    public static InputActionAsset Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The input action file \"{path}\" does not exist.", path);
        }

        // The path doubles as the source label, so a format fault in the data names the file it
        // came from.
        return FromJson(File.ReadAllText(path), path);
    }

    /// <summary>Reads an asset; any fault in the data is a <see cref="FormatException"/> naming the source and the place.</summary>
    public static InputActionAsset FromJson(string json, string source = "input actions")
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas are tolerated because people edit this file by hand;
            // the override text further down is parsed with the strict defaults.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: not valid JSON: {e.Message}", e);
        }

        // Elements are views into the document and die with it. The reader finishes its walk
        // before the disposal and keeps only strings, ids and enum values, so nothing in the asset
        // refers back to the document.
        using (document)
        {
            return new Reader(source).ReadAsset(document.RootElement);
        }
    }

    /// <summary>Finds an action by "Name" or "Map/Name" (case-insensitive); the first map holding the name wins.</summary>
    public InputAction? FindAction(string nameOrPath, bool throwIfNotFound = false)
    {
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        InputAction? found = null;
        // With "Gameplay/Jump" the slash is at 8, giving the map "Gameplay" and the action "Jump".
        // Only the first slash splits, and a leading slash (index 0) is not treated as a map
        // separator.
        if (slash > 0)
        {
            var mapName = nameOrPath[..slash];
            foreach (var m in _maps)
            {
                if (string.Equals(m.Name, mapName, StringComparison.OrdinalIgnoreCase))
                {
                    found = m.FindAction(nameOrPath[(slash + 1)..]);
                    break;
                }
            }
        }

        // Reached for a plain name and also when the split lookup failed. The whole text is then
        // tried as an action name, so an action whose own name contains a slash can still be
        // found.
        if (found == null)
        {
            foreach (var m in _maps)
            {
                found = m.FindAction(nameOrPath);
                if (found != null)
                {
                    break;
                }
            }
        }

        if (found == null && throwIfNotFound)
        {
            throw new ArgumentException($"The input action asset '{Name}' has no action named '{nameOrPath}'.", nameof(nameOrPath));
        }

        return found;
    }

    /// <summary>
    /// The reader rejects repeated ids across the whole asset, so the first hit is the only one.
    /// Returns null for an unknown id.
    /// </summary>
    public InputBinding? FindBinding(Guid id)
    {
        foreach (var a in AllActions)
        {
            var i = a.GetBindingIndex(id);
            if (i >= 0)
            {
                return a.Bindings[i];
            }
        }

        return null;
    }

    public void Enable()
    {
        foreach (var m in _maps)
        {
            m.Enable();
        }
    }

    public void Disable()
    {
        foreach (var m in _maps)
        {
            m.Disable();
        }
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var a in AllActions)
        {
            a.RemoveAllBindingOverrides();
        }
    }

    /// <summary>The overrides as JSON text: the id and override path of each overridden binding.</summary>
    public string SaveBindingOverridesAsJson()
    {
        var list = new List<Dictionary<string, string>>();
        foreach (var a in AllActions)
        {
            foreach (var b in a.Bindings)
            {
                // Null means no override. An empty override path is not null, so it is written out
                // as well.
                if (b.OverridePath != null)
                {
                    list.Add(new Dictionary<string, string> { ["id"] = b.IdText, ["path"] = b.OverridePath });
                }
            }
        }

        return JsonSerializer.Serialize(new Dictionary<string, object> { ["bindings"] = list }, WriteOptions);
    }

    /// <summary>
    /// Applies overrides saved by <see cref="SaveBindingOverridesAsJson"/>. Entries for bindings this asset no longer
    /// has are skipped; unreadable text is logged and changes nothing.
    /// </summary>
    public void LoadBindingOverridesFromJson(string json)
    {
        // Entries are gathered in full before any is applied. If the third of five is malformed,
        // the first two are dropped too and the bindings stay as they were. Overrides already
        // present on bindings that the text does not mention are left in place.
        var entries = new List<(Guid Id, string Path)>();
        try
        {
            using var document = JsonDocument.Parse(json);
            if (!document.RootElement.TryGetProperty("bindings", out var bindings) || bindings.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("no \"bindings\" list");
            }

            foreach (var entry in bindings.EnumerateArray())
            {
                var idText = entry.GetProperty("id").GetString();
                var path = entry.GetProperty("path").GetString();
                // Unlike the asset reader, this accepts upper-case hex digits, since the id is
                // compared as a Guid value and not as text.
                if (idText == null || path == null || !Guid.TryParseExact(idText, "D", out var id))
                {
                    throw new FormatException("an entry without a valid id and path");
                }

                entries.Add((id, path));
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error($"Binding overrides for '{Name}' could not be read and were not applied: {e.Message}");
            return;
        }

        foreach (var (id, path) in entries)
        {
            var binding = FindBinding(id);
            // A composite's own entry carries the composite name where other bindings have a
            // control path, so it cannot take an override; its parts can, each through its own id.
            if (binding == null || binding.IsComposite)
            {
                continue;
            }

            binding.Action.ApplyBindingOverride(binding.Action.GetBindingIndex(id), path);
        }
    }

    /// <summary>
    /// Serves a single load, because the set of ids seen so far builds up over the whole walk. The
    /// "where" text grows on the way down, for example "maps[0] ('Gameplay').actions[2]
    /// ('Jump').bindings[1]", so a fault can point at its exact place.
    /// </summary>
    private sealed class Reader
    {
        private readonly string _source;
        /// <summary>
        /// Shared by maps, actions, bindings and composite parts: an id used by a map cannot be
        /// reused by a binding.
        /// </summary>
        private readonly HashSet<Guid> _ids = new();

        public Reader(string source) => _source = source;

        public InputActionAsset ReadAsset(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fault("the top level", "must be an object");
            }

            var name = OptionalString(root, "name", "the top level");
            var maps = new List<InputActionMap>();
            foreach (var (map, i) in Array(root, "maps", "the top level"))
            {
                maps.Add(ReadMap(map, $"maps[{i}]"));
            }

            return new InputActionAsset(name, maps);
        }

        private InputActionMap ReadMap(JsonElement map, string where)
        {
            var name = RequiredString(map, "name", where);
            var id = ReadId(map, where);
            var actions = new List<InputAction>();
            // Ignores case to match the lookup, which could not tell "Jump" from "jump". The check
            // covers one map; different maps may hold the same action name.
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (action, i) in Array(map, "actions", where))
            {
                var a = ReadAction(action, $"{where} ('{name}').actions[{i}]");
                if (!names.Add(a.Name))
                {
                    throw Fault(where, $"holds two actions named '{a.Name}'");
                }

                actions.Add(a);
            }

            return new InputActionMap(id, name, actions);
        }

        private InputAction ReadAction(JsonElement action, string where)
        {
            var name = RequiredString(action, "name", where);
            where = $"{where} ('{name}')";
            var id = ReadId(action, where);
            var type = ParseEnum<InputActionType>(OptionalString(action, "type", where, "Button"), "type", where);
            // The default follows the action type: a Button action gets the Button control type,
            // any other gets Axis.
            var controlType = ParseEnum<InputControlType>(OptionalString(action, "controlType", where, type == InputActionType.Button ? "Button" : "Axis"), "controlType", where);
            var processors = CheckedList(OptionalString(action, "processors", where), "processors", where);
            var interactions = CheckedList(OptionalString(action, "interactions", where), "interactions", where);
            var bindings = new List<InputBinding>();
            // An action may leave out "bindings", unlike "maps", "actions" and "parts", which must
            // be present. Once the field exists, it has to be a list; even null is a fault.
            if (action.TryGetProperty("bindings", out _))
            {
                foreach (var (binding, i) in Array(action, "bindings", where))
                {
                    ReadBinding(binding, $"{where}.bindings[{i}]", bindings);
                }
            }

            return new InputAction(id, name, type, controlType, processors, interactions, bindings);
        }

        /// <summary>
        /// Appends to a flat list: one entry for a plain binding, or the composite entry followed
        /// directly by its parts. A 2DVector with four parts adds five entries, and the order ties
        /// the parts to their composite.
        /// </summary>
        private void ReadBinding(JsonElement binding, string where, List<InputBinding> into)
        {
            var id = ReadId(binding, where);
            var groups = OptionalString(binding, "groups", where);
            var processors = CheckedList(OptionalString(binding, "processors", where), "processors", where);
            var interactions = CheckedList(OptionalString(binding, "interactions", where), "interactions", where);
            var compositeName = OptionalString(binding, "composite", where);
            if (compositeName.Length == 0)
            {
                var path = RequiredString(binding, "path", where);
                if (InputControlPath.TryResolve(path) == null)
                {
                    throw Fault(where, $"the path \"{path}\" names no control");
                }

                into.Add(new InputBinding(id, string.Empty, path, groups, processors, interactions, InputCompositeKind.None, false));
                return;
            }

            var kind = compositeName.ToLowerInvariant() switch
            {
                "1daxis" => InputCompositeKind.Axis1D,
                "2dvector" => InputCompositeKind.Vector2D,
                "onemodifier" => InputCompositeKind.OneModifier,
                _ => throw Fault(where, $"the composite \"{compositeName}\" is not 1DAxis, 2DVector or OneModifier"),
            };
            into.Add(new InputBinding(id, compositeName, compositeName, groups, processors, interactions, kind, false));
            var roles = new HashSet<int>();
            foreach (var (part, i) in Array(binding, "parts", where))
            {
                var partWhere = $"{where}.parts[{i}]";
                var partName = RequiredString(part, "name", partWhere);
                var role = InputAction.PartRole(kind, partName);
                if (role < 0)
                {
                    throw Fault(partWhere, $"\"{partName}\" is not a part of a {compositeName} composite");
                }

                var path = RequiredString(part, "path", partWhere);
                if (InputControlPath.TryResolve(path) == null)
                {
                    throw Fault(partWhere, $"the path \"{path}\" names no control");
                }

                // A set, so several parts may fill the same role but count once. A 1DAxis whose
                // two parts both map to one role gives a count of 1 and fails the check below,
                // which wants 2.
                roles.Add(role);
                // A part without "groups", or with null, inherits those of the composite; an
                // explicit empty string gives it none.
                var partGroups = OptionalString(part, "groups", partWhere, groups);
                into.Add(new InputBinding(ReadId(part, partWhere), partName, path, partGroups, CheckedList(OptionalString(part, "processors", partWhere), "processors", partWhere), string.Empty, kind, true));
            }

            var required = kind == InputCompositeKind.Vector2D ? 4 : 2;
            if (roles.Count < required)
            {
                throw Fault(where, $"the {compositeName} composite lacks some of its parts");
            }
        }

        private Guid ReadId(JsonElement element, string where)
        {
            var text = RequiredString(element, "id", where);
            // Parsing alone would let upper-case digits through. Writing the Guid back and
            // comparing ordinally leaves exactly one accepted spelling for each id.
            if (!Guid.TryParseExact(text, "D", out var id) || !string.Equals(text, id.ToString("D", CultureInfo.InvariantCulture), StringComparison.Ordinal))
            {
                throw Fault(where, $"the id \"{text}\" is not a lowercase 8-4-4-4-12 GUID");
            }

            if (!_ids.Add(id))
            {
                throw Fault(where, $"the id {text} is used twice");
            }

            return id;
        }

        /// <summary>
        /// Parses only to validate and discards the result; the text itself is kept. Interactions
        /// go through the same parser as processors, and a failure is rethrown with its place in
        /// the asset.
        /// </summary>
        private string CheckedList(string text, string field, string where)
        {
            try
            {
                InputProcessors.Parse(text);
            }
            catch (FormatException e)
            {
                throw Fault(where, $"{field}: {e.Message}");
            }

            return text;
        }

        /// <summary>
        /// An iterator, so its checks run when the caller's loop starts, not at the call. Yielding
        /// only objects is what lets the read methods call TryGetProperty on an element, which
        /// throws on any other kind.
        /// </summary>
        private IEnumerable<(JsonElement Element, int Index)> Array(JsonElement owner, string field, string where)
        {
            if (!owner.TryGetProperty(field, out var array) || array.ValueKind != JsonValueKind.Array)
            {
                throw Fault(where, $"needs a \"{field}\" list");
            }

            var i = 0;
            foreach (var e in array.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object)
                {
                    throw Fault($"{where}.{field}[{i}]", "must be an object");
                }

                yield return (e, i++);
            }
        }

        /// <summary>
        /// Missing, null, empty and blank values all arrive here as an empty string, so one length
        /// test covers them.
        /// </summary>
        private string RequiredString(JsonElement owner, string field, string where)
        {
            var value = OptionalString(owner, field, where);
            if (value.Length == 0)
            {
                throw Fault(where, $"needs a non-empty \"{field}\"");
            }

            return value;
        }

        /// <summary>
        /// The fallback applies only to a missing or null field. A present but blank string comes
        /// back empty, so a blank "type" is a fault in ParseEnum and not the default Button.
        /// </summary>
        private string OptionalString(JsonElement owner, string field, string where, string fallback = "")
        {
            if (!owner.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                return fallback;
            }

            if (value.ValueKind != JsonValueKind.String)
            {
                throw Fault(where, $"\"{field}\" must be a string");
            }

            return value.GetString()!.Trim();
        }

        private T ParseEnum<T>(string text, string field, string where)
            where T : struct, Enum
        {
            // Enum.TryParse also accepts numeric text, including numbers that match no member;
            // IsDefined turns those away.
            if (!Enum.TryParse<T>(text, true, out var value) || !Enum.IsDefined(value))
            {
                throw Fault(where, $"\"{field}\" is \"{text}\", not one of {string.Join(", ", Enum.GetNames<T>())}");
            }

            return value;
        }

        /// <summary>
        /// Builds the exception without throwing it. Callers write "throw Fault(...)", which lets
        /// the compiler see that the path ends there and allows its use inside a switch expression.
        /// </summary>
        private FormatException Fault(string where, string message) => new($"{_source}: {where} {message}.");
    }
}
