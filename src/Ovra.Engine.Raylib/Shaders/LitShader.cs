/*
 * Compiles one vertex and fragment shader pair from embedded resources, looks up its uniform
 * locations once, and uploads values through rlgl. The constructor compiles straight away, so an
 * OpenGL context must already be current. To draw, a caller makes the program named by Id current,
 * then passes the location properties to the static setters, which write to whichever program is
 * bound at that moment. Dispose frees the program.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ovra.Engine.Raylib.Shaders;

/// <summary>The one lit shader: directional lights, trilight ambient by normal height, vertex colours, squared-exponential fog.</summary>
internal sealed class LitShader : IDisposable
{
    public const int MAX_LIGHTS = 4;

    private Shader _shader;

    public LitShader()
    {
        _shader = Rl.LoadShaderFromMemory(ReadSource("Lit.vert"), ReadSource("Lit.frag"));
        // Raylib hands back its default shader when compiling or linking fails, so a non-zero id
        // alone does not prove success.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile; see the log above for the driver's message.");
        }

        Model = Location("u_model");
        NormalMatrix = Location("u_normalMatrix");
        ViewProjection = Location("u_viewProjection");
        Color = Location("u_color");
        LightCount = Location("u_lightCount");
        LightDirections = Location("u_lightDirections");
        LightColors = Location("u_lightColors");
        AmbientSky = Location("u_ambientSky");
        AmbientEquator = Location("u_ambientEquator");
        AmbientGround = Location("u_ambientGround");
        CameraPosition = Location("u_cameraPosition");
        Fog = Location("u_fog");
        FogColor = Location("u_fogColor");
        FogDensity = Location("u_fogDensity");
    }

    public uint Id => _shader.Id;

    public int Model { get; }

    public int NormalMatrix { get; }

    public int ViewProjection { get; }

    public int Color { get; }

    public int LightCount { get; }

    public int LightDirections { get; }

    public int LightColors { get; }

    public int AmbientSky { get; }

    public int AmbientEquator { get; }

    public int AmbientGround { get; }

    public int CameraPosition { get; }

    public int Fog { get; }

    public int FogColor { get; }

    public int FogDensity { get; }

    /// <summary>
    /// Sets a matrix given in the engine's row-vector form; the shader multiplies column vectors, so it gets the transpose.
    /// </summary>
    public static void SetMatrix(int location, Matrix4x4 rowVectorMatrix) => Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVectorMatrix));

    /// <summary>
    /// The parameter lives on the stack, so its address can be taken without pinning.
    /// </summary>
    public static unsafe void SetVector3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public static unsafe void SetVector4(int location, Vector4 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);

    public static unsafe void SetInt(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    public static unsafe void SetFloat(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    /// <summary>
    /// The count is in vectors, not floats: 2 uploads six floats. It must not exceed the array's
    /// length, because the pointer read has no bounds check.
    /// </summary>
    public static unsafe void SetVector3Array(int location, Vector3[] values, int count)
    {
        fixed (Vector3* p = values)
        {
            Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Vec3, count);
        }
    }

    public void Dispose()
    {
        if (_shader.Id != 0)
        {
            Rl.UnloadShader(_shader);
            // Zeroing the id makes a second Dispose do nothing.
            _shader = default;
        }
    }

    private static string ReadSource(string fileName)
    {
        // Resource names are the namespace plus the file name, so "Lit.vert" is looked up as
        // "Ovra.Engine.Raylib.Shaders.Lit.vert"; an unknown name yields null, which becomes the
        // exception.
        using var stream = typeof(LitShader).Assembly.GetManifestResourceStream("Ovra.Engine.Raylib.Shaders." + fileName)
            ?? throw new InvalidOperationException($"The shader source {fileName} is missing from the assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Gives -1 for a uniform the linked program does not use, and OpenGL silently ignores uploads
    /// to -1, so a misspelt name raises no error.
    /// </summary>
    private int Location(string name) => Rl.GetShaderLocation(_shader, name);
}
