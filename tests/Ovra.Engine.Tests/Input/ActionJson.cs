/*
 * Builds the JSON text of an input action asset from small pieces: bindings and composites go into
 * actions, and Asset wraps the actions in a single map and returns the string to be parsed.
 */
using System.Text.Json.Nodes;

namespace Ovra.Engine.Tests.Input;

/// <summary>Builds small action assets for tests, with fresh ids.</summary>
internal static class ActionJson
{
    /// <summary>
    /// A JSON node can have only one parent, so a returned object may be placed in one action only;
    /// build a new one for each use.
    /// </summary>
    public static JsonObject Binding(string path, string processors = "", string groups = "", string interactions = "") =>
        new() { ["id"] = Id(), ["path"] = path, ["processors"] = processors, ["groups"] = groups, ["interactions"] = interactions };

    public static JsonObject Composite(string kind, params (string Name, string Path)[] parts)
    {
        var array = new JsonArray();
        foreach (var (name, path) in parts)
        {
            array.Add(new JsonObject { ["id"] = Id(), ["name"] = name, ["path"] = path });
        }

        return new JsonObject { ["id"] = Id(), ["composite"] = kind, ["parts"] = array };
    }

    public static JsonObject Action(string name, string type, string controlType, params JsonObject[] bindings) =>
        new() { ["id"] = Id(), ["name"] = name, ["type"] = type, ["controlType"] = controlType, ["bindings"] = new JsonArray(bindings) };

    /// <summary>
    /// The map is called "Game", which is the prefix that a lookup such as "Game/Confirm" relies
    /// on.
    /// </summary>
    public static string Asset(params JsonObject[] actions) =>
        new JsonObject
        {
            ["name"] = "Test Actions",
            ["maps"] = new JsonArray(new JsonObject { ["id"] = Id(), ["name"] = "Game", ["actions"] = new JsonArray(actions) }),
        }.ToJsonString();

    /// <summary>
    /// The "D" format gives lowercase hex in 8-4-4-4-12 groups, the form the asset parser insists
    /// on.
    /// </summary>
    private static string Id() => Guid.NewGuid().ToString("D");
}
