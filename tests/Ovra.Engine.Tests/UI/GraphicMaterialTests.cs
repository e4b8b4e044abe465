/*
 * Covers how a graphic's material reaches the draw list and when the interface reports a backdrop
 * as shown. Both tests build boxes under the fixture's root, step the host so the interface is
 * updated, and then read the static UiSystem. A change to a graphic is followed by another step
 * before the result is checked.
 */
using Ovra.Engine.Rendering;
using Ovra.Engine.UI;

namespace Ovra.Engine.Tests.UI;

public sealed class GraphicMaterialTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_graphic_s_quads_carry_its_material_and_the_next_graphic_s_do_not()
    {
        var material = new Material(DefaultShaders.UI_BACKDROP, "Backdrop");
        var backdrop = UiFixture.Box("Backdrop", _ui.Root.Transform, 0f, 0f, 100f, 100f).SceneObject.AddComponent<Image>();
        backdrop.Material = material;
        UiFixture.Box("Plain", _ui.Root.Transform, 0f, 0f, 50f, 50f).SceneObject.AddComponent<Image>();
        _ui.Host.Step();

        // Filtering to quads keeps other kinds of command out of the count. Quads follow sibling
        // order, so index 0 is the backdrop and index 1 the plain image.
        UiDrawCommand[] quads = UiSystem.BuildDrawList().ToArray().Where(c => c.Kind == UiDrawKind.Quad).ToArray();
        Assert.Equal(2, quads.Length);
        Assert.Same(material, quads[0].Material);
        Assert.Null(quads[1].Material);
    }

    [Fact]
    public void A_backdrop_counts_as_shown_only_while_it_is_visible_and_not_faded_out()
    {
        var backdrop = UiFixture.Box("Backdrop", _ui.Root.Transform, 0f, 0f, 100f, 100f).SceneObject;
        backdrop.AddComponent<Image>().Material = new Material(DefaultShaders.UI_BACKDROP, "Backdrop");
        var group = backdrop.AddComponent<CanvasGroup>();
        _ui.Host.Step();
        Assert.True(UiSystem.BackdropShown);

        group.Alpha = 0f;
        _ui.Host.Step();
        Assert.False(UiSystem.BackdropShown);

        // Alpha goes back to 1 first, so that the inactive object alone accounts for the backdrop
        // not being shown.
        group.Alpha = 1f;
        backdrop.SetActive(false);
        _ui.Host.Step();
        Assert.False(UiSystem.BackdropShown);

        // Another interface material is not a backdrop.
        backdrop.SetActive(true);
        // The image is active and opaque again, which leaves the material's shader as the
        // difference under test.
        backdrop.GetComponent<Image>()!.Material = new Material(DefaultShaders.UI, "Gradient");
        _ui.Host.Step();
        Assert.False(UiSystem.BackdropShown);
    }
}
