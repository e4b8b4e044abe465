#version 330

const int MAX_LIGHTS = 4;

in vec3 v_worldPosition;
in vec3 v_normal;
in vec4 v_color;
in vec2 v_uv;

uniform int u_lightCount;
uniform vec3 u_lightDirections[MAX_LIGHTS];
uniform vec3 u_lightColors[MAX_LIGHTS];
uniform vec3 u_ambientSky;
uniform vec3 u_ambientEquator;
uniform vec3 u_ambientGround;
uniform vec3 u_cameraPosition;
uniform int u_fog;
uniform vec3 u_fogColor;
uniform float u_fogDensity;

uniform vec4 _Color; // default 1 1 1 1
uniform vec4 _OceanWaterPrimaryColor; // default 0.12 0.45 0.62 1
uniform vec4 _OceanWaterSecondaryColor; // default 0.05 0.25 0.45 1
uniform vec4 _OceanWaterShoreColor; // default 0.55 0.8 0.8 1
uniform float _Glossiness; // default 0.6

out vec4 fragColor;

void main()
{
    vec3 n = normalize(v_normal);
    vec3 toEye = normalize(u_cameraPosition - v_worldPosition);

    // Deep water shows the secondary colour at grazing angles; vertex alpha below one marks the shore.
    float fresnel = pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
    vec3 water = mix(_OceanWaterPrimaryColor.rgb, _OceanWaterSecondaryColor.rgb, fresnel);
    water = mix(_OceanWaterShoreColor.rgb, water, v_color.a);

    vec3 light = mix(u_ambientEquator, u_ambientSky, max(n.y, 0.0));
    vec3 specular = vec3(0.0);
    for (int i = 0; i < u_lightCount; i++)
    {
        vec3 l = -u_lightDirections[i];
        light += u_lightColors[i] * max(dot(n, l), 0.0);
        vec3 h = normalize(l + toEye);
        specular += u_lightColors[i] * pow(max(dot(n, h), 0.0), 8.0 + 120.0 * _Glossiness) * _Glossiness;
    }

    vec3 rgb = water * _Color.rgb * v_color.rgb * light + specular;
    if (u_fog != 0)
    {
        float d = u_fogDensity * distance(v_worldPosition, u_cameraPosition);
        rgb = mix(u_fogColor, rgb, exp(-d * d));
    }

    fragColor = vec4(rgb, _Color.a);
}
