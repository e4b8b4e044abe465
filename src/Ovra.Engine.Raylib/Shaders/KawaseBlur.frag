#version 330

// One Kawase step: four bilinear taps at the corners of a square "_KawaseOffset" pixels out.
in vec2 v_uv;

uniform vec2 u_mainTexelSize;

uniform sampler2D _MainTex; // default black
uniform float _KawaseOffset; // default 1.5

out vec4 fragColor;

void main()
{
    vec2 o = (_KawaseOffset + 0.5) * u_mainTexelSize;
    vec4 sum = texture(_MainTex, v_uv + vec2(o.x, o.y));
    sum += texture(_MainTex, v_uv + vec2(-o.x, o.y));
    sum += texture(_MainTex, v_uv + vec2(o.x, -o.y));
    sum += texture(_MainTex, v_uv + vec2(-o.x, -o.y));
    fragColor = sum * 0.25;
}
