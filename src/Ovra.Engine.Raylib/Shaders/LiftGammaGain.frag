#version 330

in vec2 v_uv;

uniform sampler2D _MainTex; // default black
uniform vec4 _Gamma;

out vec4 fragColor;

void main()
{
    // Per-channel shift plus an overall one; zero is neutral, positive lifts the midtones.
    // Whole texels: the grade copies pixel for pixel, and unfiltered fetches cost a software rasteriser far less.
    ivec2 size = textureSize(_MainTex, 0);
    vec4 c = texelFetch(_MainTex, clamp(ivec2(v_uv * vec2(size)), ivec2(0), size - 1), 0);
    vec3 exponent = 1.0 / max(vec3(1.0) + _Gamma.rgb + vec3(_Gamma.w), vec3(0.001));
    fragColor = vec4(pow(max(c.rgb, vec3(0.0)), exponent), c.a);
}
