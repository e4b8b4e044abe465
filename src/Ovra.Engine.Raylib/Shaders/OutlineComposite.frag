#version 330

// A band of the outline colour around the silhouette, "_OutlineWidth" pixels wide with a soft outer pixel; the
// silhouette itself stays clear so the objects show through.
const float MAX_WIDTH = 16.0;

in vec2 v_uv;

uniform vec2 u_mainTexelSize;

uniform sampler2D _MainTex; // default black
uniform vec4 _OutlineColor; // default 1 1 1 1
uniform float _OutlineWidth; // default 2

out vec4 fragColor;

void main()
{
    if (texture(_MainTex, v_uv).r > 0.5)
    {
        discard;
    }

    float width = clamp(_OutlineWidth, 0.0, MAX_WIDTH);
    int reach = int(ceil(width));
    float nearest = MAX_WIDTH * 2.0;
    for (int y = -reach; y <= reach; y++)
    {
        for (int x = -reach; x <= reach; x++)
        {
            float distance = length(vec2(x, y));
            if (distance < nearest && texture(_MainTex, v_uv + vec2(x, y) * u_mainTexelSize).r > 0.5)
            {
                nearest = distance;
            }
        }
    }

    float coverage = clamp(width + 0.5 - nearest, 0.0, 1.0);
    if (coverage <= 0.0)
    {
        discard;
    }

    fragColor = vec4(_OutlineColor.rgb, _OutlineColor.a * coverage);
}
