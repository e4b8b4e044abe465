/*
 * Renders outlines one colour at a time through two shared off-screen textures, then draws the
 * score texts onto the camera image. Callers fill the three target lists beforehand; these persist
 * between frames until ClearTargets or until a dead renderer turns up. For each camera,
 * OnCameraSetup has to size the textures before Execute records positive, negative and neutral
 * outlines in that order, so a later colour is composited over an earlier one. The score renderers
 * are static and therefore outlive any single pass instance.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;

namespace Ovra.Core.Rendering;

/// <summary>
/// Draws each colour's renderers into a prepass target, turns that into a silhouette and composites the outline
/// over the camera image; then draws the world score texts on top.
/// </summary>
public sealed class OutlineRenderPass : RenderPass, IDisposable
{
    public const string PREPASS_SHADER = DefaultShaders.OUTLINE;
    public const string COMMAND_BUFFER_NAME = "Outline Render Pass";

    private const string CAMERA_DEPTH_TARGET = "_CameraDepthTarget";
    private const string BLIT_TEXTURE_SIZE = "_BlitTextureSize";
    private const string CAMERA_INVERSE_PROJECTION = "_CameraInverseProjection";
    private const string CAMERA_INVERSE_VIEW = "_CameraInverseView";
    private const string OUTLINE_COLOR = "_OutlineColor";
    private const string OUTLINE_WIDTH = "_OutlineWidth";
    /// <summary>
    /// Pass indices within the outline shader, used by the blits in DrawTargets; they must match
    /// the order of passes in that shader.
    /// </summary>
    private const int SILHOUETTE_PASS = 0;
    private const int ALT_SILHOUETTE_PASS = 1;
    private const int COMPOSITE_PASS = 2;

    private static readonly List<Renderer> _worldScoreRenderers = new();
    /// <summary>
    /// Runs parallel to _worldScoreRenderers while the texts are sorted: entry i is the sibling
    /// index of renderer i, so both lists must be swapped together.
    /// </summary>
    private static readonly List<int> _siblingIndices = new();

    private readonly Material _prepassMaterial;
    private readonly Material? _fastMaterial;
    private readonly Material? _fastMaterialFoliage;
    /// <summary>
    /// Width and height are overwritten for each camera in OnCameraSetup; the screen size given in
    /// the constructor is only a starting value.
    /// </summary>
    private RenderTextureDescriptor _prepassTarget;
    private RenderTextureDescriptor _silhouetteTarget;
    private RenderTexture? _prepassHandle;
    private RenderTexture? _silhouetteHandle;
    private ArrayList<Renderer> _targetsNeutral;
    private ArrayList<Renderer> _targetsPositive;
    private ArrayList<Renderer> _targetsNegative;

    public OutlineRenderPass(Material? fastMaterial, Material? fastMaterialFoliage)
    {
        _fastMaterial = fastMaterial;
        _fastMaterialFoliage = fastMaterialFoliage;
        RenderPassEvent = RenderPassEvent.AfterRenderingTransparents;
        _prepassMaterial = new Material(PREPASS_SHADER, PREPASS_SHADER);
        _prepassTarget = new RenderTextureDescriptor(Screen.Width, Screen.Height, RenderTextureFormat.Rgba8, 24);
        _silhouetteTarget = new RenderTextureDescriptor(Screen.Width, Screen.Height, RenderTextureFormat.Rgba8, 0);
    }

    /// <summary>
    /// Stays 0 until ApplySettings or a caller sets it, whereas the colours below start with usable
    /// defaults.
    /// </summary>
    public float OutlineWidth { get; set; }

    public bool AltOutlineMode { get; set; }

    public Color ColorPositive { get; set; } = new(1f, 0.8f, 0.3f, 1f);

    public Color ColorNegative { get; set; } = new(1f, 0.3f, 0.3f, 1f);

    public Color ColorNeutral { get; set; } = new(1f, 1f, 1f, 1f);

    public Color ColorNeutralError { get; set; } = new(1f, 0.3f, 0.3f, 1f);

    /// <summary>The neutral targets are drawn only while they are in error.</summary>
    public bool HideNeutral { get; set; }

    /// <summary>The neutral targets are drawn in the error colour.</summary>
    public bool IsNeutralError { get; set; }

    public ArrayList<Renderer> TargetsNeutral => _targetsNeutral;

    public ArrayList<Renderer> TargetsPositive => _targetsPositive;

    public ArrayList<Renderer> TargetsNegative => _targetsNegative;

    /// <summary>The materials of the instanced batches, which nothing fills in this build.</summary>
    public (Material? Fast, Material? Foliage) FastMaterials => (_fastMaterial, _fastMaterialFoliage);

    /// <summary>The score-text renderers, kept across games until their objects are destroyed.</summary>
    public static IReadOnlyList<Renderer> WorldScoreRenderers => _worldScoreRenderers;

    /// <summary>
    /// Does not look for duplicates: a renderer added twice is drawn twice per camera.
    /// </summary>
    public static void AddScoreRenderer(Renderer renderer) => _worldScoreRenderers.Add(renderer);

    /// <summary>
    /// Copies the values once, so a later change to the settings object shows only after another
    /// call.
    /// </summary>
    public void ApplySettings(OutlineManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        OutlineWidth = settings.OutlineWidth;
        AltOutlineMode = settings.AltOutlineMode;
        ColorNeutral = settings.ColorNeutral;
        ColorNeutralError = settings.ColorNeutralError;
        ColorPositive = settings.ColorPositive;
        ColorNegative = settings.ColorNegative;
    }

    /// <summary>
    /// Resets the two flags along with the lists, so callers must set HideNeutral and
    /// IsNeutralError after clearing, not before.
    /// </summary>
    public void ClearTargets()
    {
        _targetsNeutral.Count = 0;
        _targetsPositive.Count = 0;
        _targetsNegative.Count = 0;
        HideNeutral = false;
        IsNeutralError = false;
    }

    /// <summary>
    /// Generic because ArrayList&lt;T&gt; is invariant: a list of a Renderer subclass could not be
    /// passed as ArrayList&lt;Renderer&gt;.
    /// </summary>
    public void AddTargetsNeutral<T>(ArrayList<T> renderers)
        where T : Renderer => Append(ref _targetsNeutral, renderers);

    public void AddTargetsPositive<T>(ArrayList<T> renderers)
        where T : Renderer => Append(ref _targetsPositive, renderers);

    public void AddTargetsNegative<T>(ArrayList<T> renderers)
        where T : Renderer => Append(ref _targetsNegative, renderers);

    /// <summary>
    /// Follows the size of the current camera's frame, which lets one pass serve cameras of
    /// different sizes.
    /// </summary>
    public override void OnCameraSetup(CameraFrame frame)
    {
        _prepassTarget.Width = frame.Width;
        _prepassTarget.Height = frame.Height;
        _silhouetteTarget.Width = frame.Width;
        _silhouetteTarget.Height = frame.Height;
        RenderTexture.ReAllocateIfNeeded(ref _prepassHandle, _prepassTarget, FilterMode.Point, WrapMode.Repeat, string.Empty);
        RenderTexture.ReAllocateIfNeeded(ref _silhouetteHandle, _silhouetteTarget, FilterMode.Point, WrapMode.Repeat, string.Empty);
    }

    public override void Execute(RenderContext context, CameraFrame frame)
    {
        CommandBuffer commands = CommandBufferPool.Get(COMMAND_BUFFER_NAME);
        DrawTargets(commands, frame, ColorPositive, ref _targetsPositive);
        DrawTargets(commands, frame, ColorNegative, ref _targetsNegative);
        // HideNeutral alone suppresses the neutral outline, but an error overrides it: hidden and
        // valid draws nothing, hidden and in error draws with ColorNeutralError.
        if (!HideNeutral || IsNeutralError)
        {
            DrawTargets(commands, frame, IsNeutralError ? ColorNeutralError : ColorNeutral, ref _targetsNeutral);
        }

        RenderScoreTexts(commands, frame);
        context.ExecuteCommandBuffer(commands);
        // Returned to the pool only after the context has been given the commands, since the pool
        // may hand the buffer out again.
        CommandBufferPool.Release(commands);
    }

    /// <summary>
    /// Setting the handles to null makes a second call harmless. The static score renderers are
    /// left alone, so a later pass still draws them.
    /// </summary>
    public void Dispose()
    {
        _prepassHandle?.Release();
        _silhouetteHandle?.Release();
        _prepassHandle = null;
        _silhouetteHandle = null;
    }

    /// <summary>
    /// Takes the list by reference so that the additions reach the caller's field, and copies
    /// element by element, so the source list can be reused afterwards.
    /// </summary>
    private static void Append<T>(ref ArrayList<Renderer> targets, ArrayList<T> renderers)
        where T : Renderer
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            targets.Add(renderers[i]);
        }
    }

    /// <summary>
    /// Records the drawing of one colour: its renderers into the prepass, the prepass into a
    /// silhouette, the silhouette onto the camera image. The list comes by reference because a dead
    /// renderer empties it.
    /// </summary>
    private void DrawTargets(CommandBuffer commands, CameraFrame frame, Color color, ref ArrayList<Renderer> targets)
    {
        // Compositing an empty silhouette changes nothing; skipping it spares two full-screen passes.
        if (targets.Count == 0)
        {
            return;
        }

        // Throws if there are targets but OnCameraSetup has not run. The silhouette needs no check
        // of its own, as both textures are allocated and released together.
        RenderTexture prepass = _prepassHandle ?? throw new InvalidOperationException("The outline pass was not set up for the camera.");
        RenderTexture silhouette = _silhouetteHandle!;
        // Both textures still hold the previous colour's pixels; without these clears, the
        // positive shapes would be outlined again in the negative colour.
        commands.SetRenderTarget(silhouette);
        commands.ClearRenderTarget(true, true, new Color(0f, 0f, 0f, 0f));
        commands.SetRenderTarget(prepass, prepass);
        commands.ClearRenderTarget(true, true, new Color(0f, 0f, 0f, 0f));
        for (int i = 0; i < targets.Count; i++)
        {
            Renderer renderer = targets[i];
            // Returns before either blit, so what was already recorded touches only the off-screen
            // textures. If the second of three targets is dead, the first has been drawn into the
            // prepass, yet no outline of this colour reaches the camera image.
            if (!renderer.IsAlive)
            {
                // A listed building was removed: this colour waits for the next rebuild.
                targets.Count = 0;
                return;
            }

            // An invisible renderer is skipped but stays listed, so its outline returns once it is
            // visible again.
            if (renderer.IsVisible)
            {
                commands.DrawRenderer(renderer, renderer.GetMaterial(0), 0, 0);
            }
        }

        Camera camera = frame.Camera;
        Matrix4x4.Invert(camera.ProjectionMatrix, out Matrix4x4 inverseProjection);
        // The globals must be recorded ahead of the blits that read them, and again for each
        // colour, because the next call overwrites _OutlineColor.
        commands.SetGlobalFloat(OUTLINE_WIDTH, OutlineWidth);
        commands.SetGlobalColor(OUTLINE_COLOR, color);
        commands.SetGlobalTexture(CAMERA_DEPTH_TARGET, frame.DepthTarget);
        commands.SetGlobalMatrix(CAMERA_INVERSE_VIEW, camera.InverseViewMatrix);
        commands.SetGlobalMatrix(CAMERA_INVERSE_PROJECTION, inverseProjection);
        commands.SetGlobalVector(BLIT_TEXTURE_SIZE, new Vector4(prepass.Width, prepass.Height, 0f, 0f));
        commands.Blit(prepass, silhouette, _prepassMaterial, AltOutlineMode ? ALT_SILHOUETTE_PASS : SILHOUETTE_PASS);
        commands.Blit(silhouette, frame.ColorTarget, _prepassMaterial, COMPOSITE_PASS);
    }

    /// <summary>
    /// Drops destroyed renderers, orders the rest by sibling index and draws them in that order,
    /// lowest first. The static list itself is reordered, so it usually starts out nearly sorted
    /// the next time.
    /// </summary>
    private static void RenderScoreTexts(CommandBuffer commands, CameraFrame frame)
    {
        _siblingIndices.Clear();
        // Walks backwards because RemoveAt shifts the later entries down, and those have been
        // checked already. Dead entries must go before the next loop reads their Transform.
        for (int i = _worldScoreRenderers.Count - 1; i >= 0; i--)
        {
            if (!_worldScoreRenderers[i].IsAlive)
            {
                _worldScoreRenderers.RemoveAt(i);
            }
        }

        foreach (Renderer renderer in _worldScoreRenderers)
        {
            _siblingIndices.Add(renderer.Transform.SiblingIndex);
        }

        // In-place selection sort, which needs no extra list or comparer. With indices 5, 2, 9 the
        // first round finds 2 at position 1 and swaps it with 5; the second finds 5 already in
        // place.
        for (int i = 0; i < _worldScoreRenderers.Count - 1; i++)
        {
            int min = i;
            for (int j = i + 1; j < _worldScoreRenderers.Count; j++)
            {
                if (_siblingIndices[j] < _siblingIndices[min])
                {
                    min = j;
                }
            }

            if (min != i)
            {
                (_worldScoreRenderers[i], _worldScoreRenderers[min]) = (_worldScoreRenderers[min], _worldScoreRenderers[i]);
                (_siblingIndices[i], _siblingIndices[min]) = (_siblingIndices[min], _siblingIndices[i]);
            }
        }

        // The outline steps leave another target bound, so the camera's own colour and depth are
        // bound again before the texts.
        commands.SetRenderTarget(frame.ColorTarget, frame.DepthTarget);
        foreach (Renderer renderer in _worldScoreRenderers)
        {
            // Disabled texts are passed over but kept, since only destroyed ones leave the list.
            if (renderer.Enabled && !renderer.ForceRenderingOff)
            {
                commands.DrawRenderer(renderer, renderer.SharedMaterial);
            }
        }
    }
}
