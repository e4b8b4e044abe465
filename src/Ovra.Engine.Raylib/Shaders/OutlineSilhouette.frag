#version 330

// Coverage of the outlined objects' image: 1 where any of them was drawn, 0 elsewhere.
in vec2 v_uv;

uniform sampler2D _MainTex; // default black

out vec4 fragColor;

void main()
{
    float covered = texture(_MainTex, v_uv).a > 0.001 ? 1.0 : 0.0;
    fragColor = vec4(covered);
}
