#version 330

// Occlusion from the depth texture alone: a point lying behind the mean of two opposite neighbours sits in a
// crease. Pairs across a silhouette (one neighbour far nearer) are left out, so edges get no halo. 1 is open.
const int PAIRS = 4;
const float RADIUS_PIXELS = 12.0;
const float STRENGTH = 30.0;
const float MAX_REACH = 0.25;

in vec2 v_uv;

uniform vec2 u_clipPlanes;

uniform sampler2D _MainTex; // default black
uniform sampler2D _CameraDepthTexture; // default white
uniform float _AOIntensity; // default 1

out vec4 fragColor;

// Depth is not filtered: each tap reads the nearest whole texel, which a software rasteriser fetches far faster.
float linearDepth(vec2 pixel, ivec2 last)
{
    float n = u_clipPlanes.x;
    float f = u_clipPlanes.y;
    float z = texelFetch(_CameraDepthTexture, clamp(ivec2(pixel), ivec2(0), last), 0).r * 2.0 - 1.0;
    return 2.0 * n * f / (f + n - z * (f - n));
}

void main()
{
    ivec2 last = textureSize(_CameraDepthTexture, 0) - 1;
    vec2 pixel = v_uv * vec2(last + 1);
    float centre = linearDepth(pixel, last);
    float occlusion = 0.0;
    for (int i = 0; i < PAIRS; i++)
    {
        float a = float(i) * 3.14159265 / float(PAIRS);
        float r = RADIUS_PIXELS * (i % 2 == 0 ? 1.0 : 0.5);
        vec2 o = vec2(cos(a), sin(a)) * r;
        float d1 = linearDepth(pixel + o, last);
        float d2 = linearDepth(pixel - o, last);
        float reach = (centre - min(d1, d2)) / centre;
        float crease = (centre - 0.5 * (d1 + d2)) / centre;
        occlusion += reach < MAX_REACH ? clamp(crease * STRENGTH, 0.0, 1.0) : 0.0;
    }

    float ao = 1.0 - clamp(occlusion / float(PAIRS) * _AOIntensity, 0.0, 1.0);
    fragColor = vec4(ao, ao, ao, 1.0);
}
