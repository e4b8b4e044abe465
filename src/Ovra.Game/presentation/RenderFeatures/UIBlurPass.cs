/*
 * Blurs a shrunken copy of the camera image and publishes it for other shaders. Setup has to run
 * before Execute: it stores the PassData shared with the caller and keeps its two targets at the
 * reduced size. Execute then runs one step at FIRST_OFFSET and, when Intensity is positive,
 * Iterations more.
 */
using Ovra.Engine.Rendering;

namespace Ovra.RenderFeature;

/// <summary>
/// Copies the camera image into a downsampled target and runs Kawase steps between two targets, each step reading
/// the previous step's output; the target written last is published as "_GlobalFullScreenBlurTexture".
/// </summary>
public sealed class UIBlurPass : RenderPass
{
    public const string PASS_NAME = "UI Blur";
    public const string KAWASE_OFFSET = "_KawaseOffset";
    public const string GLOBAL_BLUR_TEXTURE = "_GlobalFullScreenBlurTexture";
    public const float FIRST_OFFSET = 1.5f;

    private PassData? _passData;

    /// <summary>The target published last frame.</summary>
    public RenderTexture? Published { get; private set; }

    public void Setup(PassData passData, float downsample, CameraFrame frame)
    {
        _passData = passData;
        RenderTextureDescriptor desc = frame.Descriptor;
        // A factor that is zero, negative or not a number means no downsampling.
        float factor = downsample > 0f ? downsample : 1f;
        // Halves round to the even neighbour: at factor 2, a width of 1921 gives 960.5 and becomes
        // 960, while 1923 gives 961.5 and becomes 962.
        desc.Width = Math.Max(1, (int)Math.Round(desc.Width / factor, MidpointRounding.ToEven));
        desc.Height = Math.Max(1, (int)Math.Round(desc.Height / factor, MidpointRounding.ToEven));
        desc.DepthBufferBits = 0;
        passData.RtDesc = desc;
        RenderTexture.ReAllocateIfNeeded(ref passData.TmpRT1, desc, FilterMode.Point, WrapMode.Clamp, "_PassRT1");
        RenderTexture.ReAllocateIfNeeded(ref passData.TmpRT2, desc, FilterMode.Point, WrapMode.Clamp, "_PassRT2");
    }

    public override void Execute(RenderContext context, CameraFrame frame)
    {
        PassData? data = _passData;
        if (data?.EffectMaterial == null || frame.CameraType is CameraType.Preview or CameraType.SceneView)
        {
            return;
        }

        CommandBuffer cmd = CommandBufferPool.Get(PASS_NAME);
        // Without the colour requirement nothing is recorded, and Published keeps its earlier
        // value.
        if (data.RequiresColor && data.TmpRT1 != null && data.TmpRT2 != null)
        {
            cmd.Blit(frame.ColorTarget, data.TmpRT1);
            RenderTexture source = data.TmpRT1;
            RenderTexture destination = data.TmpRT2;
            Step(cmd, data, FIRST_OFFSET, ref source, ref destination);
            if (data.Intensity > 0f)
            {
                for (int i = 1; i <= data.Iterations; i++)
                {
                    // The offset grows with each round: intensity 1, scale 0.5 and 6 iterations
                    // give 1, 1.5 and so on up to 3.5.
                    Step(cmd, data, data.Intensity * ((data.Scale * i) + 0.5f), ref source, ref destination);
                }
            }

            // After the last swap the source holds the last step's output.
            cmd.SetGlobalTexture(GLOBAL_BLUR_TEXTURE, source);
            // An odd number of steps ends in TmpRT2, an even number in TmpRT1; the first step plus
            // 6 iterations makes 7, hence TmpRT2.
            Published = source;
        }

        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }

    internal void Release()
    {
        if (_passData == null)
        {
            return;
        }

        _passData.TmpRT1?.Dispose();
        _passData.TmpRT2?.Dispose();
        _passData.TmpRT1 = null;
        _passData.TmpRT2 = null;
    }

    /// <summary>
    /// Both targets are passed by ref so that the swap reaches the caller and the next step reads
    /// what this one wrote.
    /// </summary>
    private static void Step(CommandBuffer cmd, PassData data, float offset, ref RenderTexture source, ref RenderTexture destination)
    {
        // Recorded in the buffer ahead of its blit, so each step draws with its own offset.
        cmd.SetGlobalFloat(KAWASE_OFFSET, offset);
        cmd.Blit(source, destination, data.EffectMaterial, data.PassIndex);
        (source, destination) = (destination, source);
    }

    public sealed class PassData
    {
        /// <summary>
        /// These are fields because the targets are passed by ref for reallocation, which a
        /// property would not allow.
        /// </summary>
        public Material? EffectMaterial;
        public int PassIndex;
        public bool RequiresColor;
        public float Intensity;
        public float Scale;
        public int Iterations;
        public RenderTextureDescriptor RtDesc;
        public RenderTexture? TmpRT1;
        public RenderTexture? TmpRT2;
    }
}
