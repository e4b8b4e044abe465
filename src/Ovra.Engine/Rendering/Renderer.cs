using System.Numerics;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Rendering;

/// <summary>
/// Something a camera draws: materials (shared, or this renderer's own copies), culling bounds and whether it was
/// inside a camera's view in the last rendered frame.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly Material?[] NoMaterial = { null };

    private Material?[] _shared = NoMaterial;
    private Material?[]? _instances;

    /// <summary>Skips drawing while the renderer stays enabled.</summary>
    public bool ForceRenderingOff { get; set; }

    /// <summary>Whether the renderer was inside some camera's view in the last rendered frame.</summary>
    public bool IsVisible => VisibleStamp != 0 && VisibleStamp == RenderPipeline.VisibleStamp;

    /// <summary>The frame mark of the pipeline when a camera last saw the renderer; a new frame's mark makes every older one stale.</summary>
    internal int VisibleStamp { get; set; }

    /// <summary>The renderer's slot among the enabled renderers, which keeps the order they were enabled in: culled draws keep it.</summary>
    internal int RegistrationSlot { get; set; } = -1;

    /// <summary>World-space box used for culling; zero extents mean "unknown" and never cull.</summary>
    public abstract Bounds WorldBounds { get; }

    public int MaterialCount => _shared.Length;

    public IReadOnlyList<Material?> SharedMaterials => _shared;

    /// <summary>The first shared material; setting it leaves one slot and drops this renderer's own copy of it.</summary>
    public Material? SharedMaterial
    {
        get => _shared[0];
        set
        {
            // Previews swap their material whenever validity flips; reuse the renderer's own one-slot array.
            if (value == null)
            {
                _shared = NoMaterial;
            }
            else if (_shared.Length == 1 && _shared != NoMaterial)
            {
                _shared[0] = value;
            }
            else
            {
                _shared = new Material?[] { value };
            }

            _instances = null;
        }
    }

    /// <summary>The first material as drawn: this renderer's own copy when it has one, else the shared one.</summary>
    public Material? Material
    {
        get => GetMaterial(0);
        set => SharedMaterial = value;
    }

    public void SetSharedMaterials(params Material?[] materials)
    {
        _shared = materials.Length == 0 ? NoMaterial : (Material?[])materials.Clone();
        _instances = null;
    }

    /// <summary>The material drawn at this slot: the renderer's own copy when made, else the shared one.</summary>
    public Material? GetMaterial(int index) => _instances?[index] ?? _shared[index];

    /// <summary>This renderer's own copy of the slot's material, made from the shared one on first use.</summary>
    public Material GetInstanceMaterial(int index = 0)
    {
        _instances ??= new Material?[_shared.Length];
        return _instances[index] ??= _shared[index] is { } shared
            ? new Material(shared) { Name = shared.Name + " (Instance)" }
            : new Material(DefaultShaders.STANDARD, "Default (Instance)");
    }

    /// <summary>The mesh to draw for this camera and its model matrix; null draws nothing (or, for text, no mesh).</summary>
    internal abstract Mesh? PrepareMesh(Camera camera, out Matrix4x4 world);

    protected sealed override void OnEnabled() => RenderRegistry.Add(this);

    protected sealed override void OnDisabled()
    {
        VisibleStamp = 0;
        RenderRegistry.Remove(this);
    }
}
