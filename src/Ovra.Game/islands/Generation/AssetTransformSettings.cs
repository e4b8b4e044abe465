using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Scenes;

namespace Ovra.Island.Generation;

/// <summary>A child of an asset that keeps its own position or scale when the asset is placed and scaled.</summary>
public sealed class AssetTransformSettings : Component
{
    private bool _keepScale;
    private bool _keepPosition;
    private float _lerpPosition = 1f;
    private float _lerpScale = 1f;
    private Vector3 _scale;
    private Vector3 _position;

    public bool KeepScale { get => _keepScale; set => _keepScale = value; }

    public bool KeepPosition { get => _keepPosition; set => _keepPosition = value; }

    public float LerpPosition { get => _lerpPosition; set => _lerpPosition = value; }

    public float LerpScale { get => _lerpScale; set => _lerpScale = value; }

    /// <summary>Records the world scale and local position before the asset is placed.</summary>
    public void Initialized()
    {
        _scale = Transform.LossyScale;
        _position = Transform.LocalPosition;
    }

    /// <summary>After placing: detaches the child and moves its position and scale back towards what was recorded.</summary>
    public void Apply()
    {
        if (_keepPosition && Transform.Parent != null)
        {
            Vector3 p = Transform.Position;
            Vector3 pp = Transform.Parent.Position;
            Transform.SetParent(null, true);
            Transform.Position = p + ((pp + _position - p) * Mathf.Clamp01(_lerpPosition));
        }

        if (_keepScale)
        {
            Vector3 ls = Transform.LocalScale;
            if (Transform.Parent != null)
            {
                Transform.SetParent(null, true);
            }

            Transform.LocalScale = ls + ((_scale - ls) * Mathf.Clamp01(_lerpScale));
        }
    }
}
