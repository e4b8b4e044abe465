/*
 * Runs the UI blur feature in a headless renderer and reads the recorded blits to see how its
 * passes chain. The constructor builds a camera, a canvas and a full-size backdrop image, then
 * installs a pipeline that holds the feature. Tests change the feature or the backdrop, step one
 * frame and check the blits and the blur texture published as a shader global.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.RenderFeature;

namespace Ovra.Game.Tests.Presentation.RenderFeatures;

public sealed class UIBlurPassTests : IDisposable
{
    /// <summary>
    /// Both sizes are odd, so that halving them ends in .5 and the rounding rule shows.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 541, ScreenHeight = 963 });
    private readonly UIBlurRendererFeature _feature = new() { Name = "UIBlur", passMaterial = new Material(PostProcessShaders.KAWASE_BLUR, "UIBlur") };

    /// <summary>
    /// An image with the backdrop material is what makes the blur run; a test hides it to see the
    /// pass stay idle.
    /// </summary>
    private readonly Image _backdrop;

    public UIBlurPassTests()
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var backdrop = new SceneObject("Backdrop");
        backdrop.Transform.SetParent(canvas.Transform, false);
        backdrop.AddComponent<RectTransform>().StretchToParent();
        _backdrop = backdrop.AddComponent<Image>();
        _backdrop.Material = new Material(DefaultShaders.UI_BACKDROP, "Backdrop");
        var data = new RendererData();
        data.Features.Add(_feature);
        QualityLevels.SetPipeline(QualityLevels.Current, new RenderPipelineAsset("Test", data));
    }

    public void Dispose() => _host.Dispose();

    // Steps after the copy: the one at offset 1.5, then one per iteration while the intensity is above 0.
    [Theory]
    [InlineData(1, 1f, 2)]
    [InlineData(2, 1f, 3)]
    [InlineData(3, 1f, 4)]
    [InlineData(3, 0f, 1)]
    public void Each_step_reads_the_last_output_and_the_last_written_target_is_published(int iterations, float intensity, int steps)
    {
        _feature.Iterations = iterations;
        _feature.Intensity = intensity;
        _host.Step();

        // The first copy out of the camera colour target doesn't use the blur material, so this
        // filter leaves just the blur steps in the order they ran.
        List<BlitRecord> blur = _host.Renderer.Backend.Blits.Where(b => b.Material == _feature.passMaterial).ToList();
        Assert.Equal(steps, blur.Count);
        RenderTexture first = Assert.IsType<RenderTexture>(blur[0].Source);
        Assert.Equal("_PassRT1", first.Name);
        Assert.Contains(_host.Renderer.Backend.Blits, b => b.Destination == first && b.Source.Name == CameraFrame.COLOR_TARGET_NAME);
        // A step must read what the one before it wrote and must write elsewhere, since a texture
        // can't be sampled safely while it is the render target.
        for (int i = 1; i < blur.Count; i++)
        {
            Assert.Same(blur[i - 1].Destination, blur[i].Source);
            Assert.NotSame(blur[i].Source, blur[i].Destination);
        }

        // The step count changes with iterations and intensity, so the published texture has to
        // follow the last write and not a fixed target.
        Assert.Same(blur[^1].Destination, ShaderGlobals.GetTexture(UIBlurPass.GLOBAL_BLUR_TEXTURE));
        Assert.Same(blur[^1].Destination, _feature.Pass!.Published);
    }

    [Fact]
    public void The_targets_are_the_camera_size_over_the_downsample_with_halves_to_the_even_neighbour()
    {
        _host.Step();

        var target = (RenderTexture)ShaderGlobals.GetTexture(UIBlurPass.GLOBAL_BLUR_TEXTURE)!;
        // 541 / 2 is 270.5 and goes down to 270, while 963 / 2 is 481.5 and goes up to 482: a half
        // goes to the even neighbour.
        Assert.Equal((270, 482), (target.Width, target.Height));
        Assert.Equal(FilterMode.Point, target.Descriptor.FilterMode);
    }

    [Fact]
    public void Nothing_is_blurred_while_no_backdrop_is_shown_and_a_backdrop_shown_gets_its_blur_that_frame()
    {
        // Hidden before the first frame, so the global is still unset and the null check below
        // can't meet a texture from an earlier blur.
        _backdrop.SceneObject.SetActive(false);
        _host.Step();
        Assert.DoesNotContain(_host.Renderer.Backend.Blits, b => b.Material == _feature.passMaterial);
        Assert.Null(ShaderGlobals.GetTexture(UIBlurPass.GLOBAL_BLUR_TEXTURE));

        _backdrop.SceneObject.SetActive(true);
        _host.Step();
        Assert.Contains(_host.Renderer.Backend.Blits, b => b.Material == _feature.passMaterial);
        Assert.NotNull(ShaderGlobals.GetTexture(UIBlurPass.GLOBAL_BLUR_TEXTURE));
    }

    [Fact]
    public void Without_a_material_it_warns_and_draws_nothing()
    {
        var warnings = new List<string>();
        // Collects warnings from a static log event; the finally block unhooks it even if the step
        // throws, so later tests don't write to this list.
        void OnLogged(Ovra.Engine.Platform.LogLevel type, string message)
        {
            if (type == Ovra.Engine.Platform.LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }

        _feature.passMaterial = null;
        Ovra.Engine.Platform.Log.OnLogged += OnLogged;
        try
        {
            _host.Step();
        }
        finally
        {
            Ovra.Engine.Platform.Log.OnLogged -= OnLogged;
        }

        Assert.Contains(warnings, w => w.StartsWith("Missing effect Material.", StringComparison.Ordinal));
        Assert.Null(ShaderGlobals.GetTexture(UIBlurPass.GLOBAL_BLUR_TEXTURE));
    }
}
