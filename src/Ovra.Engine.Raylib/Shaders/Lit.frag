#version 330

const int MAX_LIGHTS = 4;

in vec3 v_worldPosition;
in vec3 v_normal;
in vec4 v_color;

uniform vec4 u_color;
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

out vec4 fragColor;

void main()
{
    vec3 n = normalize(v_normal);

    vec3 ambient = n.y >= 0.0
        ? mix(u_ambientEquator, u_ambientSky, n.y)
        : mix(u_ambientEquator, u_ambientGround, -n.y);

    vec3 light = ambient;
    for (int i = 0; i < u_lightCount; i++)
    {
        // Directions are where the light travels; surfaces facing against them are lit.
        light += u_lightColors[i] * max(dot(n, -u_lightDirections[i]), 0.0);
    }

    vec4 albedo = v_color * u_color;
    vec3 rgb = albedo.rgb * light;

    if (u_fog != 0)
    {
        float d = u_fogDensity * distance(v_worldPosition, u_cameraPosition);
        rgb = mix(u_fogColor, rgb, exp(-d * d));
    }

    fragColor = vec4(rgb, albedo.a);
}
