#version 330

// A full-screen triangle; the source is sampled at uv * scale + bias.
layout(location = 0) in vec2 vertexPosition;

uniform vec4 u_scaleBias;

out vec2 v_uv;
out vec2 v_screenUv;

void main()
{
    v_screenUv = vertexPosition * 0.5 + 0.5;
    v_uv = v_screenUv * u_scaleBias.xy + u_scaleBias.zw;
    gl_Position = vec4(vertexPosition, 0.0, 1.0);
}
