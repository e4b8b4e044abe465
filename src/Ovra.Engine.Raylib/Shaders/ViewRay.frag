#version 330

// Dashes that creep from the ray's start towards its end, fading out over the last stretch.
in vec4 v_color;
in float v_distance;

uniform vec4 _Color; // default 1 1 1 1
uniform float _ViewRayMagnitude; // default 1
uniform float u_time;

out vec4 fragColor;

void main()
{
    float dash = step(0.35, fract(v_distance * 0.8 - u_time * 1.5));
    float length = max(_ViewRayMagnitude, 0.001);
    float fade = 1.0 - smoothstep(length * 0.8, length, v_distance);
    vec4 color = v_color * _Color;
    fragColor = vec4(color.rgb, color.a * mix(0.35, 1.0, dash) * fade);
}
