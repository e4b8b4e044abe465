/*
 * Registers the island asset types with the content schema, each under the kind name that stands
 * for it. The JSON metadata comes from IslandContentContext, whose resolver is added first.
 */
using Ovra.Content.Loading;
using Ovra.Environment;
using Ovra.Environment.Effect;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Lighting;

namespace Ovra.Content.Islands;

/// <summary>The asset kinds of the islands: terrain pieces, scenery, level templates and collections, biome variants, density textures and the island managers' settings.</summary>
public static class IslandContent
{
    public static void Register(ContentSchema schema)
    {
        schema.AddResolver(IslandContentContext.Default);
        // A type added here also needs its JsonSerializable entry in IslandContentContext, which
        // lists the same types. These first three kinds have written-out names that drop the
        // class's Asset suffix.
        schema.AddKind<IslandPieceAsset>("IslandPiece");
        schema.AddKind<SceneryAsset>("Scenery");
        schema.AddKind<LevelTemplateAsset>("LevelTemplate");
        // From here on the kind name is the class name, so renaming a class also renames its kind.
        schema.AddKind<LevelCollection>(nameof(LevelCollection));
        schema.AddKind<BiomeEnvironmentCollection>(nameof(BiomeEnvironmentCollection));
        schema.AddKind<TexturePlacement>(nameof(TexturePlacement));
        schema.AddKind<IslandBoundsSetting>(nameof(IslandBoundsSetting));
        schema.AddKind<LevelGenerationManagerSettings>(nameof(LevelGenerationManagerSettings));
        schema.AddKind<IslandPropertiesManagerSettings>(nameof(IslandPropertiesManagerSettings));
        schema.AddKind<WeatherSettings>(nameof(WeatherSettings));
        schema.AddKind<LightSettings>(nameof(LightSettings));
        schema.AddKind<SubmergedIslandManagerSettings>(nameof(SubmergedIslandManagerSettings));
        schema.AddKind<HideableManagerSettings>(nameof(HideableManagerSettings));
        schema.AddKind<EnvironmentEffectManagerSettings>(nameof(EnvironmentEffectManagerSettings));
    }
}
