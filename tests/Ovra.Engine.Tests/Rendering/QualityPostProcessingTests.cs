/*
 * Renders one frame into a RecordingBackend under a quality level built for the case, then reads
 * from the recorded lines which effect blits ran. The constructor adds a camera and a volume whose
 * depth of field is active, so a theory row varies only the level's two switches and the camera's
 * mode. RenderOnce must come after those settings, as it draws with whatever is in force at that
 * moment.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Rendering;

/// <summary>What a quality level lets the pipeline draw after the scene: the volumes' effects and the camera's anti-aliasing.</summary>
public sealed class QualityPostProcessingTests : IDisposable
{
    /// <summary>
    /// RecordingBackend.Blit writes "via" and the shader name only for a blit with a material, so
    /// this text finds an effect's blit and skips plain copies.
    /// </summary>
    private const string AA = "via " + PostProcessShaders.FXAA;
    private const string DOF = "via " + DepthOfField.SHADER_NAME;

    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 320, ScreenHeight = 200 });
    private readonly RecordingBackend _backend = new();
    private readonly Camera _camera;

    public QualityPostProcessingTests()
    {
        _camera = new SceneObject("Cam").AddComponent<Camera>();
        new SceneObject("Volume").AddComponent<PostProcessVolume>().Profile.Add<DepthOfField>().Active = true;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, true, AntialiasingMode.Fast, true, true)]
    [InlineData(true, true, AntialiasingMode.None, true, false)]
    [InlineData(false, true, AntialiasingMode.FastHigh, false, true)]
    [InlineData(true, false, AntialiasingMode.Fast, true, false)]
    public void The_level_switches_the_volume_effects_and_the_anti_aliasing_which_runs_last(bool post, bool allowAa, AntialiasingMode mode, bool dof, bool aa)
    {
        QualityLevels.SetPipeline(QualityLevels.Current, new RenderPipelineAsset("Level", new RendererData()) { PostProcessing = post, AllowAntialiasing = allowAa });
        _camera.Antialiasing = mode;

        List<string> calls = RenderOnce();
        int dofAt = calls.FindIndex(c => c.Contains(DOF, StringComparison.Ordinal));
        int aaAt = calls.FindIndex(c => c.Contains(AA, StringComparison.Ordinal));
        // FindIndex gives -1 when no line matches. For the row (false, true, FastHigh) dofAt is -1
        // and aaAt is not, which gives (false, true).
        Assert.Equal((dof, aa), (dofAt >= 0, aaAt >= 0));
        if (dof && aa)
        {
            Assert.True(aaAt > dofAt, string.Join("\n", calls));
        }
    }

    [Fact]
    public void A_volume_component_without_a_shader_draws_no_pass_of_its_own()
    {
        new SceneObject("Values").AddComponent<PostProcessVolume>().Profile.Add<ValuesOnly>();

        Assert.DoesNotContain(RenderOnce(), c => c.Contains("ValuesOnly", StringComparison.Ordinal));
    }

    private List<string> RenderOnce()
    {
        // The same list is cleared and returned each time, so a result kept from an earlier call
        // changes with the next one.
        _backend.Calls.Clear();
        RenderPipeline.Render(_backend);
        return _backend.Calls;
    }

    private sealed class ValuesOnly : VolumeComponent
    {
        protected override string? ShaderName => null;

        protected override void WriteProperties(Material material)
        {
        }
    }
}
