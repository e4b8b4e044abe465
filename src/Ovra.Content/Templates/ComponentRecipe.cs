using Ovra.Engine.Assets;

namespace Ovra.Content.Templates;

/// <summary>
/// A scene component on a template's root, added by the builder registered for its kind. It may name child parts of
/// the root (in order), one asset it refers to, and numbers the kind reads by name.
/// </summary>
public sealed class ComponentRecipe
{
    public string Kind { get; set; } = string.Empty;

    /// <summary>Names of the root's child parts the component points at, in order.</summary>
    public List<string> Parts { get; set; } = new();

    public DataAsset? Asset { get; set; }

    /// <summary>Authored numbers by name; each kind says which it reads, and a name it does not read is an error.</summary>
    public Dictionary<string, float> Values { get; set; } = new();

    /// <summary>The authored number, or <paramref name="fallback"/> when the recipe leaves it out.</summary>
    public float Value(string name, float fallback = 0f) => Values.TryGetValue(name, out float value) ? value : fallback;

    /// <summary>Rejects a value the kind does not read, so a misspelt name is not silently ignored.</summary>
    /// <exception cref="ArgumentException">The recipe holds a value not among <paramref name="names"/>.</exception>
    public void RequireOnlyValues(params string[] names)
    {
        foreach (string name in Values.Keys)
        {
            if (Array.IndexOf(names, name) < 0)
            {
                string known = names.Length == 0 ? "none" : string.Join(", ", names);
                throw new ArgumentException($"A {Kind} component reads no value '{name}' (it reads {known}).");
            }
        }
    }
}
