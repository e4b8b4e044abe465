/*
 * Gives the loader tests a small family of asset types with their own schema, so that they need
 * none of the game's types. Packs refer to items, settings refer to a pack, and rules add a
 * polymorphic field. CreateSchema starts from the default schema, adds the generated serializer
 * metadata and then registers the kinds and the rule types.
 */
using System.Text.Json.Serialization;
using Ovra.Content.Loading;
using Ovra.Core.AssetManagement;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Tests.Loading;

public sealed class TestItem : ScriptableObjectWithGuid
{
    public float Weight;
    public Color Tint;
    public Curve? Falloff;
    public MinMax Spread;
    public TestFlavour Flavour;
}

public enum TestFlavour
{
    Plain = 0,
    Spicy = 1,
}

public sealed class TestPack : ScriptableObjectWithGuid
{
    public List<TestItem?> Items = new();
    public TestItem? Featured;
    public TestItem[] Extras = Array.Empty<TestItem>();
    public List<TestRule> Rules = new();
    public Template? Art;
    public SceneObject? ArtRoot;
    public PrefabWithGuid? ArtId;
}

public sealed class TestSettings : DataAsset
{
    public TestPack? StartPack;
    public int Count;
}

/// <summary>A polymorphic field type without serializer attributes, as the game's own types are.</summary>
public abstract class TestRule
{
    public float Radius;
}

public sealed class NearRule : TestRule
{
    public TestItem? Target;
}

public sealed class CountRule : TestRule
{
    public int Count;
}

[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(TestItem))]
[JsonSerializable(typeof(TestPack))]
[JsonSerializable(typeof(TestSettings))]
[JsonSerializable(typeof(NearRule))]
[JsonSerializable(typeof(CountRule))]
internal sealed partial class TestAssetsContext : JsonSerializerContext
{
    public static ContentSchema CreateSchema()
    {
        var schema = ContentSchema.CreateDefault();
        // Default is the instance the source generator makes for this context; it covers the types
        // listed in the attributes above, so a new test type needs an attribute there as well as a
        // registration here.
        schema.AddResolver(Default);
        schema.AddKind<TestItem>("TestItem");
        schema.AddKind<TestPack>("TestPack");
        schema.AddKind<TestSettings>("TestSettings");
        // TestRule is abstract and can't be created itself, so the names "Near" and "Count" select
        // the concrete class.
        schema.AddPolymorphicType(typeof(TestRule), (typeof(NearRule), "Near"), (typeof(CountRule), "Count"));
        return schema;
    }
}
