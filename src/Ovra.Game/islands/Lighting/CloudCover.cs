using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Lighting;

/// <summary>
/// Draws a drifting cloud pattern into the sun's cookie every frame. The pipeline has no cloud shader, so the
/// pattern is sampled from a tiling noise texture on the CPU into a small cookie texture.
/// </summary>
public sealed class CloudCover : Component
{
    public const int COOKIE_SIZE = 64;

    private Texture2D? _rt;
    private Texture2D? _texture;
    private Light? _directionalLight;
    private LightSettings? _lightSettings;
    private Color32[] _pixels = [];
    private float _min;
    private float _max = 1f;
    private float _speed;
    private float _intensity;
    private bool _hasInitialized;

    /// <summary>The tiling noise the clouds are read from; a built-in noise when none is set.</summary>
    public Texture2D? Texture { get => _texture; set => _texture = value; }

    public Texture2D? Cookie => _rt;

    public LightSettings? LightSettings => _lightSettings;

    public void SetCloudSettings(LightSettings lightSettings) => _lightSettings = lightSettings;

    /// <summary>Once: takes the light on this object, makes the cookie and applies the cloud values of the settings given so far.</summary>
    public void InitializeCloudBuffer()
    {
        if (_hasInitialized)
        {
            return;
        }

        _hasInitialized = true;
        _directionalLight = SceneObject.GetComponent<Light>();
        _texture ??= BuildNoise(COOKIE_SIZE);
        _rt = new Texture2D(COOKIE_SIZE, COOKIE_SIZE) { Name = "CloudCover", WrapMode = WrapMode.Repeat };
        _pixels = new Color32[COOKIE_SIZE * COOKIE_SIZE];
        if (_lightSettings != null)
        {
            _min = _lightSettings.CloudMinValue;
            _max = _lightSettings.CloudMaxValue;
            _speed = _lightSettings.CloudMoveSpeed;
            _intensity = _lightSettings.CloudIntensity;
        }

        if (_directionalLight != null)
        {
            _directionalLight.Cookie = _rt;
            float size = _lightSettings?.CloudSize ?? 60f;
            _directionalLight.CookieSize = new System.Numerics.Vector2(size, size);
        }
    }

    public void UpdateCloudRender()
    {
        if (_rt == null || _texture == null)
        {
            return;
        }

        float offset = Time.GameTime * _speed;
        int w = _texture.Width;
        int h = _texture.Height;
        int shiftX = (int)(Mathf.Repeat(offset, 1f) * w);
        int shiftY = (int)(Mathf.Repeat(offset * 0.6f, 1f) * h);
        float range = MathF.Max(0.0001f, _max - _min);
        for (int y = 0; y < COOKIE_SIZE; y++)
        {
            for (int x = 0; x < COOKIE_SIZE; x++)
            {
                float n = _texture.GetPixel((x + shiftX) % w, (y + shiftY) % h).R / 255f;
                float cloud = Mathf.Clamp01((n - _min) / range);
                byte light = (byte)(255f * (1f - (cloud * _intensity)));
                _pixels[(y * COOKIE_SIZE) + x] = new Color32(light, light, light, 255);
            }
        }

        _rt.SetPixels(_pixels);
        _rt.Apply();
    }

    /// <summary>Smooth tiling value noise from a fixed hash, so every run shows the same sky.</summary>
    private static Texture2D BuildNoise(int size)
    {
        const int CELLS = 8;
        var texture = new Texture2D(size, size) { Name = "CloudNoise", WrapMode = WrapMode.Repeat };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float fx = (float)x / size * CELLS;
                float fy = (float)y / size * CELLS;
                int x0 = (int)fx;
                int y0 = (int)fy;
                float tx = Smooth(fx - x0);
                float ty = Smooth(fy - y0);
                float a = Hash(x0 % CELLS, y0 % CELLS);
                float b = Hash((x0 + 1) % CELLS, y0 % CELLS);
                float c = Hash(x0 % CELLS, (y0 + 1) % CELLS);
                float d = Hash((x0 + 1) % CELLS, (y0 + 1) % CELLS);
                float v = Mathf.Lerp(Mathf.Lerp(a, b, tx), Mathf.Lerp(c, d, tx), ty);
                byte value = (byte)(v * 255f);
                texture.SetPixel(x, y, new Color32(value, value, value, 255));
            }
        }

        texture.Apply();
        return texture;
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Hash(int x, int y)
    {
        uint h = (uint)((x * 374761393) + (y * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
