#version 330

// Shared by the lit, unlit, UI and particle shaders. Wind sway is off unless a material sets "_SwayStrength".
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;

uniform mat4 u_model;
uniform mat4 u_normalMatrix;
uniform mat4 u_viewProjection;
uniform float u_time;

uniform vec4 _MainTex_ST; // default 1 1 0 0
uniform vec4 _WindDirection;
uniform float _SwayStrength;
uniform float _SwaySpeed; // default 1
uniform float _SwayTimeOffset;
uniform float _Variant; // default 1
uniform float _VariantOffset;

// Wall pieces meet their towers on slopes: a segment (clip 0) blends from the start offset at local z -0.5 to the end
// offset at +0.5; a gate moves only what lies at or beyond the clip in |z|. Zero offsets leave every other mesh alone.
uniform vec4 _WallOffsetStart;
uniform vec4 _WallOffsetEnd;
uniform float _WallOffsetClip;

// A flat overlay laid on the ground (a score area) rises by this many world units, so the ground it lies on does
// not fight it for the same depth and cut it into stripes.
uniform float _SurfaceLift;

out vec3 v_worldPosition;
out vec3 v_normal;
out vec4 v_color;
out vec2 v_uv;

void main()
{
    vec3 position = vertexPosition;
    vec3 normal = vertexNormal;
    if (_WallOffsetClip > 0.0)
    {
        position += _WallOffsetStart.xyz * step(_WallOffsetClip, -position.z) + _WallOffsetEnd.xyz * step(_WallOffsetClip, position.z);
    }
    else
    {
        // The blend shears the piece along z; its normals take the inverse transpose of that shear.
        vec3 shear = _WallOffsetEnd.xyz - _WallOffsetStart.xyz;
        position += mix(_WallOffsetStart.xyz, _WallOffsetEnd.xyz, clamp(position.z + 0.5, 0.0, 1.0));
        normal.z -= dot(shear, normal) / max(1.0 + shear.z, 0.001);
    }

    vec4 world = u_model * vec4(position, 1.0);

    // The bend grows with height above the object's origin, so foundations and trunks stay in place.
    float height = max(position.y, 0.0);
    float phase = u_time * _SwaySpeed + _SwayTimeOffset + dot(world.xz, vec2(0.31, 0.17));
    world.xz += _WindDirection.xy * (_SwayStrength * height * (0.6 + 0.4 * sin(phase)));
    world.y += _SurfaceLift;

    v_worldPosition = world.xyz;
    v_normal = mat3(u_normalMatrix) * normal;
    v_color = vertexColor;

    // Palette textures hold one column per colour variant; "_VariantOffset" is the step between columns.
    v_uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw + vec2((_Variant - 1.0) * _VariantOffset, 0.0);
    gl_Position = u_viewProjection * world;
}
