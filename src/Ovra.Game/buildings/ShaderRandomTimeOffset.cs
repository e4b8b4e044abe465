/*
 * Draws one random number on creation, scales it by the maximum offset and writes the result to
 * fresh copies of the listed renderers' materials, so the parts of one building stay in step with
 * each other. The renderers, the maximum and the two switches have to be set before OnCreated
 * runs, because nothing here applies them again afterwards.
 */
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>Gives the renderers of a building's art one random time offset, so sways do not move in step.</summary>
public sealed class ShaderRandomTimeOffset : Component
{
    public const string SWAY_TIME_OFFSET = "_SwayTimeOffset";
    public const string TIME_OFFSET = "_TimeOffset";

    private MeshRenderer[] _renderer = [];
    private float _maxOffset;
    private bool _setSwayTimeOffset = true;
    private bool _setTimeOffset;

    public MeshRenderer[] Renderer
    {
        get => _renderer;
        set => _renderer = value;
    }

    public float MaxOffset
    {
        get => _maxOffset;
        set => _maxOffset = value;
    }

    public bool SetSwayTimeOffset
    {
        get => _setSwayTimeOffset;
        set => _setSwayTimeOffset = value;
    }

    public bool SetTimeOffset
    {
        get => _setTimeOffset;
        set => _setTimeOffset = value;
    }

    protected override void OnCreated()
    {
        if (!_setSwayTimeOffset && !_setTimeOffset)
        {
            return;
        }

        // Drawn once, before the loop, so the renderers share it: a draw of 0.25 with a maximum of
        // 4 gives them all an offset of 1.
        float offset = GlobalRandom.Value * _maxOffset;
        foreach (MeshRenderer renderer in _renderer)
        {
            if (renderer.Material == null)
            {
                continue;
            }

            // Each renderer gets its own material instance, so the offset stays with this building.
            var material = new Material(renderer.Material);
            if (_setSwayTimeOffset)
            {
                material.SetFloat(SWAY_TIME_OFFSET, offset);
            }

            if (_setTimeOffset)
            {
                material.SetFloat(TIME_OFFSET, offset);
            }

            renderer.Material = material;
        }
    }
}
