using Ovra.Content.Templates;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Scores;

namespace Ovra.Content.Art.Coins;

/// <summary>The component kind that the score coin's art recipe puts on its root: the coin's flight, spin and tints.</summary>
public static class ScoreCoinTemplates
{
    public const string SCORE_COIN_KIND = "ScoreCoin";

    /// <summary>Shared by every coin, so coins of one sign batch together.</summary>
    public static Material PositiveMaterial { get; } = new(DefaultShaders.UNLIT, "ScoreCoinPositive") { Color = new Color(1f, 1f, 1f, 1f) };

    public static Material NegativeMaterial { get; } = new(DefaultShaders.UNLIT, "ScoreCoinNegative") { Color = new Color(1f, 0.32f, 0.28f, 1f) };

    public static void Register(TemplateBuilder builder) => builder.RegisterComponentKind(SCORE_COIN_KIND, AddScoreCoin);

    private static void AddScoreCoin(SceneObject root, ComponentRecipe recipe)
    {
        if (recipe.Parts.Count != 1)
        {
            throw new ArgumentException($"A score coin names exactly one part (the coin's face); '{root.Name}' names {recipe.Parts.Count}.");
        }

        var face = TemplateBuilder.FindPart(root, recipe.Parts[0]);
        if (face.GetComponent<MeshRenderer>() == null)
        {
            throw new ArgumentException($"The face '{face.Name}' of '{root.Name}' has no shapes to draw.");
        }

        var coin = root.AddComponent<ScoreCoinBehaviour>();
        coin.PositiveScoreMaterial = PositiveMaterial;
        coin.NegativeScoreMaterial = NegativeMaterial;
        coin.TravelDuration = 0.7f;
        coin.TargetOffsetY = 2f;

        // A hop that peaks halfway and lands flat.
        coin.CoinToBuildingYCurve = new Curve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -4f, -4f));
        coin.CoinToBuildingYOffset = 2.5f;

        // Pops in slightly too big, then settles.
        coin.CoinScaleCurve = new Curve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.7f, 1.15f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        coin.CoinScaleDuration = 0.25f;
        coin.RotationSpeed = 540f;
        coin.MaxSpeedModifier = 2.5f;
        coin.MaxTimeToSpeedUp = 30f;
        coin.MaxSpeedModifierCurve = Curve.Linear(0f, 0f, 1f, 1f);
    }
}
