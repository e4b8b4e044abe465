#version 330

// Coverage grown by one pixel on every side, so thin parts (poles, roof tips) keep an outline of their own.
in vec2 v_uv;

uniform vec2 u_mainTexelSize;

uniform sampler2D _MainTex; // default black

out vec4 fragColor;

void main()
{
    float covered = 0.0;
    for (int y = -1; y <= 1; y++)
    {
        for (int x = -1; x <= 1; x++)
        {
            covered = max(covered, texture(_MainTex, v_uv + vec2(x, y) * u_mainTexelSize).a);
        }
    }

    fragColor = vec4(covered > 0.001 ? 1.0 : 0.0);
}
