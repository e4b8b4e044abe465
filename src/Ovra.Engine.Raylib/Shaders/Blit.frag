#version 330

in vec2 v_uv;

uniform sampler2D _MainTex; // default white

out vec4 fragColor;

void main()
{
    fragColor = texture(_MainTex, v_uv);
}
