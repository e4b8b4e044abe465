#version 330

in vec4 v_color;
in vec2 v_uv;

uniform vec4 _Color; // default 1 1 1 1
uniform sampler2D _MainTex; // default white
uniform float _GradientTint;
uniform vec4 _GradientTintColorA; // default 1 1 1 1
uniform vec4 _GradientTintColorB; // default 1 1 1 1

out vec4 fragColor;

void main()
{
    // "_GradientTint" blends in the biome's interface gradient, bottom to top.
    vec4 gradient = mix(vec4(1.0), mix(_GradientTintColorA, _GradientTintColorB, clamp(v_uv.y, 0.0, 1.0)), _GradientTint);
    fragColor = v_color * _Color * gradient * texture(_MainTex, v_uv);
}
