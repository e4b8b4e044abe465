using System.Numerics;
using Ovra.Animation;
using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Content.Templates;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Audio;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.FX.Buildings;

namespace Ovra.Content.Art.Buildings;

/// <summary>
/// The component and marker kinds of the island-property art: the leyline's level-of-detail and shadow copies, the
/// sacred rock's break-apart effect, the spirit, the lantern and the short particle effects they play.
/// </summary>
public static class PropertyTemplates
{
    public const string LEYLINE_LODS_KIND = "LeylineLods";
    public const string SACRED_ROCK_EXPLODE_KIND = "SacredRockExplode";
    public const string SPIRIT_ART_KIND = "SpiritArt";
    public const string LANTERN_KIND = "Lantern";
    public const string PARTICLE_BURST_KIND = "ParticleBurst";
    public const string SPIRIT_POINT_MARKER = "SpiritPoint";
    public const string ADD_SPIRIT_MARKER = "AddSpirit";
    public const string LEYLINE_FULL_KIND = "LeylineFull";
    public const string SACRED_ROCK_FULL_KIND = "SacredRockFull";

    // Level 1, level 2 and the shadow follow the parts' own renderers, in that order.
    private const int LEYLINE_COPIES = 3;

    // A slow float of a fifth of a unit, small beside the wisp's orbit.
    private const float SPIRIT_BOB_SPEED = 1.6f;
    private const float SPIRIT_BOB_HEIGHT = 0.2f;

    public static void Register(TemplateBuilder builder)
    {
        builder.RegisterComponentKind(LEYLINE_LODS_KIND, AddLeylineLods);
        builder.RegisterComponentKind(SACRED_ROCK_EXPLODE_KIND, AddSacredRockExplode);
        builder.RegisterComponentKind(SPIRIT_ART_KIND, AddSpiritArt);
        builder.RegisterComponentKind(LANTERN_KIND, AddLantern);
        builder.RegisterComponentKind(PARTICLE_BURST_KIND, AddParticleBurst);
        builder.RegisterComponentKind(LEYLINE_FULL_KIND, static (root, _) => root.AddComponent<LeylineFull>());
        builder.RegisterComponentKind(SACRED_ROCK_FULL_KIND, static (root, _) => root.AddComponent<SacredRockFull>());
        builder.RegisterMarkerKind(SPIRIT_POINT_MARKER, static marker => marker.AddComponent<SpiritPoint>());
        builder.RegisterMarkerKind(ADD_SPIRIT_MARKER, static marker => marker.AddComponent<AddSpirit>());
    }

    /// <summary>The named parts are the leyline's parts in order; each gets hidden copies for the other levels of detail and the shadow.</summary>
    private static void AddLeylineLods(SceneObject root, ComponentRecipe recipe)
    {
        if (recipe.Parts.Count == 0)
        {
            throw new ArgumentException($"The leyline art '{root.Name}' names no parts.");
        }

        var parts = new List<MeshRenderer>();
        foreach (string name in recipe.Parts)
        {
            SceneObject part = TemplateBuilder.FindPart(root, name);
            parts.Add(part.GetComponent<MeshRenderer>() ?? throw new ArgumentException($"The leyline part '{name}' of '{root.Name}' has no shapes to draw."));
        }

        for (int copy = 1; copy <= LEYLINE_COPIES; copy++)
        {
            foreach (MeshRenderer source in parts)
            {
                var obj = SceneObject.CreateDetached($"{source.SceneObject.Name} LOD{copy}");
                obj.Layer = root.Layer;
                obj.Transform.SetParent(root.Transform, false);
                obj.Transform.LocalPosition = source.Transform.LocalPosition;
                obj.Transform.LocalRotation = source.Transform.LocalRotation;
                obj.Transform.LocalScale = source.Transform.LocalScale;
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = source.Mesh;
                renderer.SetSharedMaterials(source.SharedMaterial);
                renderer.ForceRenderingOff = true;
            }
        }
    }

    /// <summary>The named parts are the pieces; each piece's first child holds its shapes and is what shrinks.</summary>
    private static void AddSacredRockExplode(SceneObject root, ComponentRecipe recipe)
    {
        if (recipe.Parts.Count == 0)
        {
            throw new ArgumentException($"The break-apart effect '{root.Name}' names no pieces.");
        }

        foreach (string name in recipe.Parts)
        {
            SceneObject piece = TemplateBuilder.FindPart(root, name);
            if (piece.Transform.ChildCount == 0)
            {
                throw new ArgumentException($"The piece '{name}' of '{root.Name}' needs a child part that holds its shapes.");
            }

            var body = piece.AddComponent<BallisticBody>();
            body.AngularVelocity = new Vector3(1.5f, 2.5f, 0.5f);
            var pieces = piece.AddComponent<SacredRockPieces>();
            pieces.DecayDuration = 2.5f;
            pieces.MinForce = 3f;
            pieces.MaxForce = 6f;
            pieces.Radius = 4f;
            pieces.Curve = new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.6f, 0.9f, -0.5f, -0.5f), new Keyframe(1f, 0f, -3f, -3f));
        }

        root.AddComponent<SacredRockExplode>();
    }

    /// <summary>The named part orbits and floats gently up and down; the root carries the spirit's motes and its voice.</summary>
    private static void AddSpiritArt(SceneObject root, ComponentRecipe recipe)
    {
        if (recipe.Parts.Count != 1)
        {
            throw new ArgumentException($"A spirit names exactly one part (the one that orbits); '{root.Name}' names {recipe.Parts.Count}.");
        }

        SceneObject orbit = TemplateBuilder.FindPart(root, recipe.Parts[0]);
        orbit.AddComponent<RotateAroundAxisSimple>().RotationSpeed = 90f;
        var bobbing = orbit.AddComponent<ObjectBobbing>();
        bobbing.Speed = SPIRIT_BOB_SPEED;
        bobbing.Intensity = SPIRIT_BOB_HEIGHT;
        var motes = root.AddComponent<ParticleEffect>();
        motes.EmissionRate = 6f;
        motes.LifetimeMin = 0.8f;
        motes.LifetimeMax = 1.4f;
        motes.SpeedMin = 0.2f;
        motes.SpeedMax = 0.5f;
        motes.StartSize = 0.12f;
        motes.StartColor = new Color(1f, 0.62f, 0.25f);
        motes.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        motes.ExposeFloat(ParticleEffect.RADIUS_PROPERTY, 1.25f);
        root.AddComponent<AudioSource>();
    }

    private static void AddLantern(SceneObject root, ComponentRecipe recipe)
    {
        var lantern = root.AddComponent<LanternMovement>();
        lantern.LifetimeMinMax = new Vector2(7f, 10f);
        lantern.SpeedMinMax = new Vector2(1.2f, 2.2f);
        lantern.WindStrengthMinMax = new Vector2(0.4f, 1.2f);
        lantern.SwayIntensityMinMax = new Vector2(4f, 10f);

        // Grows in, holds, then shrinks away at the end of its life.
        lantern.ScaleAnimCurve = new Curve(new Keyframe(0f, 0f, 6f, 6f), new Keyframe(0.15f, 1f, 0f, 0f), new Keyframe(0.85f, 1f, 0f, 0f), new Keyframe(1f, 0f, -6f, -6f));
    }

    /// <summary>A short burst of sparks that plays when told to.</summary>
    private static void AddParticleBurst(SceneObject root, ComponentRecipe recipe)
    {
        var effect = root.AddComponent<ParticleEffect>();
        effect.Looping = false;
        effect.PlayOnStart = false;
        effect.Duration = 0.5f;
        effect.EmissionRate = 0f;
        effect.Bursts.Add(new ParticleBurst(0f, 24));
        effect.LifetimeMin = 0.6f;
        effect.LifetimeMax = 1.1f;
        effect.SpeedMin = 1.5f;
        effect.SpeedMax = 3.5f;
        effect.ConeAngle = 60f;
        effect.GravityModifier = 0.3f;
        effect.StartSize = 0.18f;
        effect.StartColor = new Color(0.65f, 0.9f, 1f);
        effect.EndColor = new Color(0.9f, 0.7f, 1f, 0f);
    }
}
