#version 330

// Occlusion from the depth texture alone: how many neighbours on a small disc lie nearer the camera than this
// point, by more than a sliver and less than the falloff. 1 is open, 0 fully occluded.
const int TAPS = 12;
const float RADIUS_PIXELS = 10.0;
const float FALLOFF = 2.0;

in vec2 v_uv;

uniform vec2 u_clipPlanes;
uniform vec2 u_mainTexelSize;

uniform sampler2D _MainTex; // default black
uniform sampler2D _CameraDepthTexture; // default white
uniform float _AOIntensity; // default 1

out vec4 fragColor;

float linearDepth(vec2 uv)
{
    float n = u_clipPlanes.x;
    float f = u_clipPlanes.y;
    float z = texture(_CameraDepthTexture, uv).r * 2.0 - 1.0;
    return 2.0 * n * f / (f + n - z * (f - n));
}

void main()
{
    float depth = linearDepth(v_uv);
    float occlusion = 0.0;
    vec2 texel = u_mainTexelSize;
    for (int i = 0; i < TAPS; i++)
    {
        float r = sqrt((float(i) + 0.5) / float(TAPS)) * RADIUS_PIXELS;
        float a = float(i) * 2.39996323;
        float d = linearDepth(v_uv + vec2(cos(a), sin(a)) * r * texel);
        float delta = depth - d;
        occlusion += step(0.02 * depth * 0.05 + 0.01, delta) * (1.0 - smoothstep(0.0, FALLOFF, delta));
    }

    float ao = 1.0 - clamp(occlusion / float(TAPS) * 2.0 * _AOIntensity, 0.0, 1.0);
    fragColor = vec4(ao, ao, ao, 1.0);
}
