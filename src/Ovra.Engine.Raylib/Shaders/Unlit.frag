#version 330

in vec4 v_color;
in vec2 v_uv;

uniform vec4 _Color; // default 1 1 1 1
uniform sampler2D _MainTex; // default white

out vec4 fragColor;

void main()
{
    fragColor = v_color * _Color * texture(_MainTex, v_uv);
}
