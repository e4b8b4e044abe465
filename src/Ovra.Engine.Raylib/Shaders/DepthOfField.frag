#version 330

const int TAPS = 16;
const float MAX_RADIUS_PIXELS = 8.0;
const float FILM_HEIGHT = 0.024;

in vec2 v_uv;

uniform vec2 u_clipPlanes;
uniform vec2 u_mainTexelSize;

uniform sampler2D _MainTex; // default black
uniform sampler2D _CameraDepthTexture; // default white
uniform float _FocusDistance; // default 10
uniform float _FocalLength; // default 50
uniform float _Aperture; // default 5.6

out vec4 fragColor;

float linearDepth(vec2 uv)
{
    float n = u_clipPlanes.x;
    float f = u_clipPlanes.y;
    float z = texture(_CameraDepthTexture, uv).r * 2.0 - 1.0;
    return 2.0 * n * f / (f + n - z * (f - n));
}

// Circle of confusion as a share of the image height, from a thin lens on a 24 mm film.
float confusion(float depth)
{
    float focal = _FocalLength * 0.001;
    float focus = max(_FocusDistance, focal + 0.001);
    float coefficient = focal * focal / (max(_Aperture, 0.1) * (focus - focal) * FILM_HEIGHT * 2.0);
    return abs(depth - focus) / max(depth, 0.001) * coefficient;
}

void main()
{
    float coc = confusion(linearDepth(v_uv));
    float radius = min(coc / u_mainTexelSize.y, MAX_RADIUS_PIXELS);
    vec4 sum = texture(_MainTex, v_uv);
    float weight = 1.0;
    for (int i = 0; i < TAPS; i++)
    {
        // A golden-angle spiral fills the disc evenly.
        float r = sqrt((float(i) + 0.5) / float(TAPS)) * radius;
        float a = float(i) * 2.39996323;
        vec2 uv = v_uv + vec2(cos(a), sin(a)) * r * u_mainTexelSize;

        // Sharp foreground taps do not bleed into a blurred background.
        float w = clamp(confusion(linearDepth(uv)) / max(coc, 1e-4), 0.0, 1.0);
        sum += texture(_MainTex, uv) * w;
        weight += w;
    }

    fragColor = sum / weight;
}
