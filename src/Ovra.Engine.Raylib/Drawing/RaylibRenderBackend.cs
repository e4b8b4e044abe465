/*
 * Carries out clears, draws, blits and read-backs through rlgl, and remembers GL's bindings in a
 * few fields so that ones already in place are skipped. BeginCamera and EndCamera bracket a
 * camera's work: between them state carries over from call to call, while outside them a call
 * first flushes raylib's batch and at its end puts raylib's state back. A mesh draw binds the
 * remembered target, picks a shader, sets blending, binds the program with its frame values and
 * then its properties, and only then issues triangles. BeginFrame and EndFrame enclose the
 * window's frame, and EndFrame periodically frees GPU copies of collected objects.
 */
using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.Raylib.Shaders;
using Ovra.Engine.Rendering;
using Raylib_cs;
using Material = Ovra.Engine.Rendering.Material;
using Mesh = Ovra.Engine.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>
/// Executes the engine's frame graph with GL through rlgl: render textures as framebuffers with sampleable depth
/// textures, meshes through the backend's shaders with material and global properties, full-screen blits, and
/// read-backs. Every call also works outside the window's frame (booth cameras, cookie updates); afterwards GL is
/// left as raylib expects it, drawing to the screen.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    // rlgl's names for the two cull modes.
    private const int CULL_FACE_FRONT = 0;
    private const int CULL_FACE_BACK = 1;

    /// <summary>
    /// Raw GL enum values, since rlgl takes plain integers for the framebuffer target, blend
    /// factors and blend equations.
    /// </summary>
    private const int GL_FRAMEBUFFER = 0x8D40;
    private const int GL_ONE = 1;
    private const int GL_SRC_ALPHA = 0x0302;
    private const int GL_ONE_MINUS_SRC_ALPHA = 0x0303;
    private const int GL_FUNC_ADD = 0x8006;
    private const int GL_ZERO = 0;
    private const int GL_DST_COLOR = 0x0306;

    /// <summary>
    /// Limits directional lights only and sizes both arrays below; GatherLights stops once this
    /// many are filled. Point lights are kept apart in their own set.
    /// </summary>
    private const int MAX_LIGHTS = 4;

    // How often GPU copies of collected meshes and textures are looked for.
    private const int SWEEP_INTERVAL_FRAMES = 120;

    private readonly ShaderLibrary _shaders;
    private readonly GpuTextureStore _textures;
    private readonly FullScreenTriangle _triangle;
    private readonly WorldTextDrawer _text;
    /// <summary>
    /// Every mesh copy this backend has made. Each refers to its mesh weakly, so this list does not
    /// keep a mesh alive, and EndFrame can notice that one has been collected.
    /// </summary>
    private readonly List<GpuMesh> _meshes = new();
    private readonly Vector3[] _lightDirections = new Vector3[MAX_LIGHTS];
    private readonly Vector3[] _lightColors = new Vector3[MAX_LIGHTS];
    private readonly PointLightSet _pointLights = new();
    /// <summary>
    /// Shared by all read-backs and only ever grown, so it may be longer than the current image;
    /// use the computed size, not its length.
    /// </summary>
    private byte[] _readback = Array.Empty<byte>();
    private int _lightCount;
    /// <summary>
    /// The first directional light's cookie, or null when it has none or the pipeline turns cookies
    /// off. The two axis vectors below keep old values while this is null.
    /// </summary>
    private Texture? _cookie;
    private Vector4 _cookieRight;
    private Vector4 _cookieUp;
    /// <summary>
    /// Set only between BeginCamera and EndCamera. Null means that calls stand alone, which
    /// switches on the flush before and the restore after each one.
    /// </summary>
    private Camera? _camera;
    /// <summary>
    /// Number of the current set of frame values. A shader whose FrameStamp equals it already holds
    /// them, so raising it makes each shader load them again at its next use.
    /// </summary>
    private int _cameraStamp;
    /// <summary>
    /// The target set last, kept because outside a camera GL is returned to the screen after each
    /// call; Clear and Draw bind it again from here.
    /// </summary>
    private RenderTexture? _color;
    private RenderTexture? _depth;
    /// <summary>
    /// The framebuffer GL is believed to have bound: 0 is the screen, and uint.MaxValue means
    /// unknown, which matches no real binding and so forces the next BindTarget to bind.
    /// </summary>
    private uint _boundFramebuffer;
    /// <summary>
    /// The program believed to be bound, with 0 for none or unknown. Whatever lets raylib draw or
    /// change programs must reset it to 0, or Use would skip a bind that is needed and uniforms
    /// would go to the wrong program.
    /// </summary>
    private uint _program;
    private bool _warnedDepthReadback;
    private int _framesSinceSweep;
    private bool _disposed;

    internal RaylibRenderBackend(Font font)
    {
        _textures = new GpuTextureStore();
        try
        {
            _shaders = new ShaderLibrary();
            _triangle = new FullScreenTriangle();
            _text = new WorldTextDrawer(font);
        }
        catch
        {
            // A failed constructor leaves the caller no object to dispose, so what was built is
            // released here. The shader library is still null if its own construction threw.
            _shaders?.Dispose();
            _textures.Dispose();
            throw;
        }
    }

    public bool SupportsFloatTargets => _textures.SupportsFloatTargets;

    /// <summary>
    /// The flush comes first because calls inside a camera no longer flush. Lights are gathered
    /// after the camera is stored, since point lights are gathered around its position, and they
    /// then stay fixed until the camera ends.
    /// </summary>
    public void BeginCamera(CameraFrame frame)
    {
        FlushRaylib();
        _camera = frame.Camera;
        _cameraStamp++;
        GatherLights();
    }

    public void EndCamera(CameraFrame frame)
    {
        // Work after the camera starts again from the screen.
        _camera = null;
        _color = null;
        _depth = null;
        RestoreForRaylib();
    }

    /// <summary>
    /// Binds at once, but outside a camera Done returns GL to the screen straight away, so there
    /// the lasting effect is the remembered pair. A null colour target means the screen, in which
    /// case the depth argument has no effect.
    /// </summary>
    public void SetRenderTarget(RenderTexture? color, RenderTexture? depth)
    {
        _color = color;
        _depth = depth;
        BindTarget(color, depth);
        Done();
    }

    public void Clear(bool clearColor, bool clearDepth, Color color)
    {
        if (!clearColor && !clearDepth)
        {
            return;
        }

        FlushRaylibOutsideCamera();
        BindTarget(_color, _depth);
        var c = color.ToColor32();
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        // GL limits a clear to the scissor rectangle, so a leftover one would leave part of the
        // target uncleared.
        Rlgl.DisableScissorTest();
        if (!clearColor)
        {
            // The clear call below clears colour and depth together, so the write masks choose
            // which is really touched. With only depth wanted, colour writes are masked off here
            // and the old picture survives.
            Rlgl.ColorMask(false, false, false, false);
        }

        if (clearDepth)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }

        Rlgl.ClearScreenBuffers();
        // Both masks go back on because they also govern ordinary drawing; left off, later draws
        // would write no colour or no depth.
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        Done();
    }

    public void Draw(in DrawItem item, Material? material, int pass)
    {
        // Outside BeginCamera the main camera supplies the view. With neither, the draw is dropped
        // before any GL state is touched.
        var camera = _camera ?? Camera.Main;
        if (camera == null)
        {
            return;
        }

        FlushRaylibOutsideCamera();
        BindTarget(_color, _depth);
        if (item.Mesh == null)
        {
            // An item without a mesh draws only if its renderer is a TextMesh. HasDepth must be
            // asked after BindTarget, which is what settles the depth attachment it reports.
            if (item.Renderer is TextMesh text)
            {
                _text.Draw(text, item.World, camera, HasDepth());

                // Raylib drew the text with its own program.
                _program = 0;
            }

            Done();
            return;
        }

        var mesh = item.Mesh;
        if (item.SubMesh >= mesh.SubMeshCount)
        {
            Done();
            return;
        }

        var gpu = Uploaded(mesh);
        var shader = _shaders.ForMesh(material, pass);

        // Blend state first: changing raylib's blend mode draws its batch, which unbinds the program.
        var blend = shader.Definition.AlwaysBlend || (material != null && material.IsTransparent);
        // Blended surfaces are still depth-tested below but write no depth, so they do not hide
        // what is drawn behind them later. Opaque ones write depth and replace the colour.
        if (blend)
        {
            SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }

        Use(shader, camera);
        GlShader.SetMatrix(shader.Model, item.World);
        // A negative location means the shader has no such uniform, which also saves the
        // inversion. The inverse transpose keeps normals perpendicular under uneven scale: a scale
        // of (2, 1, 1) turns into (0.5, 1, 1) for normals.
        if (shader.NormalMatrix >= 0)
        {
            Matrix4x4.Invert(item.World, out var inverse);
            GlShader.SetMatrix(shader.NormalMatrix, Matrix4x4.Transpose(inverse));
        }

        BindProperties(shader, material);

        Rlgl.EnableDepthTest();
        if (shader.Definition.Cull)
        {
            // Engine meshes wind clockwise seen from the front (left-handed world), and the projection keeps the
            // handedness in the image, so GL's counter-clockwise "front" faces are the ones to drop.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CULL_FACE_FRONT);
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }

        gpu.Draw(item.SubMesh);
        Done();
    }

    /// <summary>
    /// Draws the source over the whole destination with a full-screen triangle, or onto the screen
    /// when destination is null. The remembered target is left alone, so the next Clear or Draw
    /// binds that one again.
    /// </summary>
    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass, Vector4 scaleBias, FilterMode filter)
    {
        FlushRaylibOutsideCamera();

        // The source is made (and cleared) before the destination is bound, since making it binds its framebuffer.
        var src = _textures.ForSampling(source);
        BindTarget(destination, null);
        var shader = _shaders.ForBlit(material, pass);
        if (shader.Definition.Multiply)
        {
            // Colour becomes source times destination and alpha keeps the destination's value: 0.5
            // over 0.8 gives 0.4. The factors are set before the mode because rlgl applies them
            // when the custom mode is selected.
            Rlgl.SetBlendFactorsSeparate(GL_DST_COLOR, GL_ZERO, GL_ZERO, GL_ONE, GL_FUNC_ADD, GL_FUNC_ADD);
            SetBlendMode(BlendMode.CustomSeparate);
        }
        else if (shader.Definition.AlwaysBlend)
        {
            // Over the destination's colour; its alpha (opaque for a camera image) stays as it was.
            Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
            SetBlendMode(BlendMode.CustomSeparate);
        }
        else
        {
            Rlgl.DisableColorBlend();
        }

        // Unlike Draw, this does not fall back to the main camera: outside a camera the view
        // uniforms are not set for a blit.
        Use(shader, _camera);
        BindProperties(shader, material);
        if (shader.MainTexUnit >= 0)
        {
            // The caller's filter overrides the texture's own for this bind; Copy relies on that
            // to sample with Point and so avoid blending neighbouring texels.
            BindTexture(shader.MainTexUnit, src, source, DefaultTexture.Black, filter);
        }

        GlShader.SetVector4(shader.ScaleBias, scaleBias);
        // The size of one source texel in texture coordinates, so 256 pixels wide gives 1/256. The
        // lower bound of 1 keeps a zero size from dividing by zero.
        GlShader.SetVector2(shader.MainTexelSize, new Vector2(1f / Math.Max(1, source.Width), 1f / Math.Max(1, source.Height)));
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _triangle.Draw();

        // Later draws go to the target set last, not to the blit's destination.
        Done();
    }

    public void Copy(Texture source, RenderTexture destination) =>
        Blit(source, destination, null, 0, CommandBuffer.IDENTITY_SCALE_BIAS, FilterMode.Point);

    /// <summary>
    /// Reads the texture back at once and completes the request before returning. A disposed
    /// source, a depth texture, a size that differs from the request's, or a read that yields no
    /// pixels fails the request instead.
    /// </summary>
    public void ReadPixels(RenderTexture source, ReadbackRequest request)
    {
        if (source.IsDisposed)
        {
            request.Fail();
            return;
        }

        FlushRaylibOutsideCamera();
        var g = _textures.ForTarget(source);
        if (g.IsDepth)
        {
            if (!_warnedDepthReadback)
            {
                _warnedDepthReadback = true;
                Log.Warning($"Depth texture '{source.Name}' cannot be read back as colours; the read-back fails.");
            }

            request.Fail();
            return;
        }

        if (request.Width != g.Width || request.Height != g.Height)
        {
            request.Fail();
            return;
        }

        // Four bytes per pixel in the result, whatever the source format: 64 by 32 pixels need
        // 8192 bytes.
        var size = g.Width * g.Height * 4;
        if (_readback.Length < size)
        {
            _readback = new byte[size];
        }

        var pixels = Rlgl.ReadTexturePixels(g.ColorId, g.Width, g.Height, g.Format);
        if (pixels == null)
        {
            request.Fail();
            return;
        }

        // Raylib allocated this memory outside the garbage collector, so it is freed by raylib's
        // own call, even if the copy throws.
        try
        {
            CopyRowsTopDown(pixels, g);
        }
        finally
        {
            Rl.MemFree(pixels);
        }

        // The span covers only this image's part of the shared buffer, and the next read-back
        // overwrites it.
        request.Complete(_readback.AsSpan(0, size));
        Done();
    }

    /// <summary>
    /// Forgets the texture as a target before its GPU copy goes, so later calls do not bind it. The
    /// binding is marked unknown because GL can drop a deleted framebuffer's binding and hand its
    /// number out again.
    /// </summary>
    public void ReleaseTexture(Texture texture)
    {
        if (texture == _color)
        {
            _color = null;
        }

        if (texture == _depth)
        {
            _depth = null;
        }

        _textures.Release(texture);
        _boundFramebuffer = uint.MaxValue;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var gpu in _meshes)
        {
            gpu.Unload();
            if (gpu.Source.TryGetTarget(out var mesh))
            {
                // Meshes can outlive the backend. Clearing the link and the version makes a later
                // backend upload them afresh rather than use a copy that has been unloaded.
                mesh.BackendData = null;
                mesh.UploadedVersion = -1;
            }
        }

        _meshes.Clear();
        _text.Dispose();
        _triangle.Dispose();
        _shaders.Dispose();
        _textures.Dispose();
    }

    /// <summary>
    /// Interface quads added to raylib's batch from now on draw with the material's shader and properties, until
    /// <see cref="EndInterfaceMaterial"/>; false (raylib's own shader stays) when the backend lacks that shader.
    /// </summary>
    internal bool BeginInterfaceMaterial(Material material)
    {
        var shader = _shaders.ForInterface(material);
        if (shader == null)
        {
            return false;
        }

        // What raylib holds was added under the previous shader and its values.
        FlushRaylib();
        // Uniforms go to the bound program, so the shader is enabled by hand to receive its values
        // before raylib's shader mode takes over. The tracked program is then reset, so that Use
        // binds its own again.
        Rlgl.EnableShader(shader.Id);
        GlShader.SetVector2(shader.ScreenSize, new Vector2(Rl.GetRenderWidth(), Rl.GetRenderHeight()));
        BindProperties(shader, material);
        Rl.BeginShaderMode(shader.Raylib);
        _program = 0;
        return true;
    }

    /// <summary>Draws the quads added under the material and gives raylib its own shader back.</summary>
    internal void EndInterfaceMaterial()
    {
        Rl.EndShaderMode();
        _program = 0;
    }

    /// <summary>Starts the window's frame: the screen cleared to black, GL bound to it.</summary>
    internal void BeginFrame()
    {
        _color = null;
        _depth = null;
        RestoreForRaylib();
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Ends the window's 3D work: GL back to raylib's state; now and then frees copies of collected objects.</summary>
    internal void EndFrame()
    {
        _color = null;
        _depth = null;
        RestoreForRaylib();
        // Runs the sweep on every 120th call and returns early on the others.
        if (++_framesSinceSweep < SWEEP_INTERVAL_FRAMES)
        {
            return;
        }

        _framesSinceSweep = 0;
        _textures.Sweep();
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (var i = _meshes.Count - 1; i >= 0; i--)
        {
            if (!_meshes[i].Source.TryGetTarget(out _))
            {
                _meshes[i].Unload();
                _meshes.RemoveAt(i);
            }
        }
    }

    // Outside a camera each call stands alone: GL goes back to raylib's screen state after it.
    private void Done()
    {
        if (_camera == null)
        {
            RestoreForRaylib();
        }
    }

    /// <summary>
    /// Puts back the state raylib's own drawing counts on and brings the tracked bindings in line
    /// with it. Texture unit 0 is selected before unbinding because the unbind affects only the
    /// active unit.
    /// </summary>
    private void RestoreForRaylib()
    {
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CULL_FACE_BACK);
        _program = 0;
        _boundFramebuffer = 0;

        // Frame values are set again for whatever is drawn next, in or out of a camera.
        _cameraStamp++;
    }

    // Raylib batches its own 2D and text drawing; whatever it holds is drawn before GL state changes under it.
    // Drawing the batch leaves no program bound, so the next draw binds its own again.
    private void FlushRaylib()
    {
        Rlgl.DrawRenderBatchActive();
        _program = 0;
    }

    // Inside a camera nothing adds to raylib's batch between the backend's calls.
    private void FlushRaylibOutsideCamera()
    {
        if (_camera == null)
        {
            FlushRaylib();
        }
    }

    /// <summary>
    /// Makes GL draw to the given target, skipping the bind when it is already current. A null or
    /// disposed colour target selects the screen. The viewport is set along with each bind, since
    /// it must match the target's size.
    /// </summary>
    private void BindTarget(RenderTexture? color, RenderTexture? depth)
    {
        if (color == null || color.IsDisposed)
        {
            if (_boundFramebuffer != 0)
            {
                Rlgl.DisableFramebuffer();
                Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
                _boundFramebuffer = 0;
            }

            return;
        }

        var g = _textures.ForTarget(color);
        // A depth texture can itself be the main target; it then keeps its own attachment and the
        // depth argument is not used.
        if (!g.IsDepth)
        {
            // The scene's depth texture is borrowed for this target; without one, the target's own depth (or none).
            var wanted = depth != null && !depth.IsDisposed ? _textures.ForTarget(depth).DepthId : g.DepthId;
            if (g.AttachedDepth != wanted)
            {
                Rlgl.FramebufferAttach(g.Framebuffer, wanted, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
                g.AttachedDepth = wanted;
                // Attaching changes GL's framebuffer binding, so the tracked one no longer holds
                // and the check below has to bind again.
                _boundFramebuffer = uint.MaxValue;
            }
        }

        if (_boundFramebuffer != g.Framebuffer)
        {
            Rlgl.BindFramebuffer(GL_FRAMEBUFFER, g.Framebuffer);
            Rlgl.Viewport(0, 0, g.Width, g.Height);
            _boundFramebuffer = g.Framebuffer;
        }
    }

    /// <summary>
    /// Tells whether the remembered target has a depth texture attached; false for the screen and
    /// for a texture with no GPU copy yet.
    /// </summary>
    private bool HasDepth()
    {
        if (_color == null || _color.BackendData is not GpuTexture g)
        {
            return false;
        }

        return g.AttachedDepth != 0;
    }

    /// <summary>
    /// Binds the program if needed and loads the frame values once per stamp. GL keeps uniforms
    /// with each program, so a shader used for 50 draws in one camera loads them on the first only.
    /// Must come before any per-draw uniform is set.
    /// </summary>
    private void Use(GlShader shader, Camera? camera)
    {
        if (_program != shader.Id)
        {
            Rlgl.EnableShader(shader.Id);
            _program = shader.Id;
        }

        if (shader.FrameStamp == _cameraStamp)
        {
            return;
        }

        shader.FrameStamp = _cameraStamp;
        GlShader.SetFloat(shader.Time, Timing.Time.GameTime);
        if (camera != null)
        {
            GlShader.SetMatrix(shader.ViewProjection, camera.ViewProjectionMatrix);
            GlShader.SetVector3(shader.CameraPosition, camera.Transform.Position);
            GlShader.SetVector2(shader.ClipPlanes, new Vector2(camera.NearClip, camera.FarClip));
        }

        // Inside a camera BeginCamera has gathered them already; a call standing alone has no such
        // step, so it gathers the current ones here.
        if (_camera == null)
        {
            GatherLights();
        }

        GlShader.SetInt(shader.LightCount, _lightCount);
        GlShader.SetVector3Array(shader.LightDirections, _lightDirections, _lightCount);
        GlShader.SetVector3Array(shader.LightColors, _lightColors, _lightCount);
        GlShader.SetInt(shader.PointLightCount, _pointLights.Count);
        GlShader.SetVector4Array(shader.PointLights, _pointLights.Positions);
        GlShader.SetVector3Array(shader.PointLightColors, _pointLights.Colors);
        GlShader.SetVector3(shader.AmbientSky, Rgb(RenderSettings.AmbientSkyColor));
        GlShader.SetVector3(shader.AmbientEquator, Rgb(RenderSettings.AmbientEquatorColor));
        GlShader.SetVector3(shader.AmbientGround, Rgb(RenderSettings.AmbientGroundColor));
        GlShader.SetFloat(shader.SunBounce, RenderSettings.SunBounce);
        GlShader.SetFloat(shader.SunFill, RenderSettings.SunFill);
        GlShader.SetInt(shader.Fog, RenderSettings.Fog ? 1 : 0);
        GlShader.SetVector3(shader.FogColor, Rgb(RenderSettings.FogColor));
        GlShader.SetFloat(shader.FogDensity, RenderSettings.FogDensity);
        GlShader.SetInt(shader.HasCookie, _cookie != null ? 1 : 0);
        GlShader.SetVector4(shader.CookieRight, _cookieRight);
        GlShader.SetVector4(shader.CookieUp, _cookieUp);
    }

    // Raylib draws its pending batch when the mode changes, which leaves no program bound.
    private void SetBlendMode(BlendMode mode)
    {
        // Needed even if the mode is unchanged: rlgl then does nothing, while an opaque draw may
        // have switched blending off in between.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(mode);
        _program = 0;
    }

    /// <summary>
    /// Collects the point lights around the viewer, or around the origin when there is no camera,
    /// then the first directional lights in registry order up to the limit.
    /// </summary>
    private void GatherLights()
    {
        _lightCount = 0;
        _cookie = null;
        var viewer = _camera ?? Camera.Main;
        _pointLights.Gather(viewer == null ? Vector3.Zero : viewer.Transform.Position, RenderRegistry.Lights);
        foreach (var light in RenderRegistry.Lights)
        {
            if (_lightCount == MAX_LIGHTS)
            {
                break;
            }

            if (light.Type != LightType.Directional)
            {
                continue;
            }

            var c = light.Color;
            _lightDirections[_lightCount] = light.Transform.Forward;
            _lightColors[_lightCount] = new Vector3(c.R, c.G, c.B) * light.Intensity;
            // Only the first directional light can supply the cookie. With no active pipeline the
            // comparison with false still passes, so cookies are on by default.
            if (_lightCount == 0 && light.Cookie != null && QualityLevels.ActivePipeline?.LightCookies != false)
            {
                // One tile of the cookie spans CookieSize on the light's right and up axes.
                var size = Vector2.Max(light.CookieSize, new Vector2(1e-4f));
                _cookie = light.Cookie;
                _cookieRight = new Vector4(light.Transform.Right / size.X, 0f);
                _cookieUp = new Vector4(light.Transform.Up / size.Y, 0f);
            }

            _lightCount++;
        }
    }

    /// <summary>
    /// Gives each property the shader declares a value: the material's first, then the global one,
    /// then the shader's default, or identity for a matrix. Every property is set on each draw,
    /// because the program still holds the previous material's values. The shader must be bound
    /// already.
    /// </summary>
    private void BindProperties(GlShader shader, Material? material)
    {
        var properties = shader.Properties;
        for (var i = 0; i < properties.Length; i++)
        {
            ref readonly var p = ref properties[i];
            switch (p.Type)
            {
                case ShaderPropertyType.Float:
                    if (material == null || !material.Floats.TryGetValue(p.Name, out var f))
                    {
                        f = ShaderGlobals.TryGetFloat(p.Name, out var g) ? g : p.Default.X;
                    }

                    GlShader.SetFloat(p.Location, f);
                    break;
                case ShaderPropertyType.Vector:
                    if (material == null || !material.Vectors.TryGetValue(p.Name, out var v))
                    {
                        v = ShaderGlobals.TryGetVector(p.Name, out var g) ? g : p.Default;
                    }

                    GlShader.SetVector4(p.Location, v);
                    break;
                case ShaderPropertyType.Matrix:
                    if (material == null || !material.Matrices.TryGetValue(p.Name, out var m))
                    {
                        m = ShaderGlobals.TryGetMatrix(p.Name, out var g) ? g : Matrix4x4.Identity;
                    }

                    GlShader.SetMatrix(p.Location, m);
                    break;
                default:
                    Texture? t = null;
                    // A texture entry that is present but null counts as missing and falls through
                    // to the global one. If that is missing too, BindTexture uses the property's
                    // built-in default.
                    if (material == null || !material.Textures.TryGetValue(p.Name, out t) || t == null)
                    {
                        t = ShaderGlobals.TryGetTexture(p.Name, out var g) ? g : null;
                    }

                    BindTexture(p.TextureUnit, t == null ? null : _textures.ForSampling(t), t, p.DefaultTexture, null);
                    break;
            }
        }

        if (shader.CookieUnit >= 0)
        {
            var cookie = _cookie == null ? null : _textures.ForSampling(_cookie);
            // Repeat overrides the texture's own wrap mode so that the cookie tiles across the
            // world; without a cookie, white is bound.
            BindTexture(shader.CookieUnit, cookie, _cookie, DefaultTexture.White, null, WrapMode.Repeat);
        }

        Rlgl.ActiveTextureSlot(0);
    }

    private void BindTexture(int unit, GpuTexture? gpu, Texture? texture, DefaultTexture fallback, FilterMode? filter, WrapMode? wrap = null)
    {
        Rlgl.ActiveTextureSlot(unit);
        uint id;
        if (gpu != null && texture != null)
        {
            // Filter and wrap are applied at each bind, since an earlier bind of the same texture
            // may have overridden them; null means the texture's own setting.
            GpuTextureStore.ApplySampling(gpu, filter ?? texture.FilterMode, wrap ?? texture.WrapMode);
            id = gpu.SampleId;
        }
        else
        {
            id = fallback switch
            {
                DefaultTexture.Black => _textures.BlackId,
                DefaultTexture.Disc => _textures.DiscId,
                _ => _textures.WhiteId,
            };
        }

        Rlgl.EnableTexture(id);
    }

    /// <summary>
    /// Returns the mesh's GPU copy, uploading only when the versions differ. A changed mesh reuses
    /// its existing GpuMesh; one without a copy gets a new one, which is also listed for sweeping
    /// and disposal.
    /// </summary>
    private GpuMesh Uploaded(Mesh mesh)
    {
        if (mesh.BackendData is GpuMesh gpu && mesh.UploadedVersion == mesh.Version)
        {
            return gpu;
        }

        if (mesh.BackendData is not GpuMesh existing)
        {
            existing = new GpuMesh(mesh);
            mesh.BackendData = existing;
            _meshes.Add(existing);
        }

        existing.Upload(mesh);
        mesh.UploadedVersion = mesh.Version;
        return existing;
    }

    /// <summary>
    /// Fills the shared buffer with the top row first, while GL delivers the bottom row first: at
    /// height 4, output row 0 comes from source row 3. The buffer must already be large enough.
    /// </summary>
    private void CopyRowsTopDown(void* pixels, GpuTexture g)
    {
        var width = g.Width;
        var height = g.Height;
        if (g.Format == PixelFormat.UncompressedR16G16B16A16)
        {
            var halves = (ushort*)pixels;
            for (var y = 0; y < height; y++)
            {
                var src = (height - 1 - y) * width * 4;
                var dst = y * width * 4;
                for (var i = 0; i < width * 4; i++)
                {
                    // Half floats are clamped to 0..1 before scaling to bytes, so 0.5 becomes 128
                    // and a bright 2.0 becomes 255.
                    var value = (float)BitConverter.UInt16BitsToHalf(halves[src + i]);
                    _readback[dst + i] = (byte)MathF.Round(Mathf.Clamp01(value) * 255f);
                }
            }

            return;
        }

        var bytes = (byte*)pixels;
        var stride = width * 4;
        for (var y = 0; y < height; y++)
        {
            // Any other format is taken as four bytes per pixel and copied a row at a time without
            // conversion.
            new ReadOnlySpan<byte>(bytes + ((height - 1 - y) * stride), stride).CopyTo(_readback.AsSpan(y * stride, stride));
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
