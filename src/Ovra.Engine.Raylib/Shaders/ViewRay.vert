#version 330

// A ray preview: the mesh runs one unit along +z from the object's origin and is stretched to the ray's length.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;

uniform mat4 u_model;
uniform mat4 u_viewProjection;

uniform float _ViewRayMagnitude; // default 1

out vec4 v_color;
out float v_distance;

void main()
{
    vec3 local = vec3(vertexPosition.xy, vertexPosition.z * _ViewRayMagnitude);
    vec4 world = u_model * vec4(local, 1.0);
    v_color = vertexColor;
    v_distance = local.z;
    gl_Position = u_viewProjection * world;
}
