#version 330

// The factor the camera image is multiplied by: open areas keep their colour, occluded ones darken towards
// "_AOColor". The source is the reduced occlusion texture, filtered up to full size.
in vec2 v_uv;

uniform sampler2D _MainTex; // default white
uniform vec4 _AOColor; // default 1 1 1 1

out vec4 fragColor;

void main()
{
    float ao = texture(_MainTex, v_uv).r;
    vec3 shade = mix(vec3(0.0), _AOColor.rgb, 0.35);
    fragColor = vec4(mix(shade, vec3(1.0), ao), 1.0);
}
