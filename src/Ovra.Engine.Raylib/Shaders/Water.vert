#version 330

layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;

uniform mat4 u_model;
uniform mat4 u_normalMatrix;
uniform mat4 u_viewProjection;
uniform float u_time;

uniform vec4 _WindDirection;
uniform float _WaveHeight; // default 0.05
uniform float _WaveLength; // default 6
uniform float _WaveSpeed; // default 1

out vec3 v_worldPosition;
out vec3 v_normal;
out vec4 v_color;
out vec2 v_uv;

void main()
{
    vec4 world = u_model * vec4(vertexPosition, 1.0);

    // Two crossing swells, the first running with the wind.
    vec2 wind = length(_WindDirection.xy) > 0.0 ? normalize(_WindDirection.xy) : vec2(0.70710677);
    vec2 across = vec2(-wind.y, wind.x);
    float k = 6.2831853 / max(_WaveLength, 0.01);
    float a = dot(world.xz, wind) * k + u_time * _WaveSpeed;
    float b = dot(world.xz, across) * k * 0.7 + u_time * _WaveSpeed * 1.3;
    world.y += _WaveHeight * (sin(a) + 0.5 * sin(b));
    vec2 slope = _WaveHeight * k * (wind * cos(a) + across * 0.35 * cos(b));

    v_worldPosition = world.xyz;
    v_normal = normalize(mat3(u_normalMatrix) * vertexNormal + vec3(-slope.x, 0.0, -slope.y));
    v_color = vertexColor;
    v_uv = vertexTexCoord;
    gl_Position = u_viewProjection * world;
}
