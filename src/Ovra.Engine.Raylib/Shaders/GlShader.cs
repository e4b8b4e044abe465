/*
 * Builds a GL program from two embedded GLSL sources and works out, once, where each value a draw
 * may set has to go. The constructor does all the lookup in a fixed order: load the program, query
 * locations, scan the source text for property uniforms, then hand out texture units and write
 * them into the samplers. After that a draw reads the stored locations and passes them to the
 * static setters, which write to whichever program is enabled at that moment, so the shader must
 * be enabled first. The instance owns the program until Dispose.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ovra.Engine.Raylib.Shaders;

/// <summary>
/// One compiled program and the locations it reads. Uniforms named "u_…" are the backend's own (camera, lights, fog);
/// uniforms named "_…" are properties, read from the material first, then the shader globals, then the default
/// written after them in the source ("// default 1 1 1 1", "// default black").
/// </summary>
internal sealed partial class GlShader : IDisposable
{
    public const string MAIN_TEXTURE = "_MainTex";

    /// <summary>
    /// Not readonly, because Dispose clears it; Id and Raylib then return an empty handle.
    /// </summary>
    private Shader _shader;

    /// <summary>
    /// Needs a current GL context. The program has to load before any location is queried, since
    /// Location and ParseProperties both read _shader.
    /// </summary>
    public GlShader(ShaderDefinition definition)
    {
        Definition = definition;
        var vertex = ReadSource(definition.VertexFile);
        var fragment = ReadSource(definition.FragmentFile);
        _shader = Rl.LoadShaderFromMemory(vertex, fragment);
        // Raylib answers a failed compile or link with its built-in default shader instead of an
        // error, so the id is compared with that one as well as with 0.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The shader '{definition.Name}' did not compile; see the log above for the driver's message.");
        }

        // A uniform that is undeclared or optimised away gives -1 here. That is a normal result:
        // the setters skip negative locations, so shaders of different kinds can share the same
        // drawing code.
        Model = Location("u_model");
        NormalMatrix = Location("u_normalMatrix");
        ViewProjection = Location("u_viewProjection");
        Time = Location("u_time");
        CameraPosition = Location("u_cameraPosition");
        LightCount = Location("u_lightCount");
        LightDirections = Location("u_lightDirections");
        LightColors = Location("u_lightColors");
        PointLightCount = Location("u_pointLightCount");
        PointLights = Location("u_pointLights");
        PointLightColors = Location("u_pointLightColors");
        AmbientSky = Location("u_ambientSky");
        AmbientEquator = Location("u_ambientEquator");
        AmbientGround = Location("u_ambientGround");
        SunBounce = Location("u_sunBounce");
        SunFill = Location("u_sunFill");
        Fog = Location("u_fog");
        FogColor = Location("u_fogColor");
        FogDensity = Location("u_fogDensity");
        HasCookie = Location("u_hasCookie");
        CookieRight = Location("u_cookieRight");
        CookieUp = Location("u_cookieUp");
        ScaleBias = Location("u_scaleBias");
        ClipPlanes = Location("u_clipPlanes");
        MainTexelSize = Location("u_mainTexelSize");
        ScreenSize = Location("u_screenSize");

        // Raylib's batch binds the interface sprite to unit 0 itself.
        Properties = ParseProperties(vertex + "\n" + fragment, definition.Kind == ShaderKind.Interface ? 1 : 0, out var units);
        // Stays -1 when the source declares no such property or the driver optimised it away.
        MainTexUnit = -1;
        foreach (var p in Properties)
        {
            if (p.Name == MAIN_TEXTURE)
            {
                MainTexUnit = p.TextureUnit;
            }
        }

        // Samplers keep their units for the program's life; draws only bind textures to them.
        Rlgl.EnableShader(_shader.Id);
        // The cookie's name starts with "u_", so the property scan does not pick it up. It takes
        // the first unit after the property samplers: with two of those on units 0 and 1 it gets
        // 2, and TextureUnits becomes 3.
        var cookie = Location("u_cookie");
        if (cookie >= 0)
        {
            CookieUnit = units++;
            SetInt(cookie, CookieUnit);
        }

        // Must run between EnableShader and DisableShader, because SetInt writes to the enabled
        // program.
        foreach (var p in Properties)
        {
            if (p.Type == ShaderPropertyType.Texture)
            {
                SetInt(p.Location, p.TextureUnit);
            }
        }

        Rlgl.DisableShader();
        TextureUnits = units;
    }

    public ShaderDefinition Definition { get; }

    public uint Id => _shader.Id;

    /// <summary>Raylib's handle, with the locations its batch sets ("mvp", "texture0").</summary>
    public Shader Raylib => _shader;

    public ShaderProperty[] Properties { get; }

    /// <summary>
    /// One past the highest unit assigned. For an interface shader this includes unit 0, although
    /// no property here uses it.
    /// </summary>
    public int TextureUnits { get; }

    /// <summary>
    /// -1 when the program has no live "u_cookie" sampler.
    /// </summary>
    public int CookieUnit { get; } = -1;

    /// <summary>The unit of "_MainTex" (the source of a blit), or -1.</summary>
    public int MainTexUnit { get; }

    /// <summary>The camera draw these frame values were last set for.</summary>
    public int FrameStamp { get; set; } = -1;

    public int Model { get; }

    public int NormalMatrix { get; }

    public int ViewProjection { get; }

    public int Time { get; }

    public int CameraPosition { get; }

    public int LightCount { get; }

    public int LightDirections { get; }

    public int LightColors { get; }

    public int PointLightCount { get; }

    public int PointLights { get; }

    public int PointLightColors { get; }

    public int AmbientSky { get; }

    public int AmbientEquator { get; }

    public int AmbientGround { get; }

    public int SunBounce { get; }

    public int SunFill { get; }

    public int Fog { get; }

    public int FogColor { get; }

    public int FogDensity { get; }

    public int HasCookie { get; }

    public int CookieRight { get; }

    public int CookieUp { get; }

    public int ScaleBias { get; }

    public int ClipPlanes { get; }

    public int MainTexelSize { get; }

    public int ScreenSize { get; }

    /// <summary>Sets a matrix given in the engine's row-vector form; GLSL multiplies column vectors, so it gets the transpose.</summary>
    public static void SetMatrix(int location, Matrix4x4 rowVectorMatrix)
    {
        if (location >= 0)
        {
            Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVectorMatrix));
        }
    }

    public static unsafe void SetVector3(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    public static unsafe void SetVector2(int location, Vector2 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    public static unsafe void SetVector4(int location, Vector4 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    public static unsafe void SetInt(int location, int value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
        }
    }

    public static unsafe void SetFloat(int location, float value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
        }
    }

    public static unsafe void SetVector3Array(int location, ReadOnlySpan<Vector3> values)
    {
        if (location < 0 || values.IsEmpty)
        {
            // An empty span would pin to a null pointer, so nothing is sent and the uniform keeps
            // its earlier values.
            return;
        }

        fixed (Vector3* p = values)
        {
            // The count is in vectors, not floats: four Vector3 values pass 4 and upload twelve
            // floats.
            Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Vec3, values.Length);
        }
    }

    public static unsafe void SetVector4Array(int location, ReadOnlySpan<Vector4> values)
    {
        if (location < 0 || values.IsEmpty)
        {
            return;
        }

        fixed (Vector4* p = values)
        {
            Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Vec4, values.Length);
        }
    }

    /// <summary>
    /// Uploads only the first count entries, so a caller can reuse a larger array. The count must
    /// not exceed values.Length, as the native call reads through a raw pointer.
    /// </summary>
    public static unsafe void SetVector3Array(int location, Vector3[] values, int count)
    {
        if (location < 0 || count == 0)
        {
            return;
        }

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
            // Clearing the handle sets Id to 0, which makes a second Dispose do nothing.
            _shader = default;
        }
    }

    private static string ReadSource(string fileName)
    {
        // The resource name is the fixed prefix plus the file name; a name that is not embedded
        // yields null and throws here, before any GL call.
        using var stream = typeof(GlShader).Assembly.GetManifestResourceStream("Ovra.Engine.Raylib.Shaders." + fileName)
            ?? throw new InvalidOperationException($"The shader source {fileName} is missing from the assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Units follow declaration order, vertex source first, starting at firstUnit; units comes back
    /// as the next free one.
    /// </summary>
    private ShaderProperty[] ParseProperties(string source, int firstUnit, out int units)
    {
        var properties = new List<ShaderProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        units = firstUnit;
        foreach (Match m in PropertyPattern().Matches(source))
        {
            var name = m.Groups["name"].Value;
            var location = Location(name);
            // The first declaration wins together with its default, so a default written only on
            // the fragment stage's repeat is ignored. Skipped names use up no texture unit.
            if (location < 0 || !seen.Add(name))
            {
                // Declared but optimised away, or declared in both stages.
                continue;
            }

            // The pattern admits four types, so the last arm can only be sampler2D.
            var type = m.Groups["type"].Value switch
            {
                "float" => ShaderPropertyType.Float,
                "vec4" => ShaderPropertyType.Vector,
                "mat4" => ShaderPropertyType.Matrix,
                _ => ShaderPropertyType.Texture,
            };
            var text = m.Groups["default"].Success ? m.Groups["default"].Value.Trim() : string.Empty;
            // The same text is read both as a texture name and as numbers: "black" leaves the
            // vector at zero, while "0.5" leaves the texture White.
            var texture = text switch
            {
                "black" => DefaultTexture.Black,
                "disc" => DefaultTexture.Disc,
                _ => DefaultTexture.White,
            };
            var unit = type == ShaderPropertyType.Texture ? units++ : -1;
            properties.Add(new ShaderProperty(name, type, location, unit, ParseDefault(text), texture));
        }

        return properties.ToArray();
    }

    /// <summary>
    /// Missing numbers stay 0, so "0.5" gives (0.5, 0, 0, 0), and a word that is no number keeps
    /// its place: "1 x 2" gives (1, 0, 2, 0). The invariant culture keeps "." as the decimal point
    /// on every system.
    /// </summary>
    private static Vector4 ParseDefault(string text)
    {
        var v = Vector4.Zero;
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length && i < 4; i++)
        {
            if (float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            {
                v[i] = f;
            }
        }

        return v;
    }

    private int Location(string name) => Rl.GetShaderLocation(_shader, name);

    /// <summary>
    /// The declaration must begin its line, so one behind "//" is not matched; neither are arrays
    /// or types such as vec3. The default has to follow the semicolon on the same line.
    /// </summary>
    [GeneratedRegex(@"^\s*uniform\s+(?<type>float|vec4|mat4|sampler2D)\s+(?<name>_\w+)\s*;(?:[ \t]*//[ \t]*default[ \t]+(?<default>[^\r\n]*))?", RegexOptions.Multiline)]
    private static partial Regex PropertyPattern();
}
