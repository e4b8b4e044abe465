#version 330

// Fast approximate anti-aliasing on luma edges; "_FxaaSpan" widens the search for the stronger setting.
const float REDUCE_MIN = 1.0 / 128.0;
const float REDUCE_MUL = 1.0 / 8.0;

in vec2 v_uv;

uniform vec2 u_mainTexelSize;

uniform sampler2D _MainTex; // default black
uniform float _FxaaSpan; // default 8

out vec4 fragColor;

float luma(vec3 c)
{
    return dot(c, vec3(0.299, 0.587, 0.114));
}

void main()
{
    vec2 t = u_mainTexelSize;
    float nw = luma(texture(_MainTex, v_uv + vec2(-1.0, -1.0) * t).rgb);
    float ne = luma(texture(_MainTex, v_uv + vec2(1.0, -1.0) * t).rgb);
    float sw = luma(texture(_MainTex, v_uv + vec2(-1.0, 1.0) * t).rgb);
    float se = luma(texture(_MainTex, v_uv + vec2(1.0, 1.0) * t).rgb);
    vec4 centre = texture(_MainTex, v_uv);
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
    fragColor = vec4((lb < lumaMin || lb > lumaMax) ? a : b, centre.a);
}
