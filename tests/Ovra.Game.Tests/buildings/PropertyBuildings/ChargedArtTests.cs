/*
 * Checks that the two components for charged art write their shader property when a template
 * holding them is instantiated. The test builds a detached source tree, adds the component named
 * by the theory row, and inspects the copy. The source must stay untouched, which shows that the
 * values belong to the copy's own material instances.
 */
using Ovra.Buildings;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Game.Tests.Buildings.PropertyBuildings;

/// <summary>Art that starts charged sets its property on every renderer beneath it, nested and inactive ones too, and on every material slot.</summary>
public sealed class ChargedArtTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, string, float> Kinds() => new()
    {
        { nameof(LeylineFull), "_LeylineGlow", 1f },
        { nameof(SacredRockFull), "_SacredRockFill", 0.999f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_renderer_beneath_the_art_starts_charged(string kind, string property, float value)
    {
        SceneObject root = SceneObject.CreateDetached("Art");
        MeshRenderer top = Part("Top", root).AddComponent<MeshRenderer>();
        // Two slots on one renderer, so a component that set just the first material would fail.
        top.SetSharedMaterials(new Material(DefaultShaders.STANDARD, "A"), new Material(DefaultShaders.STANDARD, "B"));
        SceneObject hidden = Part("Hidden", Part("Inner", root));
        // Covers a renderer that is both nested two levels down and inactive.
        hidden.SetActive(false);
        hidden.AddComponent<MeshRenderer>();
        if (kind == nameof(LeylineFull))
        {
            root.AddComponent<LeylineFull>();
        }
        else
        {
            root.AddComponent<SacredRockFull>();
        }

        SceneObject copy = new Template(root).Instantiate();
        var renderers = new List<MeshRenderer>();
        // The true includes inactive objects; without it the hidden renderer would be missed and
        // the count would be 1.
        copy.GetComponentsInChildren(renderers, true);
        Assert.Equal(2, renderers.Count);
        Assert.All(renderers, r => Assert.All(Enumerable.Range(0, r.MaterialCount), i => Assert.Equal(value, r.GetInstanceMaterial(i).GetFloat(property))));
        Assert.Equal(0f, top.GetInstanceMaterial().GetFloat(property));
    }

    private static SceneObject Part(string name, SceneObject parent)
    {
        var part = SceneObject.CreateDetached(name);
        part.Transform.SetParent(parent.Transform, false);
        return part;
    }
}
