#version 330

// A feedback trail: the image is mixed with the previous result, read a little displaced by a slow noise.
in vec2 v_uv;

uniform sampler2D _MainTex; // default black
uniform sampler2D _BlitTex; // default black
uniform float _GhostDecay; // default 0.05
uniform float _GhostStepSize; // default 0.001
uniform vec4 _GhostNoiseScale; // default 1 2 0 0
uniform float _Time; // default 0

out vec4 fragColor;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

void main()
{
    vec2 n = vec2(noise(v_uv * _GhostNoiseScale.x + _Time), noise(v_uv * _GhostNoiseScale.y - _Time)) - 0.5;
    vec4 history = texture(_BlitTex, v_uv + n * _GhostStepSize);
    vec4 current = texture(_MainTex, v_uv);
    fragColor = mix(history, current, clamp(_GhostDecay, 0.0, 1.0));
}
