#version 330

// Fast approximate anti-aliasing on luma edges; "_FxaaSpan" widens the search for the stronger setting; "_Gamma"
// grades the result as the lift-gamma-gain pass does.
const float REDUCE_MIN = 1.0 / 128.0;
const float REDUCE_MUL = 1.0 / 8.0;

in vec2 v_uv;

uniform vec2 u_mainTexelSize;

uniform sampler2D _MainTex; // default black
uniform float _FxaaSpan; // default 8
uniform vec4 _Gamma; // default 0 0 0 0

out vec4 fragColor;

float luma(vec3 c)
{
    return dot(c, vec3(0.299, 0.587, 0.114));
}

// The neighbourhood lies on whole texels: unfiltered fetches cost a software rasteriser far less.
float lumaAt(ivec2 p, ivec2 last)
{
    return luma(texelFetch(_MainTex, clamp(p, ivec2(0), last), 0).rgb);
}

void main()
{
    vec2 t = u_mainTexelSize;
    ivec2 last = textureSize(_MainTex, 0) - 1;
    ivec2 p = ivec2(v_uv / t);
    float nw = lumaAt(p + ivec2(-1, -1), last);
    float ne = lumaAt(p + ivec2(1, -1), last);
    float sw = lumaAt(p + ivec2(-1, 1), last);
    float se = lumaAt(p + ivec2(1, 1), last);
    vec4 centre = texelFetch(_MainTex, clamp(p, ivec2(0), last), 0);
    float m = luma(centre.rgb);
    float lumaMin = min(m, min(min(nw, ne), min(sw, se)));
    float lumaMax = max(m, max(max(nw, ne), max(sw, se)));

    vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
    float reduce = max((nw + ne + sw + se) * 0.25 * REDUCE_MUL, REDUCE_MIN);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-_FxaaSpan), vec2(_FxaaSpan)) * t;

    vec3 a = 0.5 * (texture(_MainTex, v_uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(_MainTex, v_uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(_MainTex, v_uv - dir * 0.5).rgb + texture(_MainTex, v_uv + dir * 0.5).rgb);
    float lb = luma(b);
    vec3 smoothed = (lb < lumaMin || lb > lumaMax) ? a : b;

    // The grade of the step before, drawn here to spare its pass: zero is neutral.
    vec3 exponent = 1.0 / max(vec3(1.0) + _Gamma.rgb + vec3(_Gamma.w), vec3(0.001));
    fragColor = vec4(pow(max(smoothed, vec3(0.0)), exponent), centre.a);
}
