/*
 * Mixes the camera image with the previous result, frame after frame. Setup has to run before
 * Execute: it loads the material and keeps both targets at the camera's size. Execute draws the
 * image through the material into _tmpRT1, draws it back the same way and stores the outcome in
 * _tmpRT2 as history. _hasInitialized says whether that history is usable.
 */
using System.Numerics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Timing;

namespace Ovra.RenderFeature;

/// <summary>The feedback trail: history in one target, the mix in the other, the camera image replaced by the mix.</summary>
public sealed class GhostPass : RenderPass
{
    public const string PASS_NAME = "Ghost";

    private Material? _material;
    private RenderTexture? _tmpRT1;
    private RenderTexture? _tmpRT2;
    private bool _hasInitialized;

    public bool HasInitialized => _hasInitialized;

    public void Setup(Material material, float decay, float stepSize, Vector2 noiseScale, CameraFrame frame)
    {
        _material = material;
        material.SetFloat("_GhostDecay", decay);
        material.SetFloat("_GhostStepSize", stepSize);
        material.SetVector("_GhostNoiseScale", new Vector4(noiseScale.X, noiseScale.Y, 0f, 0f));
        RenderTextureDescriptor desc = frame.Descriptor;
        desc.DepthBufferBits = 0;

        // A new size leaves the history meaningless.
        if (RenderTexture.ReAllocateIfNeeded(ref _tmpRT1, desc, FilterMode.Point, WrapMode.Clamp, "_PassRT1")
            | RenderTexture.ReAllocateIfNeeded(ref _tmpRT2, desc, FilterMode.Point, WrapMode.Clamp, "_PassRT2"))
        {
            // Reached when either target was reallocated. The condition uses | instead of ||, so
            // the second target is brought to size even when the first has already reported a
            // change.
            _hasInitialized = false;
        }

        ConfigureInput(RenderPassInput.Color);
    }

    public override void Execute(RenderContext context, CameraFrame frame)
    {
        if (_material == null || _tmpRT1 == null || _tmpRT2 == null || frame.CameraType is CameraType.Preview or CameraType.SceneView)
        {
            return;
        }

        CommandBuffer cmd = CommandBufferPool.Get(PASS_NAME);
        if (!_hasInitialized)
        {
            // Seeds the history with the current image, so the first mix does not read whatever
            // the new target happened to hold.
            cmd.Copy(frame.ColorTarget, _tmpRT1);
            cmd.Copy(frame.ColorTarget, _tmpRT2);
            _hasInitialized = true;
        }

        _material.SetFloat("_Time", Time.UnscaledTime);
        _material.SetTexture("_BlitTex", _tmpRT2);
        cmd.Blit(frame.ColorTarget, _tmpRT1, _material);
        cmd.Blit(_tmpRT1, frame.ColorTarget, _material);
        // Has to come last: the next frame's mix reads this copy through _BlitTex, so it must hold
        // the finished image.
        cmd.Copy(frame.ColorTarget, _tmpRT2);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }

    internal void ResetHistory() => _hasInitialized = false;

    internal void Release()
    {
        _tmpRT1?.Dispose();
        _tmpRT2?.Dispose();
        _tmpRT1 = null;
        _tmpRT2 = null;
        _hasInitialized = false;
    }
}
