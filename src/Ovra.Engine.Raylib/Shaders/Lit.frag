#version 330

const int MAX_LIGHTS = 4;
const int MAX_POINT_LIGHTS = 8;

in vec3 v_worldPosition;
in vec3 v_normal;
in vec4 v_color;
in vec2 v_uv;

uniform int u_lightCount;
uniform vec3 u_lightDirections[MAX_LIGHTS];
uniform vec3 u_lightColors[MAX_LIGHTS];
uniform int u_pointLightCount;
uniform vec4 u_pointLights[MAX_POINT_LIGHTS]; // position, range
uniform vec3 u_pointLightColors[MAX_POINT_LIGHTS];
uniform vec3 u_ambientSky;
uniform vec3 u_ambientEquator;
uniform vec3 u_ambientGround;
uniform float u_sunBounce;
uniform float u_sunFill;
uniform vec3 u_cameraPosition;
uniform int u_fog;
uniform vec3 u_fogColor;
uniform float u_fogDensity;
uniform int u_hasCookie;
uniform sampler2D u_cookie;
uniform vec4 u_cookieRight;
uniform vec4 u_cookieUp;

uniform vec4 _Color; // default 1 1 1 1
uniform sampler2D _MainTex; // default white
uniform vec4 _EmissionColor;
uniform float _GlobalTimeOfDay;

// Island-property effects: a leyline part's glow and its fade-out, a sacred rock's fill and its glow
// strength while it waits to burst, and the dissolve of a burst's pieces.
uniform float _LeylineGlow; // default 0
uniform float _LeylineGlowFade; // default 0
uniform float _SacredRockFill; // default 0
uniform float _EmissiveIntensity; // default 3
uniform float _Dissolve; // default 0

out vec4 fragColor;

void main()
{
    vec3 n = normalize(v_normal);

    vec3 ambient = n.y >= 0.0
        ? mix(u_ambientEquator, u_ambientSky, n.y)
        : mix(u_ambientEquator, u_ambientGround, -n.y);

    // The cookie (cloud shadows) is tiled across the plane facing the first light.
    float cookie = 1.0;
    if (u_hasCookie != 0)
    {
        vec2 cookieUv = vec2(dot(v_worldPosition, u_cookieRight.xyz), dot(v_worldPosition, u_cookieUp.xyz));
        cookie = texture(u_cookie, cookieUv).r;
    }

    vec3 light = ambient;
    for (int i = 0; i < u_lightCount; i++)
    {
        // Directions are where the light travels; surfaces facing against them are lit.
        float shade = i == 0 ? cookie : 1.0;
        light += u_lightColors[i] * max(dot(n, -u_lightDirections[i]), 0.0) * shade;
    }

    // Point lights (a fire) fade smoothly to nothing at their range.
    for (int i = 0; i < u_pointLightCount; i++)
    {
        vec3 toLight = u_pointLights[i].xyz - v_worldPosition;
        float d = length(toLight);
        float falloff = clamp(1.0 - d / u_pointLights[i].w, 0.0, 1.0);
        light += u_pointLightColors[i] * (falloff * falloff * max(dot(n, toLight / max(d, 1e-4)), 0.0));
    }

    // A face turned from the sun is not left to the ambient alone: the sunlit ground throws part of the sun back up
    // onto walls (not onto undersides, which over the sea see no lit ground), and the bright sky opposite the sun
    // lights, level with the ground, the faces turned from the sun fully and those side-on to it by half; level ground
    // takes neither, so a building's shaded side and its roof still read against the ground around it.
    if (u_lightCount > 0)
    {
        vec3 sunTravel = u_lightDirections[0];
        vec2 away = sunTravel.xz / max(length(sunTravel.xz), 1e-4);
        float bounce = u_sunBounce * max(-sunTravel.y, 0.0) * 0.5 * (1.0 - abs(n.y));
        float fill = u_sunFill * 0.5 * (length(n.xz) + dot(n.xz, away));
        light += u_lightColors[0] * (bounce + fill);
    }

    // A dissolving surface drops out in coarse world-space cells, the lowest noise first.
    if (_Dissolve > 0.0)
    {
        float noise = fract(sin(dot(floor(v_worldPosition * 4.0), vec3(12.9898, 78.233, 37.719))) * 43758.5453);
        if (noise < _Dissolve)
        {
            discard;
        }
    }

    vec4 albedo = v_color * _Color * texture(_MainTex, v_uv);

    // Lit windows glow with the time of day.
    vec3 rgb = albedo.rgb * light + _EmissionColor.rgb * _GlobalTimeOfDay;
    rgb += vec3(0.35, 0.85, 1.0) * _LeylineGlow * (1.0 - _LeylineGlowFade);
    rgb += vec3(1.0, 0.72, 0.3) * _SacredRockFill * (_EmissiveIntensity / 10.0);

    if (u_fog != 0)
    {
        float d = u_fogDensity * distance(v_worldPosition, u_cameraPosition);
        rgb = mix(u_fogColor, rgb, exp(-d * d));
    }

    fragColor = vec4(rgb, albedo.a);
}
