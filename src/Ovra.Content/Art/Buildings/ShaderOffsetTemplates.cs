using Ovra.Buildings;
using Ovra.Content.Templates;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Art.Buildings;

/// <summary>The component kind that starts each copy of a building's swaying parts at its own point of the sway.</summary>
public static class ShaderOffsetTemplates
{
    public const string SHADER_RANDOM_TIME_OFFSET_KIND = "ShaderRandomTimeOffset";

    public const string MAX_OFFSET = "maxOffset";

    public static void Register(TemplateBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterComponentKind(SHADER_RANDOM_TIME_OFFSET_KIND, AddOffset);
    }

    /// <summary>The named parts are the renderers that take the offset; each must sway, or the offset would move nothing.</summary>
    private static void AddOffset(SceneObject root, ComponentRecipe recipe)
    {
        recipe.RequireOnlyValues(MAX_OFFSET);
        float maxOffset = recipe.Value(MAX_OFFSET);
        if (!(maxOffset > 0f) || !float.IsFinite(maxOffset))
        {
            throw new ArgumentException($"The shader time offset of '{root.Name}' needs a maximum offset above zero.");
        }

        if (recipe.Parts.Count == 0)
        {
            throw new ArgumentException($"The shader time offset of '{root.Name}' names no parts.");
        }

        var renderers = new MeshRenderer[recipe.Parts.Count];
        for (int i = 0; i < renderers.Length; i++)
        {
            SceneObject part = TemplateBuilder.FindPart(root, recipe.Parts[i]);
            if (part.GetComponent<MeshRenderer>() is not { SharedMaterial: { } material } renderer || !(material.GetFloat(MaterialLibrary.SWAY_STRENGTH) > 0f))
            {
                throw new ArgumentException($"The part '{part.Name}' of '{root.Name}' takes a sway time offset but does not sway.");
            }

            renderers[i] = renderer;
        }

        var offset = root.AddComponent<ShaderRandomTimeOffset>();
        offset.Renderer = renderers;
        offset.MaxOffset = maxOffset;
    }
}
