#version 330

// Darkens the image by the occlusion towards "_AOColor": open areas keep their colour.
in vec2 v_uv;

uniform sampler2D _MainTex; // default black
uniform sampler2D _SSAOTexture; // default white
uniform vec4 _AOColor; // default 1 1 1 1

out vec4 fragColor;

void main()
{
    vec4 color = texture(_MainTex, v_uv);
    float ao = texture(_SSAOTexture, v_uv).r;
    vec3 shade = mix(vec3(0.0), _AOColor.rgb, 0.35);
    fragColor = vec4(color.rgb * mix(shade, vec3(1.0), ao), color.a);
}
