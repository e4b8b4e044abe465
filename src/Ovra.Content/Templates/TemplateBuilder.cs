/*
 * Builds a detached object tree from a recipe: Build makes the root, BuildPart recurses through
 * the parts, AddMarkers adds marker children, and AddComponents runs last. Marker and component
 * kinds are looked up in two tables, so a kind must be registered before a recipe that uses it is
 * built. The mesh builder and the current scale are fields shared by the whole build, so one
 * instance handles one build at a time. Bad recipe values surface as a RecipeException whose field
 * is a path such as parts[0].children[1].shapes[2].color.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Art;
using Ovra.Content.Loading;
using Ovra.Core.AssetManagement;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Templates;

/// <summary>
/// Turns recipes into template objects: an inactive, detached hierarchy whose root carries the recipe's id in a
/// <see cref="PrefabWithGuid"/>, one child per part (mesh, material, colliders), and marker children, all in recipe order.
/// </summary>
public sealed class TemplateBuilder
{
    /// <summary>
    /// A null value marks a known kind whose markers get no components, while a missing key makes
    /// AddMarkers throw. Keys compare ordinally, so case matters, and registering a kind again
    /// replaces its action.
    /// </summary>
    private readonly Dictionary<string, Action<SceneObject>?> _markerKinds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<SceneObject, ComponentRecipe>> _componentKinds = new(StringComparer.Ordinal);
    private readonly MeshBuilder _meshBuilder = new();
    /// <summary>
    /// Set by Build before the first part and read by BuildPart; a marker callback must not start
    /// another Build on this builder, or later parts would take the wrong scale.
    /// </summary>
    private float _scale = 1f;

    public TemplateBuilder(MaterialLibrary? materials = null)
    {
        // Set before the Register calls below, which receive this builder while its constructor is
        // still running.
        Materials = materials ?? new MaterialLibrary();
        RegisterMarkerKind("GroundPoint", static marker => marker.AddComponent<GroundPoint>());
        RegisterMarkerKind("SnapPoint");
        RegisterMarkerKind("DecorationPoint");
        RegisterMarkerKind("ScatterSpot");
        Art.Buildings.BuildingTemplates.Register(this);
        Art.Coins.ScoreCoinTemplates.Register(this);
        Art.Trees.BloomTemplates.Register(this);
        Art.Trees.SwayTemplates.Register(this);
        Art.Buildings.PropertyTemplates.Register(this);
        Art.Buildings.BoothTemplates.Register(this);
        Art.Buildings.LightTemplates.Register(this);
        Art.Buildings.BiomeArtTemplates.Register(this);
        Art.Buildings.ShaderOffsetTemplates.Register(this);
        Art.Islands.SceneryEffectTemplates.Register(this);
        Art.Islands.WeatherTemplates.Register(this);
        Art.Walls.WallTemplates.Register(this);
    }

    public MaterialLibrary Materials { get; }

    public IReadOnlyCollection<string> MarkerKinds => _markerKinds.Keys;

    /// <summary>Allows a marker kind; <paramref name="addComponents"/> (when given) equips each marker object of that kind.</summary>
    public void RegisterMarkerKind(string kind, Action<SceneObject>? addComponents = null) => _markerKinds[kind] = addComponents;

    public IReadOnlyCollection<string> ComponentKinds => _componentKinds.Keys;

    /// <summary>
    /// Allows a component kind on template roots; <paramref name="addComponent"/> adds it to the root from its recipe and
    /// throws <see cref="ArgumentException"/> when the recipe does not fit the template.
    /// </summary>
    public void RegisterComponentKind(string kind, Action<SceneObject, ComponentRecipe> addComponent) => _componentKinds[kind] = addComponent;

    /// <summary>The direct child of <paramref name="parent"/> with that name.</summary>
    /// <exception cref="ArgumentException">No child or several children have the name.</exception>
    public static SceneObject FindPart(SceneObject parent, string name)
    {
        SceneObject? found = null;
        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i).SceneObject;
            if (child.Name != name)
            {
                continue;
            }

            // The loop goes on after the first match to catch duplicates. Markers of the parent
            // are its children too, so a marker sharing a part's name also makes the lookup fail.
            if (found != null)
            {
                throw new ArgumentException($"'{parent.Name}' has several parts named '{name}'.");
            }

            found = child;
        }

        return found ?? throw new ArgumentException($"'{parent.Name}' has no part named '{name}'.");
    }

    /// <exception cref="RecipeException">A shape, colour or marker of the recipe is unusable.</exception>
    public Template Build(TemplateRecipe recipe)
    {
        // NaN compares false with everything, so the sign test alone would let it through;
        // IsFinite stops it and the infinities.
        if (!float.IsFinite(recipe.Scale) || recipe.Scale <= 0f)
        {
            throw new RecipeException("scale", $"The scale of '{recipe.Name}' must be a number above zero; it is {recipe.Scale}.");
        }

        _scale = recipe.Scale;
        // One random sequence serves the whole template and is passed by ref through the
        // recursion. Each shape takes one draw in recipe order, so inserting or moving a shape
        // changes the colour variation of palette-coloured shapes after it.
        var random = ArtRandom.FromSeeds(recipe.Guid.A, recipe.Guid.B, recipe.Seed);
        var root = SceneObject.CreateDetached(recipe.Name);
        root.SetActive(false);
        root.Layer = recipe.Layer;
        root.AddComponent<PrefabWithGuid>().Guid = recipe.Guid;
        for (var i = 0; i < recipe.Parts.Count; i++)
        {
            BuildPart(recipe, recipe.Parts[i], root, $"parts[{i}]", ref random);
        }

        AddMarkers(recipe, recipe.Markers, root, "markers");
        // Runs after parts and markers exist, so a component's action can find them under the
        // root, for instance with FindPart.
        AddComponents(recipe, root);
        return new Template(root);
    }

    private void BuildPart(TemplateRecipe recipe, PartRecipe part, SceneObject parent, string field, ref ArtRandom random)
    {
        var obj = SceneObject.CreateDetached(part.Name.Length > 0 ? part.Name : "Part");
        obj.Layer = recipe.Layer;
        obj.Transform.SetParent(parent.Transform, false);
        // Only the position is multiplied here, as the shapes get the scale in their vertices.
        // Putting it in LocalScale would also apply it to child objects, whose positions and
        // meshes are already scaled.
        obj.Transform.LocalPosition = part.Position * _scale;
        obj.Transform.LocalRotation = Rotations.Euler(part.Rotation);
        obj.Transform.LocalScale = part.Scale;

        // Stays null for a part without shapes, which then gets no renderer; colliders receive the
        // null and may refuse it.
        Mesh? mesh = null;
        if (part.Shapes.Count > 0)
        {
            // The shared builder still holds the previous part's shapes. Children are built only
            // after this part's mesh is made, so the recursion cannot mix their shapes in.
            _meshBuilder.Clear();
            for (var i = 0; i < part.Shapes.Count; i++)
            {
                var shape = part.Shapes[i];
                var shapeField = $"{field}.shapes[{i}]";
                var color = ResolveColor(recipe, shape.Color, shapeField, out var fromPalette);
                // Palette is not null when fromPalette is true, because ResolveColor throws
                // otherwise. A written-out colour gets variation 0, hence a factor of exactly 1.
                color = Vary(color, fromPalette ? recipe.Palette!.Variation : 0f, ref random);
                // System.Numerics applies the left matrix first: turn the shape about its own
                // origin, move it, then scale both size and offset. With a scale of 1.5, a shape
                // placed at height 2 lands at height 3 and is 1.5 times as large.
                _meshBuilder.Matrix = Matrix4x4.CreateFromQuaternion(Rotations.Euler(shape.Rotation)) * Matrix4x4.CreateTranslation(shape.Position) * Matrix4x4.CreateScale(_scale);
                try
                {
                    shape.Build(_meshBuilder, color);
                }
                catch (ArgumentException e)
                {
                    throw new RecipeException(shapeField, e.Message);
                }
            }

            mesh = _meshBuilder.ToMesh($"{recipe.Name}/{obj.Name}");
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            try
            {
                renderer.Material = Materials.Get(part.Shader, part.Sway);
            }
            catch (ArgumentException e)
            {
                throw new RecipeException($"{field}.sway", e.Message);
            }
        }

        for (var i = 0; i < part.Colliders.Count; i++)
        {
            try
            {
                part.Colliders[i].Add(obj, mesh);
            }
            catch (ArgumentException e)
            {
                throw new RecipeException($"{field}.colliders[{i}]", e.Message);
            }
        }

        for (var i = 0; i < part.Children.Count; i++)
        {
            BuildPart(recipe, part.Children[i], obj, $"{field}.children[{i}]", ref random);
        }

        AddMarkers(recipe, part.Markers, obj, $"{field}.markers");
    }

    private void AddMarkers(TemplateRecipe recipe, List<MarkerRecipe> markers, SceneObject parent, string field)
    {
        for (var i = 0; i < markers.Count; i++)
        {
            var marker = markers[i];
            // Checked before the object is created; the message lists the registered kinds.
            if (!_markerKinds.TryGetValue(marker.Kind, out var addComponents))
            {
                throw new RecipeException($"{field}[{i}].kind", $"'{marker.Kind}' is not a marker kind ({string.Join(", ", _markerKinds.Keys)}).");
            }

            var obj = SceneObject.CreateDetached(marker.Name.Length > 0 ? marker.Name : marker.Kind);
            obj.Layer = recipe.Layer;
            obj.Transform.SetParent(parent.Transform, false);
            // Not multiplied by the scale, unlike part positions: markers keep recipe units.
            obj.Transform.LocalPosition = marker.Position;
            obj.Transform.LocalRotation = Rotations.Euler(marker.Rotation);
            addComponents?.Invoke(obj);
        }
    }

    private void AddComponents(TemplateRecipe recipe, SceneObject root)
    {
        for (var i = 0; i < recipe.Components.Count; i++)
        {
            var component = recipe.Components[i];
            if (!_componentKinds.TryGetValue(component.Kind, out var addComponent))
            {
                throw new RecipeException($"components[{i}].kind", $"'{component.Kind}' is not a component kind ({string.Join(", ", _componentKinds.Keys)}).");
            }

            // The action signals a recipe that does not fit by ArgumentException; it becomes a
            // RecipeException carrying the component's index. Other exceptions pass through
            // unchanged.
            try
            {
                addComponent(root, component);
            }
            catch (ArgumentException e)
            {
                throw new RecipeException($"components[{i}]", e.Message);
            }
        }
    }

    private static Color32 ResolveColor(TemplateRecipe recipe, string text, string field, out bool fromPalette)
    {
        // The leading '#' alone decides: with it the text is parsed as a colour, without it the
        // text must be a name in the recipe's palette.
        fromPalette = !text.StartsWith('#');
        if (!fromPalette)
        {
            try
            {
                return TextForms.ParseColor32(text);
            }
            catch (FormatException e)
            {
                throw new RecipeException($"{field}.color", e.Message);
            }
        }

        if (recipe.Palette == null)
        {
            throw new RecipeException($"{field}.color", $"'{text}' names a palette colour, but the recipe has no palette.");
        }

        if (!recipe.Palette.TryGetColor(text, out var color))
        {
            throw new RecipeException($"{field}.color", $"The palette '{recipe.Palette.Name}' has no colour '{text}'.");
        }

        return color.ToColor32();
    }

    /// <summary>Palette colours drift by the palette's variation; colours written out in the recipe stay exact.</summary>
    private static Color32 Vary(Color32 color, float variation, ref ArtRandom random)
    {
        // Draw for every shape, so changing one shape's colour source shifts no other shape's colour.
        var factor = 1f + (random.Range(-1f, 1f) * variation);
        // One factor for all three channels makes the colour lighter or darker while roughly
        // keeping its hue; alpha is untouched. With variation 0.1 and a draw of 0.5 the factor is
        // 1.05, so a channel of 200 becomes 210.
        return new Color32(Scale(color.R, factor), Scale(color.G, factor), Scale(color.B, factor), color.A);
    }

    /// <summary>
    /// Clamped before the cast, since a byte would wrap: 250 times 1.1 is 275 and ends as 255, not
    /// 19.
    /// </summary>
    private static byte Scale(byte channel, float factor) => (byte)Math.Clamp((int)MathF.Round(channel * factor), 0, 255);
}
