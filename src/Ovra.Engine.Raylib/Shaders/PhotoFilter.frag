#version 330

// A photo look: a colour matrix (rows in "_FilterRow0..2"), then a vignette of strength "_Vignette".
in vec2 v_uv;

uniform sampler2D _MainTex; // default black
uniform vec4 _FilterRow0; // default 1 0 0 0
uniform vec4 _FilterRow1; // default 0 1 0 0
uniform vec4 _FilterRow2; // default 0 0 1 0
uniform float _Vignette; // default 0

out vec4 fragColor;

void main()
{
    vec4 c = texture(_MainTex, v_uv);
    vec4 rgb1 = vec4(c.rgb, 1.0);
    vec3 graded = vec3(dot(_FilterRow0, rgb1), dot(_FilterRow1, rgb1), dot(_FilterRow2, rgb1));
    vec2 d = v_uv - 0.5;
    float vignette = 1.0 - _Vignette * smoothstep(0.2, 0.75, dot(d, d) * 2.0);
    fragColor = vec4(clamp(graded * vignette, 0.0, 1.0), c.a);
}
